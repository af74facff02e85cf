using Kalvex.Game.Input;
using Kalvex.Game.Level;
using Kalvex.Game.Tests.Content;
using Kalvex.Platform;
using Kalvex.Platform.Content;
using Kalvex.Platform.Input;
using Kalvex.Platform.Rendering;

namespace Kalvex.Game.Tests;

/// <summary>
/// What a headless game test stands on: an engine with the shipped project's settings (its
/// physics layers among them) reading a scripted device, its log lines kept, and the game's
/// singletons fresh. With a content library the engine loads its scenes and draws with its font;
/// with a data folder the engine keeps its files in a fresh one under the temporary folder.
/// Frames advance by a fixed time. Disposing unloads the scene (which lets the level manager go),
/// drops the singletons and deletes the folder.
/// </summary>
public class GameWorld : IDisposable
{
    public readonly Engine Engine;
    public readonly ScriptedInputDevice Device = new();
    public readonly List<string> Log;
    private readonly string? _dataPath;

    public GameWorld(float frameTime, bool withDataFolder = false, ContentLibrary? content = null)
    {
        FrameTime = frameTime;
        var log = new Kalvex.Platform.Log();
        Log = log.Capture();
        Engine = new Engine(log, content?.Project ?? ShippedContent.ReadProject())
        {
            SceneSource = content,
            Font = content?.Assets.Find<BitmapFont>(KalvexGame.Identity.FontName),
        };
        Engine.Input.Device = Device;
        if (content != null) ShippedContent.LogTo(log);
        if (withDataFolder)
        {
            _dataPath = Path.Combine(Path.GetTempPath(), "kalvex-test-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(_dataPath);
            Engine.Storage.Open(_dataPath);
        }
        DropSingletons();
    }

    public float FrameTime { get; }

    public string DataPath => _dataPath ?? throw new InvalidOperationException("this world has no data folder");

    public Scene Scene => Engine.Scene;

    public void Run(int frames = 1)
    {
        for (var i = 0; i < frames; i++) Engine.Frame(FrameTime);
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds; fails the test, naming <paramref name="what"/>, when it does not within <paramref name="frameLimit"/> frames.</summary>
    /// <returns>The frames run.</returns>
    public int RunUntil(Func<bool> condition, int frameLimit, string what)
    {
        for (var frames = 0; frames <= frameLimit; frames++)
        {
            if (condition()) return frames;
            if (frames < frameLimit) Engine.Frame(FrameTime);
        }
        Assert.Fail($"{what}: not within {frameLimit} frames");
        return frameLimit;
    }

    public void Dispose()
    {
        Engine.NewScene("Empty");
        DropSingletons();
        ShippedContent.LogTo(null);
        if (_dataPath != null) Directory.Delete(_dataPath, recursive: true);
    }

    private static void DropSingletons()
    {
        LevelManager.DropInstance();
        GameManager.DropInstance();
        MyInputManager.DropInstance();
    }
}
