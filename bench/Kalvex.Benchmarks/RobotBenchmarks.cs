using System.Numerics;
using BenchmarkDotNet.Attributes;
using Kalvex.Game.Level.Hero;
using Kalvex.Platform;
using Kalvex.Platform.Rendering;

namespace Kalvex.Benchmarks;

/// <summary>
/// Level 1 with the shipped one-wheeled robot placed every six units from x 16, beyond the reach
/// of its cones from the hero standing at the start: each watches with both cones and fires its
/// volleys, their shots from the scene's pool once warm. The frame's work alone and drawn; the
/// memory columns show allocation per frame.
/// </summary>
[MemoryDiagnoser]
public class RobotBenchmarks
{
    private const float FrameSeconds = 1f / 60f;
    private Engine _engine = null!;
    private SceneRenderer _renderer = null!;
    private HeadlessGraphicsDevice _device = null!;

    [Params(1, 8)]
    public int Robots { get; set; } = 8;

    [GlobalSetup]
    public void Setup()
    {
        var library = ShippedContent.Open();
        _engine = new Engine(library.Log, library.Project) { SceneSource = library };
        if (!_engine.LoadSceneNow("scn_Level_01")) throw new InvalidOperationException("scn_Level_01 not found");
        _engine.Scene.FindObjectOfType<Player>()!.FixedBattery = true;
        var template = library.GetTemplate("OneWheelRobot") ?? throw new InvalidOperationException("template OneWheelRobot not found");
        for (var i = 0; i < Robots; i++) _engine.Scene.Spawn(template, new Vector3(16f + i * 6f, 6f, 0f));
        _renderer = new SceneRenderer(library.Project, library.Log);
        _device = new HeadlessGraphicsDevice();
        // The robots land and fire for long enough that every shot comes from the pool.
        for (var i = 0; i < 600; i++) _engine.Frame(FrameSeconds);
    }

    [Benchmark(Description = "level frame with robots")]
    public void Frame() => _engine.Frame(FrameSeconds);

    [Benchmark(Description = "level frame with robots, drawn")]
    public void FrameDrawn()
    {
        _engine.Frame(FrameSeconds);
        _renderer.Draw(_engine.Scene, _device);
    }
}
