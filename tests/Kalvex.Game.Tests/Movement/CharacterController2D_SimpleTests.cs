/*
 * Steps the simple mover through a headless ControllerWorld frame by frame and checks where its
 * box ends up and what StandingOn reports. Body builds the subject and puts it in the scene,
 * world.Run advances the frames, and Bottom reads the box's lower edge for comparison within
 * Tolerance. Each test makes and disposes its own world, so the tests share nothing but the
 * constants. Several run a frame or more before they measure, because StandingOn is only known
 * once the mover has had a frame.
 */
using System.Numerics;
using Kalvex.Game.Level;
using Kalvex.Game.Movement;
using Kalvex.Platform;
using Kalvex.Platform.Physics;
using Kalvex.Tests;

namespace Kalvex.Game.Tests.Movement;

/// <summary>The fall-and-land mover at the game's frame time of 1/60 s, over ground whose top is at y = 0.</summary>
public class CharacterController2D_SimpleTests
{
    private const float Tolerance = 1e-4f;
    private const float Sink = -5f;
    /// <summary>
    /// Negated so that it is a positive distance: 5 * 1/60, about 0.083 units. It is a constant so
    /// that InlineData can use it for the exact one-frame fall.
    /// </summary>
    private const float FallPerFrame = -Sink * ControllerWorld.Frame;

    /// <summary>A 0.5 x 0.5 body whose box bottom is at <paramref name="bottom"/>, its box raised by <paramref name="boxOffsetY"/> from its position.</summary>
    private static CharacterController2D_Simple Body(ControllerWorld world, Vector2 bottom, float gravity = Sink, float boxOffsetY = 0,
        bool stuckEvent = false)
    {
        // Layer 15 lies outside PlatformMask, which holds only SolidLayer, so the body's own
        // colliders do not count as ground.
        var obj = new SceneObject("Decoy") { Layer = 15 };
        // Solved backwards from the wanted box bottom: half the box height goes up, the box's
        // offset comes off. With bottom 2.02 and offset .5 the position is 1.77, the box centre
        // 2.27 and the box bottom 2.02 again.
        obj.Transform.LocalPosition = new Vector3(bottom.X, bottom.Y + .25f - boxOffsetY, 0);
        // Bottom asks for a single BoxCollider2D and expects this one, so keep it ahead of the
        // trigger area.
        obj.AddComponent(new BoxCollider2D { Size = new Vector2(.5f, .5f), Offset = new Vector2(0, boxOffsetY) });
        // A reach area beside the body, larger than it, which the rays must not measure from.
        obj.AddComponent(new BoxCollider2D { IsTrigger = true, Size = new Vector2(1.5f, 1.5f) });
        var controller = new CharacterController2D_Simple
        {
            PlatformMask = LayerMask.FromLayer(ControllerWorld.SolidLayer),
            Gravity = gravity,
            EnableStuckInsideAnObjectEvent = stuckEvent,
        };
        // The controller goes on after both colliders, and the object enters the scene last, when
        // it is fully set up.
        obj.AddComponent(controller);
        world.Scene.Add(obj);
        return controller;
    }

    private static float Bottom(CharacterController2D_Simple body) => body.SceneObject.GetComponent<BoxCollider2D>()!.Bounds.Y;

    [Theory]
    [InlineData(0f, 0f)]                        // resting on the ground from the start
    [InlineData(.05f, 0f)]                      // less than one frame's fall above it
    [InlineData(FallPerFrame, 0f)]              // exactly one frame's fall
    [InlineData(.55f, 0f)]
    [InlineData(3.01f, 0f)]
    [InlineData(0f, .5f)]                       // the box above the body's position, as with feet at the origin
    [InlineData(2.02f, .5f)]
    [InlineData(2.02f, -.3f)]
    public void It_sinks_at_its_speed_lands_with_the_box_on_the_ground_and_rests_there_every_frame(float height, float boxOffsetY)
    {
        using var world = new ControllerWorld();
        var ground = world.Ground();
        var body = Body(world, new Vector2(0, height), boxOffsetY: boxOffsetY);
        // Frames needed to use up the height, rounded up: .55 / .0833 is 6.6, so frame 7.
        // Subtracting Tolerance keeps the exact one-frame fall at 1 should the division come out a
        // hair above it. Height 0 gives 0, so the loop expects rest from its first frame.
        var landingFrame = (int)MathF.Ceiling(height / FallPerFrame - Tolerance);

        var last = Bottom(body);
        // The longest drop, 3.01, lands on frame 37, which leaves over 80 frames to show that the
        // rest is steady.
        for (var frame = 1; frame <= 120; frame++)
        {
            world.Run(1);
            var bottom = Bottom(body);
            Assert.True(bottom >= -Tolerance, $"frame {frame}: the box sank to {bottom}");
            Assert.True(bottom <= last + Tolerance, $"frame {frame}: the box went up from {last} to {bottom}");
            if (frame < landingFrame)
            {
                // Compared with the previous frame's reading, not with the start, so rounding
                // errors do not add up over a long fall.
                Assert.Equal(last - FallPerFrame, bottom, Tolerance);
                Assert.Null(body.StandingOn);
            }
            else
            {
                // The landing frame covers only what is left of the fall: from .55, six full
                // frames leave .05, less than a frame's .083, and the box must stop at 0 instead
                // of passing it.
                Assert.Equal(0f, bottom, Tolerance);
                Assert.Same(ground, body.StandingOn);
            }
            last = bottom;
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Ground_under_either_edge_of_the_box_alone_holds_it(bool underRightEdge)
    {
        using var world = new ControllerWorld();
        // The body spans -0.25..0.25; the ledge reaches a hair past one edge and no further.
        var ledge = underRightEdge
            ? world.Box("Ledge", new Vector2(.24f + 5, -.5f), new Vector2(10, 1))
            : world.Box("Ledge", new Vector2(-.24f - 5, -.5f), new Vector2(10, 1));
        var body = Body(world, new Vector2(0, .3f));
        world.Run(60);

        Assert.Equal(0f, Bottom(body), Tolerance);
        Assert.Same(ledge, body.StandingOn);
    }

    /// <summary>
    /// Gravity acts here as a constant speed, not an acceleration: 2 means about .033 up in each of
    /// the ten frames, and 0 means no movement, even with the ground touching the box.
    /// </summary>
    [Theory]
    [InlineData(Sink, false)]   // nothing below
    [InlineData(2f, true)]      // rising off the ground
    [InlineData(0f, true)]      // weightless on the ground
    public void Without_ground_to_land_on_it_moves_by_its_speed_each_frame_and_stands_on_nothing(float gravity, bool groundBelow)
    {
        using var world = new ControllerWorld();
        if (groundBelow) world.Ground();
        var body = Body(world, new Vector2(0, 0), gravity);
        world.Run(1);

        for (var frame = 0; frame < 10; frame++)
        {
            var before = body.Transform.Position.Y;
            world.Run(1);
            Assert.Equal(before + gravity * ControllerWorld.Frame, body.Transform.Position.Y, Tolerance);
            Assert.Null(body.StandingOn);
        }
    }

    [Fact]
    public void Controlled_by_its_parent_it_does_not_move_by_itself_and_leaves_the_ground()
    {
        using var world = new ControllerWorld();
        world.Ground();
        var body = Body(world, new Vector2(0, 0));
        world.Run(2);
        // Without this the final null check would prove nothing, since the body might never have
        // stood on the ground.
        Assert.NotNull(body.StandingOn);

        // Left to itself the body would sink up to 2.5 units in the 30 frames below, so an
        // unchanged height shows that its own movement is off.
        body.Transform.Position = new Vector3(1, 2, 0);
        body.controlledByParent = true;
        world.Run(30);

        Assert.Equal(new Vector3(1, 2, 0), body.Transform.Position);
        Assert.Null(body.StandingOn);
    }

    /// <summary>Moves its object at a constant velocity in the frame work, as a lift does.</summary>
    private sealed class Mover : Component
    {
        public Vector2 Velocity;

        /// <summary>
        /// Velocity is read anew each frame, so a test can stop the platform midway. Engine must be
        /// set by then, which holds while the object is in a running scene.
        /// </summary>
        protected override void OnUpdate() => Transform.Translate(new Vector3(Velocity * Engine!.Time.DeltaTime, 0));
    }

    [Theory]
    [InlineData(3f, 0f)]
    [InlineData(0f, 2f)]
    [InlineData(0f, -2f)]   // down, slower than the body sinks
    [InlineData(-2f, 1f)]
    public void It_rides_the_ground_it_stands_on(float vx, float vy)
    {
        using var world = new ControllerWorld();
        var platform = world.Box("Platform", new Vector2(0, -.5f), new Vector2(3, 1));
        platform.AddComponent(new Mover { Velocity = new Vector2(vx, vy) });
        var body = Body(world, new Vector2(0, 0));
        // One frame lets the body find the platform first; both start positions are taken after
        // it, so they belong to the same moment.
        world.Run(1);
        var start = body.Transform.Position;
        var platformStart = platform.Transform.Position;

        world.Run(30);

        var moved = platform.Transform.Position - platformStart;
        // The platform's actual travel is the yardstick, 1.5 units for a speed of 3 over 30
        // frames, so the body must match it whatever rounding the platform picks up.
        Assert.Equal(start.X + moved.X, body.Transform.Position.X, Tolerance);
        Assert.Equal(platform.GetComponent<BoxCollider2D>()!.Bounds.YMax, Bottom(body), Tolerance);
        Assert.Same(platform, body.StandingOn);
    }

    [Fact]
    public void Put_down_after_being_carried_off_moving_ground_it_does_not_follow_what_the_ground_did_meanwhile()
    {
        using var world = new ControllerWorld();
        world.Ground();
        // Its top is at y = 2, exactly where the body's box starts.
        var platform = world.Box("Platform", new Vector2(0, 1.5f), new Vector2(3, 1));
        var mover = new Mover { Velocity = new Vector2(4, 0) };
        platform.AddComponent(mover);
        var body = Body(world, new Vector2(0, 2));
        world.Run(5);
        Assert.Same(platform, body.StandingOn);

        body.controlledByParent = true;
        body.Transform.Position = new Vector3(-5, 3, 0);
        // The platform travels on by 4 * 20/60, about 1.33 units, while the body is held
        // elsewhere.
        world.Run(20);
        body.controlledByParent = false;
        // With the platform stopped, a sideways shift in the next frame could only come from a
        // platform position remembered from before the carry.
        mover.Velocity = Vector2.Zero;
        world.Run(1);

        Assert.Equal(-5f, body.Transform.Position.X, Tolerance);
    }

    /// <summary>
    /// The block spans y from -.5 to .5. A box bottom of -.25 puts the body's position at 0, in the
    /// middle of it; a bottom of .5 puts the position at .75, clear of it.
    /// </summary>
    [Theory]
    [InlineData(true, -.25f, true)]    // its position inside a block
    [InlineData(true, .5f, false)]     // resting on top of it
    [InlineData(false, -.25f, false)]  // inside, but the test is off
    public void Ground_that_encloses_its_position_raises_the_stuck_event_and_leaves_it_where_it_is(bool stuckEvent, float bottom, bool stuck)
    {
        using var world = new ControllerWorld();
        world.Box("Block", new Vector2(0, 0), new Vector2(2, 1));
        var body = Body(world, new Vector2(0, bottom), stuckEvent: stuckEvent);
        var raised = 0;
        body.StuckInsideAnObject += () => raised++;
        var before = body.Transform.Position;
        world.Run(1);

        Assert.Equal(stuck ? 1 : 0, raised);
        // The position is checked only when stuck, as the other cases are about the event's
        // absence.
        if (stuck) Assert.Equal(before, body.Transform.Position);
    }

    [Fact]
    public void A_paused_level_holds_it_in_the_air_until_the_game_goes_on()
    {
        using var world = new ControllerWorld();
        world.Ground();
        var level = world.Scene.CreateObject("Level").AddComponent<LevelManager>();
        var body = Body(world, new Vector2(0, 2));
        world.Run(1);

        level.pause();
        var held = body.Transform.Position;
        // Long enough to fall 2.5 units, so a mover that ignored the pause would be far from its
        // held position.
        world.Run(30);
        Assert.Equal(held, body.Transform.Position);

        level.ReturnToGame();
        world.Run(1);
        // One ordinary frame's fall: the time spent paused is not made up.
        Assert.Equal(held.Y - FallPerFrame, body.Transform.Position.Y, Tolerance);
    }

    [Fact]
    public void Falling_resting_and_riding_allocate_nothing()
    {
        using var world = new ControllerWorld();
        world.Ground(200);
        var platform = world.Box("Platform", new Vector2(0, 1.5f), new Vector2(3, 1));
        platform.AddComponent(new Mover { Velocity = new Vector2(.5f, 0) });
        Body(world, new Vector2(0, 2));
        Body(world, new Vector2(5, 0));
        // From 100 up the fall takes 1200 frames, so this body is still falling while the others
        // ride and rest.
        Body(world, new Vector2(-5, 100));
        // Five frames let first-time work finish before allocations are counted.
        world.Run(5);

        Assert.Equal(0, Allocations.Fewest(() => world.Run(100)));
    }
}
