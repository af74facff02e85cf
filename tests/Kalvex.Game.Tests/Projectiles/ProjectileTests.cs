using System.Numerics;
using Kalvex.Game.Projectiles;
using Kalvex.Platform;
using Kalvex.Platform.Physics;

namespace Kalvex.Game.Tests.Projectiles;

public class ProjectileTests
{
    /// <summary>Names the contact case the base class chose.</summary>
    private sealed class CaseRecorder : Projectile
    {
        public readonly List<string> Calls = new();

        protected override void OnInitialized() => Calls.Add("initialized " + Owner?.Name);
        protected override void OnNotCollideWith(Collider2D other) => Calls.Add("not collide " + other.Name);
        protected override void OnCollideOwner() => Calls.Add("owner");
        protected override void OnCollideTakeDamage(Collider2D other, ITakeDamage takeDamage) =>
            Calls.Add("take damage " + ((Component)takeDamage).Name);
        protected override void OnCollideOther(Collider2D other) => Calls.Add("other " + other.Name);
    }

    [Theory]
    [InlineData(ShotWorld.Player, false, true, "not collide Thing")]
    [InlineData(ShotWorld.Player, true, true, "not collide Thing")] // the mask is asked before the owner
    [InlineData(ShotWorld.Enemies, true, true, "owner")]
    [InlineData(ShotWorld.Enemies, false, true, "take damage Thing")]
    [InlineData(ShotWorld.Platforms, false, false, "other Thing")]
    [InlineData(ShotWorld.Default, false, false, "other Thing")]
    public void ContactFallsIntoTheFirstMatchingCase(int layer, bool isOwner, bool takesDamage, string expected)
    {
        var world = new ShotWorld();
        var thing = takesDamage ? world.Box("Thing", layer, Vector2.Zero, new DamageTaker()) : world.Box("Thing", layer, Vector2.Zero);
        var obj = new SceneObject("Probe") { Layer = ShotWorld.Projectiles };
        obj.AddComponent(new CircleCollider2D { IsTrigger = true });
        var probe = new CaseRecorder { CollisionMask = ShotWorld.ShotMask };
        obj.AddComponent(probe);
        world.Scene.Add(obj);
        probe.Initialize(isOwner ? thing : world.Shooter(), Vector2.UnitX, Vector2.Zero);
        probe.Calls.Clear();

        world.Run(1);

        Assert.Equal(new[] { expected }, probe.Calls);
    }

    [Fact]
    public void InitializeStoresTheShotThenTellsTheSubclass()
    {
        var world = new ShotWorld();
        var owner = world.Shooter();
        var probe = world.Scene.CreateObject("Probe").AddComponent<CaseRecorder>();
        probe.Initialize(owner, -Vector2.UnitX, new Vector2(2, 3));
        Assert.Equal((owner, -Vector2.UnitX, new Vector2(2, 3)), (probe.Owner, probe.Direction, probe.InitialVelocity));
        Assert.Equal(new[] { "initialized Shooter" }, probe.Calls);
    }

    [Fact]
    public void ALeftShotTurnsHalfRoundTheVerticalAxis()
    {
        var world = new ShotWorld();
        var probe = world.Scene.CreateObject("Probe").AddComponent<CaseRecorder>();
        probe.Initialize(world.Shooter(), -Vector2.UnitX, Vector2.Zero);
        Assert.Equal(new Vector3(0, 180, 0), probe.Transform.EulerAngles);

        probe.Initialize(world.Shooter(), Vector2.UnitX, Vector2.Zero);
        Assert.Equal(Vector3.Zero, probe.Transform.EulerAngles);
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(-1, 0)]
    [InlineData(0, 1)]
    [InlineData(0, -1)]
    [InlineData(.6, .8)]
    [InlineData(-.6, .8)]
    [InlineData(-.6, -.8)]
    public void InitializePointsTheLocalXAxisAlongTheDirection(float x, float y)
    {
        var world = new ShotWorld();
        var probe = world.Scene.CreateObject("Probe").AddComponent<CaseRecorder>();
        probe.Initialize(world.Shooter(), new Vector2(x, y), Vector2.Zero);
        var right = probe.Transform.Right;
        Assert.Equal(x, right.X, 1e-5f);
        Assert.Equal(y, right.Y, 1e-5f);
        Assert.Equal(0, right.Z, 1e-5f);
        // Upright: the local y axis never points into the screen, so sprites are mirrored, not flipped over.
        Assert.Equal(0, probe.Transform.Up.Z, 1e-5f);
        if (x < 0) Assert.Equal(180f, probe.Transform.EulerAngles.Y);
    }

    [Fact]
    public void CleanDestroyTellsATrackingOwnerAndRemovesTheShot()
    {
        var world = new ShotWorld();
        var shooter = new TrackingShooter();
        var shot = world.Shot(Vector2.Zero, Vector2.UnitX, world.Shooter(shooter), setup: s => s.DestroyedEffect = ShotWorld.EffectTemplate());
        shot.CleanDestroy();
        world.Run(1);
        Assert.Equal(new Projectile[] { shot }, shooter.Removed);
        Assert.True(shot.SceneObject.IsDestroyed);
        Assert.Null(world.Scene.Find("Spark"));
    }
}
