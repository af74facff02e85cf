/*
 * Runs the character controller against small worlds built of boxes, ramps and circles and checks
 * where the body ends up and what its state reports. A test places the shapes, adds a body, lets
 * it settle for some frames where it must stand first, then applies a force, a jump or a Walker's
 * steady speed and runs on. State flags describe the latest frame, so tests that look for a brief
 * contact gather them inside a loop. Positions are worked out from the shapes' edges and the
 * body's half width or height of 0.5.
 */
using System.Numerics;
using Kalvex.Game.Movement;
using Kalvex.Platform;
using Kalvex.Platform.Physics;

namespace Kalvex.Game.Tests.Movement;

public class CharacterController2DTests
{
    /// <summary>
    /// Allowed error for positions, small enough to tell a body at an edge from one a visible step
    /// away.
    /// </summary>
    private const float Tolerance = 1e-3f;

    [Fact]
    public void RestsOnFlatGround()
    {
        var world = new ControllerWorld();
        world.Ground();
        var body = world.Body(new Vector2(0, 0));
        world.Run(30);

        Assert.True(body.State.IsGrounded);
        Assert.Equal(0, body.Velocity.Y);
        // The transform is at the body's centre, so on ground whose top is at 0 a body one unit
        // high rests at 0.5.
        Assert.Equal(.5f, body.Transform.Position.Y, Tolerance);
        Assert.Same(world.Scene.Find("Ground"), body.StandingOn);
    }

    [Fact]
    public void FallsUntilItLands()
    {
        var world = new ControllerWorld();
        world.Ground();
        var body = world.Body(new Vector2(0, 3));
        // Five frames are too few to fall three units, so the body is seen in the air before it is
        // seen landed.
        world.Run(5);
        Assert.False(body.State.IsGrounded);
        Assert.True(body.Velocity.Y < 0);
        world.Run(120);
        Assert.True(body.State.IsGrounded);
        Assert.Equal(.5f, body.Transform.Position.Y, Tolerance);
    }

    [Theory]
    [InlineData(8f, true)]
    [InlineData(-8f, false)]
    public void WalkingIntoAWallEndsWithTheEdgeOnTheWall(float speed, bool right)
    {
        var world = new ControllerWorld();
        world.Ground();
        world.Box("Wall", new Vector2(right ? 3 : -3, 2), new Vector2(1, 4));
        var body = world.Body(new Vector2(0, 0));
        Walker.On(body, speed);
        world.Run(60);

        // The wall's face is at ±2.5 and the body is one unit wide.
        Assert.Equal(right ? 2f : -2f, body.Transform.Position.X, Tolerance);
        Assert.Equal(right, body.State.IsCollidingRight);
        Assert.Equal(!right, body.State.IsCollidingLeft);
    }

    /// <summary>
    /// These angles must be climbed, and the 45 degrees of the next test must not, so the limit
    /// lies between 30 and 45.
    /// </summary>
    [Theory]
    [InlineData(20f)]
    [InlineData(30f)]
    public void ClimbsSlopesUpToTheLimit(float degrees)
    {
        var world = new ControllerWorld();
        world.Ground();
        world.Ramp(degrees, startX: 1);
        var body = world.Body(new Vector2(0, 0));
        Walker.On(body, 3);
        var climbed = false;
        // Stops at the first climbing frame so that the state is checked right there. The climb
        // moves the body up while its velocity stays at 0 vertically, so it still counts as
        // standing.
        for (var i = 0; i < 90 && !climbed; i++)
        {
            world.Run(1);
            if (body.State.IsMovingUpSlope)
            {
                climbed = true;
                Assert.True(body.State.IsGrounded);
                Assert.Equal(0, body.Velocity.Y);
            }
        }
        Assert.True(climbed);
        world.Run(60);
        // From its rest at 0.5 the body must have gained more than a whole unit, which a single
        // step up could not give.
        Assert.True(body.Transform.Position.Y > 1.5f, $"still at {body.Transform.Position}");
    }

    [Fact]
    public void SlopeSteeperThanTheLimitStopsWalking()
    {
        var world = new ControllerWorld();
        world.Ground();
        world.Ramp(45, startX: 1);
        var body = world.Body(new Vector2(0, 0));
        Walker.On(body, 3);
        world.Run(90);
        // The ramp starts at x = 1, so walking on would soon carry the body past 1.3; the height
        // limit leaves only 0.1 above its rest.
        Assert.True(body.Transform.Position.X < 1.3f, $"walked up to {body.Transform.Position}");
        Assert.True(body.Transform.Position.Y < .6f);
    }

    [Fact]
    public void RisingFasterThanTheThresholdIgnoresTheSlope()
    {
        var world = new ControllerWorld();
        world.Ground();
        world.Ramp(45, startX: .8f);
        var body = world.Body(new Vector2(0, 0));
        // The body settles on the ground first, so the force below starts a real jump beside the
        // ramp.
        world.Run(5);
        body.SetForce(new Vector2(3, 12));
        var before = body.Transform.Position;
        world.Run(1);
        // Neither stopped by the steep slope nor lifted by a climb: the jump carries the body on.
        Assert.False(body.State.IsMovingUpSlope);
        Assert.True(body.Transform.Position.X > before.X);
    }

    [Fact]
    public void OneWayPlatformLetsTheBodyUpAndCatchesItComingDown()
    {
        var world = new ControllerWorld();
        world.Ground();
        // The platform reaches from y 2 to 2.5, so a body standing on it has its centre at 3.
        var platform = world.Box("OneWay", new Vector2(0, 2.25f), new Vector2(4, .5f));
        platform.AddComponent<AbleToJumpBeneath>();
        var body = world.Body(new Vector2(0, 0));
        world.Run(5);
        body.SetVerticalForce(14);

        var touchedCeiling = false;
        for (var i = 0; i < 120; i++)
        {
            world.Run(1);
            // The flag may be set for a single frame only, so it is gathered over the whole jump
            // instead of being read at the end.
            touchedCeiling |= body.State.IsCollidingAbove;
        }
        Assert.False(touchedCeiling);
        Assert.True(body.State.IsGrounded);
        Assert.Same(platform, body.StandingOn);
        Assert.Equal(3f, body.Transform.Position.Y, Tolerance);
    }

    [Fact]
    public void OneWayPlatformNeverBlocksFromTheSide()
    {
        var world = new ControllerWorld();
        world.Ground();
        world.Box("OneWay", new Vector2(3, .5f), new Vector2(1, 1)).AddComponent<AbleToJumpBeneath>();
        var body = world.Body(new Vector2(0, 0));
        Walker.On(body, 5);
        world.Run(60);
        // The box ends at x = 3.5, so beyond 4 the body's left edge is clear of it: it has passed
        // through and not just entered.
        Assert.True(body.Transform.Position.X > 4, $"blocked at {body.Transform.Position}");
        Assert.False(body.State.IsCollidingRight);
    }

    [Fact]
    public void MaxVelocityLimitsRisingAndRightwardSpeedOnly()
    {
        // The limit works only as an upper bound: 20 is cut to 5 on both axes, while -20 passes,
        // and gravity even takes the fall beyond it.
        var limited = new ControllerParameters2D { MaxVelocity = new Vector2(5, 5) };
        var world = new ControllerWorld();
        var body = world.Body(new Vector2(0, 10), limited);
        body.SetForce(new Vector2(20, 20));
        world.Run(1);
        Assert.Equal(5, body.Velocity.X);
        Assert.Equal(5, body.Velocity.Y);

        body.SetForce(new Vector2(-20, -20));
        world.Run(1);
        Assert.True(body.Velocity.X < -19);
        Assert.True(body.Velocity.Y < -20);
    }

    [Fact]
    public void JumpAnywhereWaitsForTheJumpTimer()
    {
        // There is no ground, so the body is falling throughout and only the timer can hold back
        // its jump.
        var world = new ControllerWorld();
        var body = world.Body(new Vector2(0, 50), new ControllerParameters2D
        {
            JumpRestrictions = ControllerParameters2D.JumpBehavior.CanJumpAnywhere,
            JumpFrequency = .25f,
        });
        world.Run(1);
        Assert.True(body.CanJump);
        var before = body.Velocity.Y;
        body.Jump();
        // This jump adds 12 to the falling speed instead of replacing it, so the expected value
        // depends on the speed just before.
        Assert.Equal(before + 12, body.Velocity.Y, Tolerance);
        // At sixty frames a second 0.25 seconds are 15 frames, so 14 frames are just too few and
        // 16 are enough.
        world.Run(14);
        Assert.False(body.CanJump);
        world.Run(2);
        Assert.True(body.CanJump);
    }

    [Theory]
    [InlineData(ControllerParameters2D.JumpBehavior.CanJumpOnGround, 12f)]
    [InlineData(ControllerParameters2D.JumpBehavior.CanJumpAnywhere, 0f)]
    [InlineData(ControllerParameters2D.JumpBehavior.CantJump, 0f)]
    public void HeldJumpSetsTheRiseOnlyForGroundJumpers(ControllerParameters2D.JumpBehavior behaviour, float expected)
    {
        var world = new ControllerWorld();
        world.Ground();
        var body = world.Body(new Vector2(0, 0), new ControllerParameters2D { JumpRestrictions = behaviour });
        world.Run(10);
        // The rise is 12 and not 999, so the argument is not the jump's strength. The other two
        // behaviours leave the standing body's speed at 0.
        body.Jump(999);
        Assert.Equal(expected, body.Velocity.Y);
    }

    [Fact]
    public void GroundJumpNeedsSomethingToStandOn()
    {
        var world = new ControllerWorld();
        world.Ground();
        var body = world.Body(new Vector2(0, 0));
        // From this height the second body is still in the air after ten frames, so its jump must
        // be refused.
        var falling = world.Body(new Vector2(5, 20));
        world.Run(10);
        Assert.True(body.CanJump);
        body.Jump();
        falling.Jump();
        Assert.Equal(12, body.Velocity.Y);
        Assert.True(falling.Velocity.Y < 0);
    }

    [Fact]
    public void LeavingOneOfTwoOverlappingVolumesRestoresTheDefaults()
    {
        var world = new ControllerWorld();
        // Without gravity the body stays where both volumes overlap it for the whole test.
        var body = world.Body(new Vector2(0, 0), setup: c => c.DefaultParameters.Gravity = 0);
        var a = Volume(world, new Vector2(0, .5f), -3);
        var b = Volume(world, new Vector2(0, .5f), -7);
        world.Run(3);
        // Either volume may have won; it matters only that the defaults are no longer in use.
        Assert.NotSame(body.DefaultParameters, body.Parameters);

        b.SetActive(false);
        world.Run(3);
        // Leaving one volume brings back the default object itself, although the body is still
        // inside the other one.
        Assert.Same(body.DefaultParameters, body.Parameters);
        Assert.True(a.ActiveSelf);
    }

    /// <summary>
    /// Builds a trigger four units square that gives its own gravity to bodies inside it. The
    /// object gets its place and components before it joins the scene, so it is complete from its
    /// first frame.
    /// </summary>
    private static SceneObject Volume(ControllerWorld world, Vector2 centre, float gravity)
    {
        var obj = new SceneObject("Volume") { Layer = 12 };
        obj.Transform.LocalPosition = new Vector3(centre, 0);
        obj.AddComponent(new BoxCollider2D { Size = new Vector2(4, 4), IsTrigger = true });
        obj.AddComponent(new ControllerPhysicsVolume2D { Parameters = new ControllerParameters2D { Gravity = gravity } });
        world.Scene.Add(obj);
        return obj;
    }

    [Fact]
    public void MovingPlatformCarriesTheBody()
    {
        var world = new ControllerWorld();
        var platform = world.Box("Platform", new Vector2(0, -.5f), new Vector2(6, 1));
        var body = world.Body(new Vector2(0, 0));
        // The body has to be standing on the platform before the move, or there would be nothing
        // to carry it.
        world.Run(5);
        var before = body.Transform.Position;

        platform.Transform.Translate(new Vector3(1, 0, 0));
        world.Run(1);

        Assert.Equal(before.X + 1, body.Transform.Position.X, Tolerance);
        // One unit in a single frame is a speed of one divided by the frame's length, hence the
        // wider tolerance for this large number.
        Assert.Equal(1 / ControllerWorld.Frame, body.PlatformVelocity.X, .01f);
        Assert.Same(platform, body.StandingOn);
    }

    [Fact]
    public void PlatformHearsEnterOnceThenStayThenExit()
    {
        var world = new ControllerWorld();
        world.Ground();
        // The platform's top is at 2, so a body dropped from 3 lands well within the 60 frames and
        // then stands there.
        var platform = world.Box("Platform", new Vector2(0, 1.5f), new Vector2(4, 1));
        var listener = platform.AddComponent<PlatformListener>();
        var body = world.Body(new Vector2(0, 3));
        world.Run(60);
        // "enter" comes once on landing and "stay" follows while the body stands. The list must be
        // long enough to show that "stay" repeats.
        Assert.Equal("enter", listener.Messages[0]);
        Assert.True(listener.Messages.Count > 3);
        Assert.All(listener.Messages.Skip(1), m => Assert.Equal("stay", m));

        body.SetVerticalForce(10);
        world.Run(3);
        // After the lift-off "exit" must be the last message and the only one of its kind, so
        // later frames in the air stay silent.
        Assert.Equal("exit", listener.Messages[^1]);
        Assert.Single(listener.Messages, m => m == "exit");
    }

    [Fact]
    public void WithoutCollisionsTheBodyFallsThroughAndKeepsTellingItsPlatform()
    {
        var world = new ControllerWorld();
        world.Ground();
        var listener = world.Scene.Find("Ground")!.AddComponent<PlatformListener>();
        var body = world.Body(new Vector2(0, 0));
        world.Run(5);
        body.HandleCollisions = false;
        // Cleared so that the "enter" from landing does not count among the messages sent after
        // collisions were turned off.
        listener.Messages.Clear();
        world.Run(30);
        Assert.True(body.Transform.Position.Y < -1);
        Assert.False(body.State.HasCollisions);
        Assert.All(listener.Messages, m => Assert.Equal("stay", m));
    }

    [Fact]
    public void BodyInsideSolidGeometryRaisesTheStuckEvent()
    {
        var world = new ControllerWorld();
        world.Box("Block", new Vector2(0, 0), new Vector2(6, 6));
        // The feet at -0.5 put the body's centre at the origin, deep inside a block that spans -3
        // to 3. The event has to be switched on in the setup.
        var body = world.Body(new Vector2(0, -.5f), setup: c => c.EnableStuckInsideAnObjectEvent = true);
        var raised = 0;
        body.StuckInsideAnObject += () => raised++;
        world.Run(1);
        Assert.True(raised > 0);
    }

    /// <summary>
    /// In the circle's outer case the centre is about 3.25 from the origin, outside the radius of 3
    /// though inside its box. The body's near corner at (1.8, 1.8) is only about 2.55 away, so the
    /// shape is still touched.
    /// </summary>
    [Theory]
    // Positions inside the hit shape's bounding box; only those inside the shape itself are stuck.
    [InlineData("ramp", 0f, 3.5f, false)]   // on the slope, above its surface
    [InlineData("ramp", 2f, 1f, true)]
    [InlineData("circle", 2.3f, 2.3f, false)] // on the circle, near its box's corner
    [InlineData("circle", 0f, 1f, true)]
    public void StuckMeansInsideTheHitShapeNotItsBox(string shape, float x, float y, bool stuck)
    {
        var world = new ControllerWorld();
        // A 45 degree ramp over x -3..3 and a circle of radius 3 round the origin.
        if (shape == "ramp") world.Ramp(45, startX: -3, length: 6);
        else world.Circle("Circle", Vector2.Zero, 3);
        // Body takes the point at the feet, so half a unit is taken off to put the centre at the
        // given position.
        var body = world.Body(new Vector2(x, y - .5f), setup: c => c.EnableStuckInsideAnObjectEvent = true);
        var raised = 0;
        body.StuckInsideAnObject += () => raised++;
        var rayHit = false;
        for (var i = 0; i < 3; i++)
        {
            world.Run(1);
            // Proves that the shape was met at all; without it the cases that expect no event
            // could pass for the wrong reason.
            rayHit |= body.State.HasCollisions;
        }
        Assert.True(rayHit, "no ray met the shape, so the stuck test never ran");
        Assert.Equal(stuck, raised > 0);
    }

    [Fact]
    public void StuckEventStaysQuietWhenDisabled()
    {
        var world = new ControllerWorld();
        world.Box("Block", new Vector2(0, 0), new Vector2(6, 6));
        // The same place inside the same block as in the test that raises the event, but with the
        // option left at its default.
        var body = world.Body(new Vector2(0, -.5f));
        var raised = 0;
        body.StuckInsideAnObject += () => raised++;
        world.Run(3);
        Assert.Equal(0, raised);
    }

    [Theory]
    [InlineData(true, -.05f)]
    [InlineData(false, 0f)]
    public void SideProbeSnapsAStandingBodyToANearbyWall(bool probe, float expectedX)
    {
        var world = new ControllerWorld();
        world.Ground();
        // The wall's face is 0.05 left of the body's left edge.
        world.Box("Wall", new Vector2(-1.05f, 2), new Vector2(1, 4));
        var body = world.Body(new Vector2(0, 0), setup: c => c.CastRightAndLeftWhileStoping = probe);
        // Speed 0 keeps the body standing, so only the side probe can find the wall; with it the
        // body moves the 0.05 over to the wall.
        Walker.On(body, 0);
        world.Run(10);
        Assert.Equal(expectedX, body.Transform.Position.X, Tolerance);
        Assert.Equal(probe, body.State.IsCollidingLeft);
    }

    [Fact]
    public void PlacementCorrectionPushesTheBodyOutOfAnOverlappingWall()
    {
        var world = new ControllerWorld();
        world.Ground();
        // The wall's face at x = 0.3 reaches 0.2 into the body's right half.
        world.Box("Wall", new Vector2(.8f, 2), new Vector2(1, 4));
        var body = world.Body(new Vector2(0, 0));
        Walker.On(body, 0);
        world.Run(2);
        // The body's right edge goes from 0.5 back to the wall's face at 0.3, which moves the
        // centre to -0.2.
        Assert.Equal(-.2f, body.Transform.Position.X, Tolerance);
    }

    // Two boxes stacked: the lower one from the feet to 1, the upper one from 1 to 2.
    private static readonly (Vector2, Vector2)[] Stacked = { (new Vector2(0, .5f), Vector2.One), (new Vector2(0, 1.5f), Vector2.One) };

    [Theory]
    [InlineData(1)]
    [InlineData(-1)]
    public void ALowWallThatOnlyTheLowerBoxMeetsStopsATwoBoxBody(int direction)
    {
        var world = new ControllerWorld();
        world.Ground();
        // The wall's top is at 0.8, below the upper box's bottom at 1, so the body stops only if
        // the lower box is probed too.
        world.Box("Low wall", new Vector2(direction * 3, .4f), new Vector2(1, .8f));
        var body = world.BodyOfBoxes(Vector2.Zero, Stacked);
        Walker.On(body, direction * 5);
        world.Run(60);

        // The wall's face is 2.5 from the origin and the boxes reach 0.5 to the side, which leaves
        // the body at 2.
        Assert.Equal(direction * 2f, body.Transform.Position.X, Tolerance);
        Assert.True(direction > 0 ? body.State.IsCollidingRight : body.State.IsCollidingLeft);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(-1)]
    public void ACeilingOverOnlyOneOfTwoBoxesSideBySideStopsTheJump(int side)
    {
        var world = new ControllerWorld();
        world.Ground();
        // The body spans x -1..1 with its top at 1; the ceiling from y 2 covers only one box.
        world.Box("Ceiling", new Vector2(side * 1.5f, 2.5f), new Vector2(2, 1));
        // The ceiling covers x 0.5 to 2.5 or its mirror image, so it is above just one of the
        // boxes, and both sides are tried so that neither box can be left out.
        var body = world.BodyOfBoxes(Vector2.Zero, new[] { (new Vector2(-.5f, .5f), Vector2.One), (new Vector2(.5f, .5f), Vector2.One) });
        world.Run(5);
        body.SetVerticalForce(12);

        var highestTop = 0f;
        var touched = false;
        for (var i = 0; i < 60; i++)
        {
            world.Run(1);
            // This body's transform is at its feet, so its top is one unit higher. The highest
            // value is kept because the body has fallen back by the end.
            highestTop = MathF.Max(highestTop, body.Transform.Position.Y + 1);
            touched |= body.State.IsCollidingAbove;
        }
        Assert.True(touched);
        Assert.True(highestTop <= 2 + Tolerance, $"the top rose to {highestTop}, through the ceiling at 2");
    }

    [Fact]
    public void PausedOrDisabledControllerKeepsItsState()
    {
        var world = new ControllerWorld();
        var body = world.Body(new Vector2(0, 10));
        world.Run(3);
        var velocity = body.Velocity;
        var position = body.Transform.Position;
        // The body is falling at this point, so both position and velocity would change in ten
        // frames if the controller still ran.
        body.Disable = true;
        world.Run(10);
        Assert.Equal(velocity, body.Velocity);
        Assert.Equal(position, body.Transform.Position);
    }
}

/// <summary>
/// Checks that pausing the level stops a falling body without a call to the body itself. The
/// manager only has to be in the same scene: pause freezes position and velocity exactly, and
/// ReturnToGame lets the fall go on within one frame.
/// </summary>
public class CharacterControllerPauseTests
{
    [Fact]
    public void PausedLevelFreezesTheController()
    {
        var world = new ControllerWorld();
        var level = new SceneObject("Level");
        var manager = level.AddComponent<Kalvex.Game.Level.LevelManager>();
        world.Scene.Add(level);
        var body = world.Body(new System.Numerics.Vector2(0, 10));
        world.Run(3);
        manager.pause();
        var position = body.Transform.Position;
        var velocity = body.Velocity;
        world.Run(10);
        Assert.Equal(position, body.Transform.Position);
        Assert.Equal(velocity, body.Velocity);
        // Moving again after the return shows that the body was only held, and had not come to
        // rest for another reason.
        manager.ReturnToGame();
        world.Run(1);
        Assert.NotEqual(position, body.Transform.Position);
    }
}
