using System.Numerics;
using BenchmarkDotNet.Attributes;
using Kalvex.Platform;
using Kalvex.Platform.Physics;

namespace Kalvex.Benchmarks;

/// <summary>
/// The first level with 100 vision cones looking along it: each cone is a fan of 30 rays over
/// 60 degrees, 8 units long, that sees the hero and is blocked by the ground. Measured alone and
/// together with the level's frame; the memory columns show allocation per frame.
/// </summary>
[MemoryDiagnoser]
public class PhysicsRayFanBenchmarks
{
    private const int Fans = 100;
    private const int RaysPerFan = 30;
    private const float FanDegrees = 60f;
    private const float Reach = 8f;
    private const float FrameSeconds = 1f / 60f;
    private readonly Vector2[] _eyes = new Vector2[Fans];
    private readonly Vector2[] _directions = new Vector2[RaysPerFan * 2];
    private Engine _engine = null!;
    private LayerMask _sight;

    [GlobalSetup]
    public void Setup()
    {
        _engine = ShippedContent.Load("scn_Level_01");
        _sight = _engine.Project.Layers.GetMask("Player", "Platforms", "OneWayPlatform");

        // Eyes along the level at head height of a robot, looking down and ahead, half of them leftwards.
        for (var i = 0; i < Fans; i++) _eyes[i] = new Vector2(4f + i * 1.5f, i % 3 == 0 ? 6f : 4f);
        for (var side = 0; side < 2; side++)
            for (var r = 0; r < RaysPerFan; r++)
            {
                var degrees = -15f - FanDegrees / 2 + FanDegrees * r / (RaysPerFan - 1);
                var radians = degrees * MathF.PI / 180f;
                var right = new Vector2(MathF.Cos(radians), MathF.Sin(radians));
                _directions[side * RaysPerFan + r] = side == 0 ? right : new Vector2(-right.X, right.Y);
            }
        // The cover opens and the hero lands before measuring, so the frames are steady state.
        for (var i = 0; i < 240; i++) _engine.Frame(FrameSeconds);
    }

    private int CastFans()
    {
        var hits = 0;
        var physics = _engine.Physics;
        for (var f = 0; f < Fans; f++)
        {
            var first = f % 2 * RaysPerFan;
            for (var r = 0; r < RaysPerFan; r++)
                if (physics.Raycast(_eyes[f], _directions[first + r], Reach, _sight, out _)) hits++;
        }
        return hits;
    }

    [Benchmark(Description = "100 ray fans in level 1")]
    public int RayFans() => CastFans();

    [Benchmark(Description = "level 1 frame with 100 ray fans")]
    public int FrameWithRayFans()
    {
        _engine.Frame(FrameSeconds);
        return CastFans();
    }
}
