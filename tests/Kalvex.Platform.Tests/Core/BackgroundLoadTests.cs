/*
 * Steps an engine by hand through a scene load that is spread over frames, and checks when
 * progress moves, when the scene switches and how other requests affect a running load. The
 * constructor opens a library with the scenes Big and Small, and gives the engine a current scene,
 * Old, with a probe that records what happens to it. Each test then asks for a load and calls
 * Frame, often through RunUntilDone. xUnit makes a new instance for each test, so the engine, log
 * and folder are not shared between them.
 */
using Kalvex.Platform.Content;
using Kalvex.Platform.Tests.Content;

namespace Kalvex.Platform.Tests.Core;

public sealed class BackgroundLoadTests : IDisposable
{
    private const float Frame = 1f / 60f;
    /// <summary>
    /// BigScene and the assertions name the last object as the literal "Obj19", so that name has to
    /// change together with this count.
    /// </summary>
    private const int RootCount = 20;

    private readonly ContentFolder _folder;
    private readonly Engine _engine;
    private readonly List<string> _log;
    private readonly Probe _oldProbe;

    public BackgroundLoadTests()
    {
        _folder = new ContentFolder()
            .With("scenes/Big.json", BigScene())
            .With("scenes/Small.json", """{ "objects": [ { "name": "Small" } ] }""");
        var library = _folder.Open();
        // Capturing starts before the engine exists, so a line logged during set-up would also
        // break the exact log comparisons.
        _log = library.Log.Capture();
        _engine = new Engine(library.Log, library.Project) { SceneSource = library };
        _oldProbe = _engine.NewScene("Old").CreateObject("OldObject").AddComponent<Probe>();
        // Gets the probe's start over before any load is requested.
        _engine.Frame(Frame);
    }

    public void Dispose() => _folder.Dispose();

    /// <summary>Twenty top-level objects; the first refers forward to the last, which is read in a later slice.</summary>
    private static string BigScene()
    {
        var objects = new List<string>
        {
            """{ "name": "Obj0", "components": [ { "type": "Sample", "fields": { "Target": { "ref": "Obj19" } } }, { "type": "Probe", "fields": { "Tag": "new" } } ] }""",
        };
        // Starts at 1 because Obj0 is already in the list; the last one added is Obj19.
        for (var i = 1; i < RootCount; i++) objects.Add($$"""{ "name": "Obj{{i}}" }""");
        return $$"""{ "objects": [ {{string.Join(",", objects)}} ] }""";
    }

    /// <summary>
    /// Two steps plus the root count divided by the slice size, rounded up. If a slice held 8
    /// objects, 20 roots would give (20 + 7) / 8 = 3 slices and 5 steps in all.
    /// </summary>
    private static int StepsFor(int rootCount) => 2 + (rootCount + ContentSceneBuild.ObjectsPerStep - 1) / ContentSceneBuild.ObjectsPerStep;

    /// <summary>Runs frames until the load is done, keeping the progress and scene name seen after each frame.</summary>
    private List<(float Progress, string Scene)> RunUntilDone(SceneLoadOperation load)
    {
        var seen = new List<(float, string)>();
        // The limit of 100 turns a load that never ends into a failed assertion instead of a hang.
        for (var frame = 0; frame < 100 && !load.IsDone; frame++)
        {
            _engine.Frame(Frame);
            seen.Add((load.Progress, _engine.Scene.Name));
        }
        return seen;
    }

    [Fact]
    public void ProgressRisesOneSliceAFrameAndReachesOneWithTheSwitch()
    {
        var load = _engine.LoadSceneInBackground("Big");
        Assert.Equal(("Big", 0f, false), (load.SceneName, load.Progress, load.IsDone));

        var seen = RunUntilDone(load);

        Assert.Equal(StepsFor(RootCount), seen.Count);
        // The last entry is left out because it belongs to the frame of the switch, where progress
        // is exactly 1 and the scene is already Big.
        for (var i = 0; i < seen.Count - 1; i++)
        {
            Assert.InRange(seen[i].Progress, 0.01f, 0.99f);
            Assert.True(seen[i + 1].Progress > seen[i].Progress, $"progress fell or stalled after frame {i}");
            Assert.Equal("Old", seen[i].Scene);
        }
        Assert.Equal((1f, "Big"), seen[^1]);
        Assert.Equal(RootCount, _engine.Scene.Roots.Count);
        // The forward reference crosses slices and still resolves.
        Assert.Same(_engine.Scene.Find("Obj19"), _engine.Scene.Find("Obj0")!.GetComponent<Sample>()!.Target);
    }

    [Fact]
    public void TheSwitchComesAtTheEndOfAFrameAndDestroysTheOldScene()
    {
        var oldObject = _oldProbe.SceneObject;
        var load = _engine.LoadSceneInBackground("Big");
        // Counting from 1 runs one frame fewer than the load needs, so the next call to Frame is
        // the one that switches.
        for (var i = 1; i < StepsFor(RootCount); i++) _engine.Frame(Frame);
        Assert.False(load.IsDone);
        // Objects already built for Big must not be visible through the current scene before the
        // switch.
        Assert.Null(_engine.Scene.Find("Obj0"));
        _oldProbe.Journal.Clear();

        _engine.Frame(Frame);

        Assert.True(load.IsDone);
        // The old scene gets its whole frame of work before it is torn down.
        Assert.Equal(new[] { "update", "late", "disable", "destroy" }, _oldProbe.Journal);
        Assert.True(oldObject.IsDestroyed);
        var newProbe = _engine.Scene.Find("Obj0")!.GetComponent<Probe>()!;
        // The new objects are created and enabled by the switch, but their start waits for the
        // next frame.
        Assert.Equal(new[] { "new.create", "new.enable" }, newProbe.Journal);

        _engine.Frame(Frame);
        Assert.Equal(new[] { "new.create", "new.enable", "new.start", "new.update", "new.late" }, newProbe.Journal);
    }

    [Fact]
    public void MissingSceneIsOneLogLineAndEndsWithoutASwitch()
    {
        var load = _engine.LoadSceneInBackground("Nowhere");

        // The load is over before any frame runs. Progress 1 therefore means finished, not that
        // the scene changed.
        Assert.Equal((true, 1f), (load.IsDone, load.Progress));
        Assert.Equal(new[] { "scene 'Nowhere' not found" }, _log);
        _engine.Frame(Frame);
        Assert.Equal("Old", _engine.Scene.Name);
        Assert.False(_oldProbe.SceneObject.IsDestroying);
    }

    [Fact]
    public void SecondRequestWhileOneRunsGetsTheRunningLoad()
    {
        var first = _engine.LoadSceneInBackground("Big");
        _engine.Frame(Frame);

        // Asking again for the same scene is silent; asking for another one returns the running
        // load too, but logs a line.
        Assert.Same(first, _engine.LoadSceneInBackground("Big"));
        Assert.Empty(_log);
        Assert.Same(first, _engine.LoadSceneInBackground("Small"));
        Assert.Equal(new[] { "scene 'Small' not loaded: 'Big' is already loading" }, _log);

        RunUntilDone(first);
        Assert.Equal("Big", _engine.Scene.Name);
        // One more frame shows that the request for Small was dropped and not queued behind Big.
        _engine.Frame(Frame);
        Assert.Equal("Big", _engine.Scene.Name);
    }

    [Fact]
    public void LoadingASceneAtOnceAbandonsTheBackgroundLoad()
    {
        var abandoned = _engine.LoadSceneInBackground("Big");
        _engine.Frame(Frame);

        Assert.True(_engine.LoadSceneNow("Small"));

        Assert.Equal((true, 1f), (abandoned.IsDone, abandoned.Progress));
        // Enough frames for a full load of Big, so a build that was still running would have
        // switched by now.
        for (var i = 0; i < StepsFor(RootCount); i++) _engine.Frame(Frame);
        Assert.Equal("Small", _engine.Scene.Name);
        // A new request after the abandoned one starts afresh.
        var again = _engine.LoadSceneInBackground("Big");
        Assert.NotSame(abandoned, again);
        RunUntilDone(again);
        Assert.Equal("Big", _engine.Scene.Name);
    }

    [Fact]
    public void AFinishedBuildFromASimpleSourceSwitchesAtTheNextFrameEnd()
    {
        var engine = new Engine { SceneSource = new OneSceneSource("Made") };
        var load = engine.LoadSceneInBackground("Made");
        // Even a scene that is complete from the beginning waits for the end of a frame, so
        // progress is still 0 here.
        Assert.Equal(0f, load.Progress);

        engine.Frame(Frame);

        Assert.Equal((true, 1f, "Made"), (load.IsDone, load.Progress, engine.Scene.Name));
        Assert.NotNull(engine.Scene.Find("MadeRoot"));
    }

    private sealed class OneSceneSource(string name) : ISceneSource
    {
        /// <summary>
        /// Null is the answer for an unknown name. Each matching call makes a new root object.
        /// </summary>
        public ISceneBuild? BeginBuild(string sceneName) =>
            sceneName == name ? new BuiltScene(new[] { new SceneObject(name + "Root") }) : null;
    }
}
