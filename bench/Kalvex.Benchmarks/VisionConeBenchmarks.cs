using System.Numerics;
using Kalvex.Game.Enemies;
using Kalvex.Platform;
using Kalvex.Platform.Content;

namespace Kalvex.Benchmarks;

/// <summary>
/// Level 1 with the shipped vision cone placed in pairs, one looking left and one right, at a
/// robot's eye height every six units along it: each looks for the hero every frame and redraws
/// its fan against the ground, edge rays included.
/// </summary>
public class VisionConeBenchmarks : LevelOneCrowdBenchmarks
{
    [BenchmarkDotNet.Attributes.Params(2, 20)]
    public int Cones { get; set; } = 20;

    // The cover opens and the hero lands (in sight of the first cone) before measuring.
    protected override int WarmFrames => 240;

    protected override void Place(Scene scene, ContentLibrary library)
    {
        var template = Template(library, "FieldOfView");
        for (var i = 0; i < Cones; i++)
        {
            var cone = scene.Spawn(template, new Vector3(8f + i / 2 * 6f, 4.2f, 0f)).GetComponent<FieldOfView>()!;
            cone.StartSide = i % 2 == 0 ? FieldOfView.Side.Left : FieldOfView.Side.Right;
        }
    }
}
