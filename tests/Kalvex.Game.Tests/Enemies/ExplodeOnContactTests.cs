using System.Numerics;
using Kalvex.Game.Enemies;
using Kalvex.Platform;
using Kalvex.Platform.Physics;
using static Kalvex.Game.Enemies.ExplodeOnContact;

namespace Kalvex.Game.Tests.Enemies;

public sealed class ExplodeOnContactTests : IDisposable
{
    private const int Triggers = 12;

    private readonly GameWorld _world = new(.125f);
    private readonly SceneObject _explosion = ExplosionTests.Template(maxRadius: 1.5f, timeToLive: 1f, middle: 40f);
    private readonly HashSet<Explosion> _seen = new();
    private readonly List<Explosion> _live = new();

    public void Dispose() => _world.Dispose();

    private ExplodeOnContact Explosive(string name, float x, ContactWith contact)
    {
        var obj = new SceneObject(name) { Layer = Triggers };
        obj.Transform.LocalPosition = new Vector3(x, 0, 0);
        obj.AddComponent(new BoxCollider2D { IsTrigger = true, Size = Vector2.One });
        var explosive = (ExplodeOnContact)obj.AddComponent(new ExplodeOnContact { Contact = contact, ExplosionEffect = _explosion });
        _world.Scene.Add(obj);
        return explosive;
    }

    /// <summary>Runs frames, noting every explosion that was in the scene at the end of one.</summary>
    private void Watch(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            _world.Run(1);
            _world.Scene.FindObjectsOfType(_live);
            _seen.UnionWith(_live);
        }
    }

    [Fact]
    public void TwoExplosivesThatTouchLeaveOneExplosionAtTheFirst()
    {
        var first = Explosive("Mine A", 0f, ContactWith.ExplodeOnContact);
        var second = Explosive("Mine B", 0.9f, ContactWith.ExplodeOnContact);
        Watch(2);

        Assert.True(first.SceneObject.IsDestroyed && second.SceneObject.IsDestroyed);
        // The first to react explodes; the second sees it exploded and vanishes without an explosion.
        var explosion = Assert.Single(_seen);
        Assert.Equal(0f, explosion.Transform.Position.X);
    }

    [Fact]
    public void AnExplosionSetsOffAChainOneAfterTheOther()
    {
        var barrels = new[] { 0f, 1.6f, 3.2f, 4.8f }.Select((x, i) => Explosive("Barrel " + i, x, ContactWith.Explosion)).ToArray();
        var far = Explosive("Far Barrel", 12f, ContactWith.Explosion);
        _world.Scene.Spawn(_explosion, new Vector3(-1.2f, 0, 0));

        Watch(20);

        Assert.All(barrels, b => Assert.True(b.SceneObject.IsDestroyed));
        Assert.False(far.SceneObject.IsDestroyed);
        // The spark and one explosion per barrel, each where its barrel stood.
        Assert.Equal([-1.2f, 0f, 1.6f, 3.2f, 4.8f], _seen.Select(e => e.Transform.Position.X).Order());
    }

    [Fact]
    public void AnExplosiveForPlayersIsSetOffByNothing()
    {
        var dud = Explosive("Dud", 0f, ContactWith.Player);
        // The mine reacts to the dud, an explosive, and its explosion reaches the dud.
        var mine = Explosive("Mine", 0.9f, ContactWith.ExplodeOnContact);
        var barrel = Explosive("Barrel", -5f, ContactWith.Explosion);
        var nextToBarrel = Explosive("Barrel 2", -5.9f, ContactWith.Explosion);
        Watch(10);

        Assert.True(mine.SceneObject.IsDestroyed);
        Assert.False(dud.SceneObject.IsDestroyed);
        // Barrels that only touch each other wait for an explosion.
        Assert.False(barrel.SceneObject.IsDestroyed || nextToBarrel.SceneObject.IsDestroyed);
        Assert.Single(_seen);
    }
}
