using BenchmarkDotNet.Attributes;
using Kalvex.Game.Level.Hero;
using Kalvex.Platform;
using Kalvex.Platform.Content;
using Kalvex.Platform.Rendering;

namespace Kalvex.Benchmarks;

/// <summary>
/// Level 1 with a crowd of one shipped template placed along it by the subclass, the hero standing
/// at the start with his battery full: the frame's work alone and drawn. The memory columns show
/// allocation per frame.
/// </summary>
[MemoryDiagnoser]
public abstract class LevelOneCrowdBenchmarks
{
    private const float FrameSeconds = 1f / 60f;
    private Engine _engine = null!;
    private SceneRenderer _renderer = null!;
    private HeadlessGraphicsDevice _device = null!;

    /// <summary>Frames run before measuring, so the measured ones are steady.</summary>
    protected abstract int WarmFrames { get; }

    protected abstract void Place(Scene scene, ContentLibrary library);

    [GlobalSetup]
    public void Setup()
    {
        var library = ShippedContent.Open();
        _engine = new Engine(library.Log, library.Project) { SceneSource = library };
        if (!_engine.LoadSceneNow("scn_Level_01")) throw new InvalidOperationException("scn_Level_01 not found");
        _engine.Scene.FindObjectOfType<Player>()!.FixedBattery = true;
        Place(_engine.Scene, library);
        _renderer = new SceneRenderer(library.Project, library.Log);
        _device = new HeadlessGraphicsDevice();
        for (var i = 0; i < WarmFrames; i++) _engine.Frame(FrameSeconds);
    }

    protected static SceneObject Template(ContentLibrary library, string name) =>
        library.GetTemplate(name) ?? throw new InvalidOperationException($"template {name} not found");

    [Benchmark(Description = "level frame")]
    public void Frame() => _engine.Frame(FrameSeconds);

    [Benchmark(Description = "level frame, drawn")]
    public void FrameDrawn()
    {
        _engine.Frame(FrameSeconds);
        _renderer.Draw(_engine.Scene, _device);
    }
}
