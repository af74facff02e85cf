using System.Numerics;
using Kalvex.Platform;
using Kalvex.Platform.Content;

namespace Kalvex.Benchmarks;

/// <summary>
/// Level 1 with the shipped one-wheeled robot placed every six units from x 16, beyond the reach
/// of its cones from the hero standing at the start: each watches with both cones and fires its
/// volleys, their shots from the scene's pool once warm.
/// </summary>
public class RobotBenchmarks : LevelOneCrowdBenchmarks
{
    [BenchmarkDotNet.Attributes.Params(1, 8)]
    public int Robots { get; set; } = 8;

    // The robots land and fire for long enough that every shot comes from the pool.
    protected override int WarmFrames => 600;

    protected override void Place(Scene scene, ContentLibrary library)
    {
        var template = Template(library, "OneWheelRobot");
        for (var i = 0; i < Robots; i++) scene.Spawn(template, new Vector3(16f + i * 6f, 6f, 0f));
    }
}
