using System.Numerics;
using BenchmarkDotNet.Attributes;
using Kalvex.Game.Enemies;
using Kalvex.Game.Level.Hero;
using Kalvex.Platform;
using Kalvex.Platform.Rendering;

namespace Kalvex.Benchmarks;

/// <summary>
/// Level 1 with the shipped vision cone placed in pairs, one looking left and one right, at a
/// robot's eye height every six units along it: each looks for the hero every frame and redraws
/// its fan against the ground, edge rays included. The frame's work alone and drawn; the memory
/// columns show allocation per frame.
/// </summary>
[MemoryDiagnoser]
public class VisionConeBenchmarks
{
    private const float FrameSeconds = 1f / 60f;
    private Engine _engine = null!;
    private SceneRenderer _renderer = null!;
    private HeadlessGraphicsDevice _device = null!;

    [Params(2, 20)]
    public int Cones { get; set; } = 20;

    [GlobalSetup]
    public void Setup()
    {
        var library = ShippedContent.Open();
        _engine = new Engine(library.Log, library.Project) { SceneSource = library };
        if (!_engine.LoadSceneNow("scn_Level_01")) throw new InvalidOperationException("scn_Level_01 not found");
        _engine.Scene.FindObjectOfType<Player>()!.FixedBattery = true;
        var template = library.GetTemplate("FieldOfView") ?? throw new InvalidOperationException("template FieldOfView not found");
        for (var i = 0; i < Cones; i++)
        {
            var cone = _engine.Scene.Spawn(template, new Vector3(8f + i / 2 * 6f, 4.2f, 0f)).GetComponent<FieldOfView>()!;
            cone.StartSide = i % 2 == 0 ? FieldOfView.Side.Left : FieldOfView.Side.Right;
        }
        _renderer = new SceneRenderer(library.Project, library.Log);
        _device = new HeadlessGraphicsDevice();
        // The cover opens and the hero lands (in sight of the first cone) before measuring.
        for (var i = 0; i < 240; i++) _engine.Frame(FrameSeconds);
    }

    [Benchmark(Description = "level frame with cones")]
    public void Frame() => _engine.Frame(FrameSeconds);

    [Benchmark(Description = "level frame with cones, drawn")]
    public void FrameDrawn()
    {
        _engine.Frame(FrameSeconds);
        _renderer.Draw(_engine.Scene, _device);
    }
}
