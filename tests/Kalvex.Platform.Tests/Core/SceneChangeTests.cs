/*
 * Plays frames in which one probe asks for another scene during its update, while a second probe,
 * updated after it, shows what the rest of that frame still sees. The constructor plays a first
 * frame and clears the second probe's logs, so the tests read only what follows. ProbeScenes
 * builds the scenes asked for and keeps their probes by name for the asserts.
 */
namespace Kalvex.Platform.Tests.Core;

/// <summary>A scene change asked for during a frame waits for the end of that frame.</summary>
public sealed class SceneChangeTests
{
    private const float Frame = 1f / 60f;

    /// <summary>Scenes of one probe each, tagged with the scene's name.</summary>
    private sealed class ProbeScenes : ISceneSource
    {
        /// <summary>
        /// Gains a key for each scene built, so the keys also show which requests were carried out.
        /// </summary>
        public readonly Dictionary<string, Probe> Probes = new();

        public ISceneBuild? BeginBuild(string name)
        {
            var root = new SceneObject(name);
            Probes[name] = root.AddComponent<Probe>();
            // Set before the scene takes the object over, so even the first entry carries the
            // prefix, as in "New.create".
            Probes[name].Tag = name;
            return new BuiltScene(new[] { root });
        }
    }

    private readonly ProbeScenes _scenes = new();
    private readonly Engine _engine;
    private readonly Probe _asker;
    private readonly Probe _later;
    private readonly List<string> _laterScenes = new();

    public SceneChangeTests()
    {
        _engine = new Engine { SceneSource = _scenes };
        var old = _engine.NewScene("Old");
        // Created before _later so that it updates first; the test with two requests needs that
        // order for "Second" to be the last.
        _asker = old.CreateObject("Asker").AddComponent<Probe>();
        _later = old.CreateObject("Later").AddComponent<Probe>();
        _later.OnUpdateAction = p => _laterScenes.Add(p.Engine!.Scene.Name);
        _engine.Frame(Frame);
        _laterScenes.Clear();
        _later.Journal.Clear();
    }

    [Fact]
    public void TheRestOfTheFrameRunsInTheOldSceneAndTheNextFrameInTheNewOne()
    {
        _asker.OnUpdateAction = p => p.Engine!.LoadScene("New");

        _engine.Frame(Frame);
        Assert.Equal(new[] { "Old" }, _laterScenes);
        Assert.Equal(new[] { "update", "late", "disable", "destroy" }, _later.Journal);
        Assert.Equal("New", _engine.Scene.Name);
        var arrived = _scenes.Probes["New"];
        // The new probe is created and enabled as the old frame ends, but its start and first
        // update wait for the next frame.
        Assert.Equal(new[] { "New.create", "New.enable" }, arrived.Journal);

        _engine.Frame(Frame);
        Assert.Equal(new[] { "New.create", "New.enable", "New.start", "New.update", "New.late" }, arrived.Journal);
    }

    [Fact]
    public void OfSeveralRequestsInOneFrameTheLastIsLoadedAlone()
    {
        _asker.OnUpdateAction = p => p.Engine!.LoadScene("First");
        _later.OnUpdateAction = p => p.Engine!.LoadScene("Second");

        _engine.Frame(Frame);
        Assert.Equal("Second", _engine.Scene.Name);
        Assert.Equal(new[] { "Second" }, _scenes.Probes.Keys);
    }
}
