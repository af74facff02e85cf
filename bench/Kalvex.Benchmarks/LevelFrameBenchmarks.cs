using Kalvex.Game;
using Kalvex.Game.Level.Hero;
using Kalvex.Game.Mechanisms;
using BenchmarkDotNet.Attributes;
using Kalvex.Platform;
using Kalvex.Platform.Input;
using Kalvex.Platform.Rendering;

namespace Kalvex.Benchmarks;

/// <summary>
/// One frame of a shipped level with the hero running back and forth along its first stretch while
/// the level's own movers, spawners and fades go on around him: the frame's work alone, and the
/// frame drawn as the window draws it, the HUD's and the level's texts in the game's font included
/// (through the headless device, which records the draw calls and drops them). The memory columns
/// show allocation per frame.
/// </summary>
[MemoryDiagnoser]
public class LevelFrameBenchmarks
{
    private const float FrameSeconds = 1f / 60f;
    private const int FramesPerRun = 100;
    private readonly ScriptedInputDevice _keys = new();
    private Engine _engine = null!;
    private SceneRenderer _renderer = null!;
    private HeadlessGraphicsDevice _device = null!;
    private int _frame;

    [Params("scn_Level_01", "scn_Level_02", "scn_Level_03", "scn_Level_04", "scn_Level_04B")]
    public string Scene { get; set; } = "scn_Level_01";

    [GlobalSetup]
    public void Setup()
    {
        var library = ShippedContent.Open();
        _engine = new Engine(library.Log, library.Project) { SceneSource = library };
        _engine.Input.Device = _keys;
        var font = KalvexGame.Identity.FontName;
        _engine.Font = library.Assets.Find<BitmapFont>(font) ?? throw new InvalidOperationException($"font '{font}' not found");
        if (!_engine.LoadSceneNow(Scene)) throw new InvalidOperationException($"{Scene} not found");
        // His battery stays full: a death by drain every minute and a half would respawn him and
        // bring back the stars he took, which is not a steady frame.
        _engine.Scene.FindObjectOfType<Player>()!.FixedBattery = true;
        StartEndlessFades();
        StartWaitingPlatforms();
        _renderer = new SceneRenderer(library.Project, library.Log);
        _device = new HeadlessGraphicsDevice();
        // The cover opens and the hero lands before measuring (in 4B the charging machine opens and
        // lets him go), so the frames are steady state.
        for (var i = 0; i < 600; i++) Step();
        ReportRecordedCalls();
    }

    /// <summary>
    /// Every switchable wall and bridge of the level starts a fade that lasts longer than any run,
    /// so that fades are under way in every measured frame, as they are while the player presses
    /// buttons (a fade's start, like a press, is an event and not part of a steady frame).
    /// </summary>
    private void StartEndlessFades()
    {
        var fades = new List<Hideable>();
        _engine.Scene.FindObjectsOfType(fades);
        foreach (var fade in fades)
        {
            fade.Hide_Reveal_Time = 1e6f;
            fade.Hide_Disulve();
        }
        Console.WriteLine($"// {fades.Count} fades under way");
    }

    /// <summary>
    /// Every platform that waits for a button is pressed as its button would press it, so that
    /// everything in the level that moves moves: a shuttle goes to and fro for good, a door makes
    /// its one pass during the warm-up.
    /// </summary>
    private void StartWaitingPlatforms()
    {
        var platforms = new List<MovePlatforms>();
        _engine.Scene.FindObjectsOfType(platforms);
        var started = 0;
        foreach (var platform in platforms)
        {
            if (platform.Trigger != MovePlatforms.TriggerCause.External) continue;
            platform.PressTrigger();
            started++;
        }
        Console.WriteLine($"// {started} waiting platforms pressed");
    }

    /// <summary>One line in the benchmark's log: what a steady drawn frame hands the device, per pass.</summary>
    private void ReportRecordedCalls()
    {
        _renderer.Draw(_engine.Scene, _device);
        var world = 0;
        foreach (var call in _device.Recorded.Calls)
            if (call.Pass == DrawPass.World) world++;
        Console.WriteLine($"// recorded per drawn frame: {world} world and {_device.Recorded.Calls.Count - world} screen draw calls");
    }

    /// <summary>Runs right for 100 frames, then left for 100, on the flat ground before the first step.</summary>
    private void Step()
    {
        if (_frame % (2 * FramesPerRun) == 0)
        {
            _keys.Release(KeyCode.LeftArrow);
            _keys.Hold(KeyCode.RightArrow);
        }
        else if (_frame % (2 * FramesPerRun) == FramesPerRun)
        {
            _keys.Release(KeyCode.RightArrow);
            _keys.Hold(KeyCode.LeftArrow);
        }
        _frame++;
        _engine.Frame(FrameSeconds);
    }

    [Benchmark(Description = "level frame, hero running")]
    public void Frame() => Step();

    [Benchmark(Description = "level frame, hero running, drawn")]
    public void FrameDrawn()
    {
        Step();
        _renderer.Draw(_engine.Scene, _device);
    }
}
