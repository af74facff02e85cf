using System.Numerics;
using Kalvex.Game.Movement;

namespace Kalvex.Game.Tests.Movement;

/// <summary>A 1x1 body walking from flat ground onto a ramp whose foot is one unit ahead of it, either way.</summary>
public class SlopeTests
{
    // Slopes up to the default limit of 30 degrees, the gentle tiles (one cell over two), and
    // steep ones under the hero's limit of 46.
    private static readonly (float Angle, float Limit)[] Climbable = { (5, 30), (15, 30), (26.57f, 30), (30, 30), (40, 46), (45, 46) };

    // From slow walkers to the hero's run and beyond.
    private static readonly float[] Speeds = { 1, 3, 5, 7.5f, 10, 12 };

    public static TheoryData<float, float, float, int> ClimbCases()
    {
        var cases = new TheoryData<float, float, float, int>();
        foreach (var (angle, limit) in Climbable)
            foreach (var speed in Speeds)
            {
                cases.Add(angle, limit, speed, 1);
                cases.Add(angle, limit, speed, -1);
            }
        return cases;
    }

    [Theory]
    [MemberData(nameof(ClimbCases))]
    public void A_body_climbing_a_slope_within_its_limit_keeps_its_pace_and_never_steps_back(float angle, float limit, float speed, int direction)
    {
        var world = new ControllerWorld();
        var body = Walk(world, angle, new ControllerParameters2D { SlopeLimit = limit }, direction);
        Walker.On(body, direction * speed);

        // Walk four units, about three of them up the ramp.
        var frames = (int)MathF.Ceiling(4 / speed / ControllerWorld.Frame);
        var climbingFrames = 0;
        for (var frame = 0; frame < frames; frame++)
        {
            var before = body.Transform.Position;
            world.Run(1);
            var after = body.Transform.Position;
            var step = (after.X - before.X) * direction;
            Assert.True(step > 0, $"frame {frame}: moved {step} the wrong way at {after}");
            Assert.InRange(step / ControllerWorld.Frame, .95f * speed, 1.01f * speed);
            Assert.InRange(body.Velocity.X * direction, .95f * speed, 1.01f * speed);
            Assert.True(after.Y >= before.Y - 1e-4f, $"frame {frame}: sank from {before.Y} to {after.Y}");
            if (body.State.IsMovingUpSlope) climbingFrames++;
        }

        // The feet stand on the slope under the front downward ray, a skin inside the front edge.
        var onRamp = body.Transform.Position.X * direction + .5f - CharacterController2D.SkinWidth - 1;
        var expectedFeet = MathF.Tan(angle * MathF.PI / 180f) * onRamp;
        Assert.Equal(expectedFeet, body.Transform.Position.Y - .5f, .05f);
        Assert.True(climbingFrames > 0);
    }

    public static TheoryData<float, float, int> LimitCases()
    {
        var cases = new TheoryData<float, float, int>();
        foreach (var angle in new[] { 25f, 29f, 31f, 33f, 35f, 38f, 44f })
            foreach (var speed in new[] { 3f, 7.5f })
            {
                cases.Add(angle, speed, 1);
                cases.Add(angle, speed, -1);
            }
        return cases;
    }

    [Theory]
    [MemberData(nameof(LimitCases))]
    public void The_default_limit_of_30_degrees_holds_walking_either_way(float angle, float speed, int direction)
    {
        var world = new ControllerWorld();
        var body = Walk(world, angle, new ControllerParameters2D(), direction);
        Walker.On(body, direction * speed);
        world.Run((int)MathF.Ceiling(4 / speed / ControllerWorld.Frame));

        var feet = body.Transform.Position.Y - .5f;
        var front = body.Transform.Position.X * direction + .5f;
        if (angle <= 30)
        {
            Assert.True(feet > 1, $"did not climb: {body.Transform.Position}");
        }
        else
        {
            Assert.True(feet < .05f, $"climbed to {body.Transform.Position}");
            Assert.True(front < 1.4f, $"walked into the slope up to {front}");
        }
    }

    private static CharacterController2D Walk(ControllerWorld world, float angle, ControllerParameters2D parameters, int direction)
    {
        world.Ground(80);
        world.Ramp(angle, startX: direction, rising: direction);
        var body = world.Body(Vector2.Zero, parameters);
        world.Run(5);
        return body;
    }
}
