using System.Numerics;
using Kalvex.Game.Enemies;
using Kalvex.Game.Tests.Presentation;
using Kalvex.Platform;
using Kalvex.Platform.Physics;
using Kalvex.Platform.Rendering;

namespace Kalvex.Game.Tests.Enemies;

/// <summary>The shipped robot standing watch with its volleys, rolling after the hero or a decoy, and losing them.</summary>
public sealed class MediumEnemyWatchTests : IDisposable
{
    private readonly RobotWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>The frames, counted from 1, in which the robot's shots appeared; they always come in pairs.</summary>
    private string ShotFrames(MediumEnemyAi robot, int frames)
    {
        var result = new List<int>();
        var before = 0;
        for (var frame = 1; frame <= frames; frame++)
        {
            _world.Run(1);
            var now = _world.ShotsOf(robot).Count;
            if (now > before)
            {
                Assert.Equal(before + 2, now);
                result.Add(frame);
            }
            before = now;
        }
        return string.Join(" ", result);
    }

    [Theory]
    // A volley begins on the first frame and every 32 frames after; its shots leave 16 frames later.
    [InlineData(true, RobotWorld.StandingHeight, "17 49 81")]
    // Standing on the floor it is not known to stand until its first move, so the first volley
    // waits a whole fire rate.
    [InlineData(false, RobotWorld.StandingHeight, "49 81")]
    // Falling, it fires only when allowed to in the air.
    [InlineData(true, 50f, "17 49 81")]
    [InlineData(false, 50f, "")]
    public void VolleysComeEveryFireRateAfterTheCannonsWait(bool canShootInTheAir, float height, string expected)
    {
        var robot = _world.Robot(0, r =>
        {
            RobotWorld.QuickVolleys(r);
            r.CanShootInTheAir = canShootInTheAir;
        }, y: height);

        Assert.Equal(expected, ShotFrames(robot, 100));
    }

    [Fact]
    public void AVolleyLeavesBothSidesFromBeyondTheBodyAfterTheCannonsHaveFired()
    {
        var sounds = new StartedClips();
        _world.Engine.Audio.Device = sounds;
        var robot = _world.Robot(3, RobotWorld.VolleysAtOnce);
        _world.Run(1);
        Assert.True(robot.CannonLeftAnimator!.IsInState(0, "RobotCannon_Fire"));
        Assert.True(robot.CannonRightAnimator!.IsInState(0, "RobotCannon_Fire"));

        _world.Run(15);
        Assert.Empty(_world.ShotsOf(robot));
        _world.Run(1);
        var shots = _world.ShotsOf(robot).OrderBy(s => s.Transform.Position.X).ToList();

        // Half the body's width and half the shot's from its middle, at its height.
        Assert.Equal(2, shots.Count);
        Assert.Equal(new Vector3(3 - .5f - .3125f, RobotWorld.StandingHeight, 0), shots[0].Transform.Position);
        Assert.Equal(new Vector3(3 + .5f + .3125f, RobotWorld.StandingHeight, 0), shots[1].Transform.Position);
        Assert.Equal(-Vector2.UnitX, shots[0].Direction);
        Assert.Equal(Vector2.UnitX, shots[1].Direction);
        Assert.Equal(2, sounds.Names.Count(n => n == "sfx_robot_shot"));
    }

    [Fact]
    public void ShootingSwitchedOffTheCannonsStillFireButNoShotLeaves()
    {
        var robot = _world.Robot(0, r =>
        {
            RobotWorld.VolleysAtOnce(r);
            r.DisableShooting = true;
        });
        _world.Run(1);
        Assert.True(robot.CannonLeftAnimator!.IsInState(0, "RobotCannon_Fire"));
        Assert.Equal("", ShotFrames(robot, 100));
    }

    [Fact]
    public void WatchingAndItsVolleysAllocateNothingOnceItsShotsAreReused()
    {
        _world.Robot(0, RobotWorld.QuickVolleys);
        // Shots live two seconds, so volleys soon take parked ones; a few seconds on, each of those
        // has flown both ways and has the collider shape for either.
        _world.RunFor(10);

        Assert.Equal(0, Kalvex.Tests.Allocations.Fewest(() => _world.Run(64)));
    }

    /// <summary>The shipped decoy, settling onto the floor at <paramref name="x"/>.</summary>
    private SceneObject Decoy(float x) => _world.Spawn("Decoy", new Vector2(x, .5f));

    private FieldOfView Cone(MediumEnemyAi robot, float side) => side < 0 ? robot.FieldOfViewLeft! : robot.FieldOfViewRight!;

    /// <summary>Whether the cone is drawn: a hidden cone switches its renderer off once its fade is over.</summary>
    private static bool Shown(FieldOfView cone) => cone.GetComponent<Renderer>()!.Enabled;

    [Theory]
    [InlineData("hero", -1f)]
    [InlineData("hero", 1f)]
    [InlineData("decoy", -1f)]
    [InlineData("decoy", 1f)]
    public void TheConeThatSeesTheHeroOrADecoyRollsTheRobotThatWayAndTheOtherConeHides(string lure, float side)
    {
        var robot = _world.Robot(0);
        if (lure == "hero") _world.HeroAt(4 * side);
        else Decoy(4 * side);

        _world.RunUntil(() => robot.Direction != Vector2.Zero, 5, "the robot sets off");
        Assert.Equal(new Vector2(side, 0), robot.Direction);
        _world.RunUntil(() => !Shown(Cone(robot, -side)), 30, "the other cone hides");
        Assert.True(Shown(Cone(robot, side)));
        var start = robot.Transform.Position.X;
        _world.Run(10);
        Assert.True((robot.Transform.Position.X - start) * side > 0, "it rolls towards the lure");
        Assert.Empty(_world.ShotsOf(robot));
    }

    [Fact]
    public void ADecoyPutDownInSightLuresItIntoItsKillZone()
    {
        var robot = _world.Robot(0);
        _world.Spawn("RobotKillZone", new Vector2(3, 0));
        Decoy(5.5f);

        _world.RunUntil(() => robot.IsDead, 120, "the robot rolls into the kill zone");
        Assert.Equal(0, robot.Transform.Position.X);
    }

    [Fact]
    public void SomethingElseOnASeenLayerLeavesItStandingWatch()
    {
        var robot = _world.Robot(0, r => r.CanShootInTheAir = true);
        var stranger = new SceneObject("Stranger") { Layer = RobotWorld.Layer("Player") };
        stranger.Transform.LocalPosition = new Vector3(3, .47f, 0);
        stranger.AddComponent(new BoxCollider2D { Size = new Vector2(.7f, .94f) });
        _world.Scene.Add(stranger);

        _world.RunFor(1.5f);

        Assert.Equal(Vector2.Zero, robot.Direction);
        Assert.Equal(0, robot.Transform.Position.X);
        Assert.NotEmpty(_world.ShotsOf(robot));
    }

    [Fact]
    public void LosingTheHeroStopsItAndBothConesSearchAgain()
    {
        var robot = _world.Robot(0);
        _world.HeroAt(4);
        _world.RunUntil(() => !Shown(robot.FieldOfViewLeft!), 30, "the robot chases with one cone");
        RobotWorld.AssertLook(robot.FoundMaterial, robot.FieldOfViewRight!);

        _world.HeroAt(60);
        _world.RunUntil(() => robot.Direction == Vector2.Zero, 5, "the robot stops");
        _world.RunUntil(() => Shown(robot.FieldOfViewLeft!), 30, "the hidden cone comes back");
        _world.Run(2);

        Assert.Equal(0, robot.Controller!.Velocity.X);
        Assert.True(Shown(robot.FieldOfViewRight!));
        RobotWorld.AssertLook(robot.SearchMaterial, robot.FieldOfViewRight!);
    }

    [Fact]
    public void ItRollsAtItsAuthoredSpeedEveryFrameOnTheShippedControllerUntilAStepStopsIt()
    {
        // A step a quarter high from x 2 to 3: too steep to climb, too low to block the view.
        _world.Solid("Step", new Vector2(2.5f, .125f), new Vector2(1, .25f));
        var robot = _world.Robot(0);
        _world.HeroAt(6);
        _world.RunUntil(() => robot.Controller?.Velocity.X > 0, 5, "the robot sets off");

        var speed = robot.Speed * RobotWorld.Frame;
        for (var frame = 0; frame < 20; frame++)
        {
            var before = robot.Transform.Position;
            _world.Run(1);
            var after = robot.Transform.Position;
            Assert.Equal(speed, after.X - before.X, 1e-4f);
            Assert.Equal(RobotWorld.StandingHeight, after.Y, 1e-4f);
            Assert.True(robot.Controller!.State.IsGrounded);
        }

        _world.RunFor(1);
        Assert.Equal(1.5f, robot.Transform.Position.X, 1e-3f);
        Assert.True(robot.Controller!.State.IsCollidingRight);
        Assert.Equal(Vector2.UnitX, robot.Direction);
    }

    [Theory]
    [InlineData(1f)]
    // Placed facing right.
    [InlineData(-1f)]
    public void TurningRoundMirrorsTheBodyButKeepsTheEyesConesAndPowerBarTheRightWayRound(float placedScale)
    {
        var robot = _world.Robot(0, r => r.Transform.LocalScale = new Vector3(placedScale, 1, 1));
        var leftEye = robot.LeftEyePosition!;
        var rightEye = robot.RightEyePosition!;
        _world.Run(1);
        Assert.True(leftEye.Position.X < rightEye.Position.X);
        Assert.Equal(new Vector3(placedScale, 1, 1), robot.PowerGuideFrame!.LocalScale);

        foreach (var side in new[] { 1f, -1f, 1f })
        {
            // Out of sight first, so that both cones are back before he shows on the other side.
            _world.HeroAt(60);
            _world.RunFor(.5f);
            _world.HeroAt(robot.Transform.Position.X + 4 * side);
            _world.RunUntil(() => robot.Direction.X == side, 20, "the robot rolls towards the hero");
            _world.Run(1);

            // A positive x scale faces left.
            Assert.Equal(-side, MathF.Sign(robot.Transform.LocalScale.X));
            Assert.Equal(new Vector3(-side, 1, 1), robot.PowerGuideFrame.LocalScale);
            Assert.True(leftEye.Position.X < rightEye.Position.X);
            Assert.Equal(leftEye.Position, robot.FieldOfViewLeft!.Transform.Position);
            Assert.Equal(rightEye.Position, robot.FieldOfViewRight!.Transform.Position);
        }
    }
}
