using System.Numerics;
using Kalvex.Game.Enemies;
using Kalvex.Game.Level;
using Kalvex.Game.Level.Hero;
using Kalvex.Game.Movement;
using Kalvex.Game.Projectiles;
using Kalvex.Game.Tests.Content;
using Kalvex.Game.Tests.Level;
using Kalvex.Platform;
using Kalvex.Platform.Physics;
using Kalvex.Platform.Rendering;

namespace Kalvex.Game.Tests.Enemies;

/// <summary>
/// Shipped robots on a long floor whose top is at y = 0, in a level with checkpoints far to the
/// left ("Checkpoint 0" at (-40, 20), then every ten units) and a weightless hero named "Player"
/// parked beyond them once the level has started, out of every robot's sight. Frames are 1/64 s, so times add up exactly.
/// </summary>
internal sealed class RobotWorld : GameWorld
{
    public const float Frame = 1f / 64f;

    /// <summary>Where the shipped robot's middle stands above the floor.</summary>
    public const float StandingHeight = .7f;

    public readonly LevelManager Manager = new();
    public readonly List<Checkpoint> Checkpoints = new();
    public readonly Player Hero = new() { MaxHealth = 100 };

    public RobotWorld(int checkpoints = 2) : base(Frame, withDataFolder: true, content: ShippedContent.Shared)
    {
        Solid("Floor", new Vector2(0, -.5f), new Vector2(200, 1));

        var level = new SceneObject("LevelManager");
        for (var i = 0; i < checkpoints; i++) Checkpoints.Add(LevelWorld.AddCheckpoint(level, "Checkpoint " + i, new Vector2(-40 + 10 * i, 20)));
        level.AddComponent(Manager);

        var heroObject = new SceneObject("Player") { Layer = Layer("Player") };
        heroObject.Transform.LocalPosition = new Vector3(-60, .47f, 0);
        heroObject.AddComponent(new BoxCollider2D { Size = new Vector2(.7f, .94f) });
        heroObject.AddComponent(new CharacterController2D { DefaultParameters = new ControllerParameters2D { Gravity = 0 } });
        heroObject.AddComponent(Hero);
        Scene.Add(heroObject);
        Scene.Add(level);
        // The level starts by spawning the hero at its first checkpoint; he is parked after that.
        Run(1);
        HeroAt(-60);
    }

    public static int Layer(string name) => ShippedContent.Shared.Project.Layers.NameToLayer(name);

    public SceneObject Solid(string name, Vector2 centre, Vector2 size)
    {
        var obj = new SceneObject(name) { Layer = Layer("Platforms") };
        obj.Transform.LocalPosition = new Vector3(centre, 0);
        obj.AddComponent(new BoxCollider2D { Size = size });
        Scene.Add(obj);
        return obj;
    }

    /// <summary>A shipped robot standing on the floor at <paramref name="x"/>, its fields changed by <paramref name="setup"/> before it wakes.</summary>
    public MediumEnemyAi Robot(float x, Action<MediumEnemyAi>? setup = null, float y = StandingHeight)
    {
        var copy = ObjectCopier.Copy(ShippedContent.Shared.GetTemplate("OneWheelRobot")!);
        copy.Transform.Position = new Vector3(x, y, 0);
        var robot = copy.GetComponent<MediumEnemyAi>()!;
        setup?.Invoke(robot);
        Scene.Add(copy);
        return robot;
    }

    /// <summary>Volleys every half second, their shots a quarter second after the cannons' fire.</summary>
    public static void QuickVolleys(MediumEnemyAi robot)
    {
        robot.FireRate = .5f;
        robot.TimeToWaitUntillFire = .25f;
    }

    /// <summary>Quick volleys that begin at once, whether it stands or not.</summary>
    public static void VolleysAtOnce(MediumEnemyAi robot)
    {
        QuickVolleys(robot);
        robot.CanShootInTheAir = true;
    }

    /// <summary>Puts the hero with his feet on the floor at <paramref name="x"/>.</summary>
    public void HeroAt(float x) => Hero.Transform.Position = new Vector3(x, .47f, 0);

    /// <summary>A shot of the shipped hero's kind fired by <paramref name="owner"/> from <paramref name="at"/>.</summary>
    public SimpleProjectile Shot(SceneObject owner, Vector2 at, Vector2 direction)
    {
        var shot = Scene.Spawn(ShippedContent.Shared.GetTemplate("PlayerShot")!, new Vector3(at, 0)).GetComponent<SimpleProjectile>()!;
        shot.Initialize(owner, direction, Vector2.Zero);
        return shot;
    }

    public SceneObject Spawn(string template, Vector2 at) => Scene.Spawn(ShippedContent.Shared.GetTemplate(template)!, new Vector3(at, 0));

    /// <summary>The live shots (in use, not parked) that <paramref name="owner"/> fired.</summary>
    public List<SimpleProjectile> ShotsOf(Component owner)
    {
        var all = new List<SimpleProjectile>();
        Scene.FindObjectsOfType(all);
        return all.FindAll(s => s.Owner == owner.SceneObject && !s.SceneObject.IsInPool && !s.SceneObject.IsDestroying);
    }

    /// <summary>The cone shows the look's colour; its alpha is the fades' business.</summary>
    public static void AssertLook(Material? look, FieldOfView cone)
    {
        var shown = cone.Renderer!.Material.MainColor;
        Assert.Equal((look!.MainColor.R, look.MainColor.G, look.MainColor.B), (shown.R, shown.G, shown.B));
    }

    public void Respawn(int checkpoint = 0) => Checkpoints[checkpoint].SpawnPlayer(Hero);

    public void RunFor(float seconds) => Run((int)MathF.Round(seconds / Frame));
}
