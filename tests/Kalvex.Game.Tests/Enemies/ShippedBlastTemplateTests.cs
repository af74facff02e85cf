/*
 * Steps shipped templates through a small world at 60 frames a second and checks how barrels,
 * blasts, fire balls, the hero and his shot act on each other. A test places a hero with Hero,
 * adds templates by name with Spawn, then advances the world with Run or RunUntil, since contacts
 * show up only as frames pass. The hero has no gravity, so he needs no floor to stay level. xUnit
 * builds a new instance for each test case, so the world and the explosion collections are not
 * shared between them.
 */
using System.Numerics;
using Kalvex.Game.Enemies;
using Kalvex.Game.Level.Hero;
using Kalvex.Game.Movement;
using Kalvex.Game.Projectiles;
using Kalvex.Game.Tests.Content;
using Kalvex.Platform;
using Kalvex.Platform.Physics;

namespace Kalvex.Game.Tests.Enemies;

/// <summary>The shipped barrels, explosion, fire spawner and fire ball meeting the hero and his shot.</summary>
public sealed class ShippedBlastTemplateTests : IDisposable
{
    private readonly GameWorld _world = new(1f / 60f, content: ShippedContent.Shared);
    private readonly List<Explosion> _live = new();
    /// <summary>
    /// Gathers the distinct explosions over a whole run: one found in several frames counts once,
    /// and one that has already gone still counts.
    /// </summary>
    private readonly HashSet<Explosion> _seen = new();

    public void Dispose() => _world.Dispose();

    private static int Layer(string name) => ShippedContent.Shared.Project.Layers.NameToLayer(name);

    private SceneObject Spawn(string template, Vector2 at) =>
        _world.Scene.Spawn(ShippedContent.Shared.GetTemplate(template)!, new Vector3(at, 0));

    private Player Hero(Vector2 at)
    {
        var obj = new SceneObject("Player") { Layer = Layer("Player") };
        obj.Transform.LocalPosition = new Vector3(at, 0);
        obj.AddComponent(new BoxCollider2D { Size = new Vector2(0.7f, 0.94f) });
        obj.AddComponent(new CharacterController2D { DefaultParameters = new ControllerParameters2D { Gravity = 0 } });
        var hero = obj.AddComponent(new Player { MaxHealth = 100 });
        _world.Scene.Add(obj);
        return (Player)hero;
    }

    /// <summary>
    /// The gaps in the row are 1.5, 1.5 and 1.6 units, and the last barrel stands 3.4 beyond it, so
    /// the blasts must bridge the first three gaps and fall short of the fourth.
    /// </summary>
    [Fact]
    public void AShotSetsOffAChainOfBarrels()
    {
        var barrels = new[] { 2f, 3.5f, 5f, 6.6f }.Select(x => Spawn("ExplosiveBarrel", new Vector2(x, 0.5f))).ToArray();
        var beyond = Spawn("ExplosiveBarrel", new Vector2(10f, 0.5f));
        var shooter = Hero(new Vector2(-3, 0.5f));
        _world.Run(1);
        var shot = Spawn("PlayerShot", new Vector2(0, 0.5f)).GetComponent<SimpleProjectile>()!;
        shot.Initialize(shooter.SceneObject, Vector2.UnitX, Vector2.Zero);

        // Looks after each of the 120 frames, because a blast may come and go between two wider
        // looks.
        for (var i = 0; i < 120; i++)
        {
            _world.Run(1);
            _world.Scene.FindObjectsOfType(_live);
            _seen.UnionWith(_live);
        }

        Assert.All(barrels, b => Assert.True(b.IsDestroyed));
        Assert.False(beyond.IsDestroyed);
        // The shot's blast at the first barrel, then one per barrel.
        Assert.Equal(5, _seen.Count);
        // The bare hero has things to say about himself; the blasts have nothing to say.
        Assert.DoesNotContain(_world.Log, l => l.Contains("Explosion") || l.Contains("Barrel") || l.Contains("area") || l.Contains("clip"));
    }

    [Fact]
    public void AFireBallHurtsTheHeroAndBurstsOnHim()
    {
        var hero = Hero(new Vector2(3, 0));
        var spawner = Spawn("FireSpawner", Vector2.Zero).GetComponent<PathedProjectileSpawner>()!;
        _world.RunUntil(() => hero.Health < 100, 120, "a fire ball hurts the hero");
        Assert.Equal(85, hero.Health);
        _world.Run(1);
        Assert.Null(_world.Scene.FindObjectOfType<PathedProjectile>());
        Assert.NotNull(_world.Scene.Find("FireBurst"));
        Assert.True(spawner.IsActive);
    }

    [Fact]
    public void AReusedFireBallThrowsTheHeroAtTheNozzleAsTheFirstBallDid()
    {
        var hero = Hero(new Vector2(10.2f, 0));
        Spawn("FireSpawner", new Vector2(10, 0));
        var throws = new List<float>();
        PathedProjectile? first = null;
        for (var shot = 0; shot < 2; shot++)
        {
            _world.RunUntil(() => _world.Scene.FindObjectOfType<PathedProjectile>() != null, 120, "the spawner fires");
            first ??= _world.Scene.FindObjectOfType<PathedProjectile>();
            _world.Run(1);
            throws.Add(MathF.Sign(hero.Controller!.Velocity.X));
            // Undoes the throw, speed and place alike, so the second ball meets the hero in the
            // same state as the first.
            hero.Controller.SetForce(Vector2.Zero);
            hero.Transform.Position = new Vector3(10.2f, 0, 0);
        }
        // Shows that the second ball was the first one taken into use again; inactive objects are
        // included because the ball may already be parked.
        Assert.Same(first, _world.Scene.FindObjectOfType<PathedProjectile>(includeInactive: true));
        Assert.Equal(throws[0], throws[1]);
    }

    /// <summary>
    /// The nozzle stands on either side of the world's origin, with the hero at 10.2 or -9.8, so a
    /// direction worked out from the place where the ball appears could differ in sign between the
    /// cases.
    /// </summary>
    [Theory]
    [InlineData(10f)]
    [InlineData(-10f)]
    public void AFireBallAppearingOnTheHeroThrowsHimTheSameWayWhereverItAppears(float nozzle)
    {
        // The first ball leaves the nozzle's mouth already touching him; its motion is not known yet.
        var hero = Hero(new Vector2(nozzle + 0.2f, 0));
        Spawn("FireSpawner", new Vector2(nozzle, 0));
        _world.RunUntil(() => MathF.Abs(hero.Controller!.Velocity.X) > 1f, 120, "a fire ball throws the hero");

        // As from a zone at rest: a hero at rest goes left.
        Assert.Equal(-1f, MathF.Sign(hero.Controller!.Velocity.X));
    }

    [Fact]
    public void TheHerosShotDestroysAFireBall()
    {
        // He is needed as the shot's owner; at -30 he stands behind the nozzle, out of the way of
        // balls flying right.
        var shooter = Hero(new Vector2(-30, 0));
        Spawn("FireSpawner", Vector2.Zero);
        // The first ball leaves once the nozzle has glowed for 0.3 s.
        _world.RunUntil(() => _world.Scene.FindObjectOfType<PathedProjectile>() != null, 30, "the spawner fires");
        var ball = _world.Scene.FindObjectOfType<PathedProjectile>()!;
        var shot = Spawn("PlayerShot", new Vector2(5, 0)).GetComponent<SimpleProjectile>()!;
        shot.Initialize(shooter.SceneObject, -Vector2.UnitX, Vector2.Zero);

        _world.RunUntil(() => !ball.IsActiveAndEnabled, 60, "the shot destroys the fire ball");
        // The shot starts at 5 and flies left, so a ball destroyed beyond 5.5 would already have
        // got past it.
        Assert.True(ball.Transform.Position.X < 5.5f);
        Assert.NotNull(_world.Scene.Find("FireBurst"));
    }
}
