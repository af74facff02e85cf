using Kalvex.Game.Input;
using Kalvex.Game.Level;
using Kalvex.Platform;
using Kalvex.Platform.Content;
using Kalvex.Platform.Input;
using Kalvex.Platform.Rendering;

namespace Kalvex.Game.Tests.Content;

/// <summary>
/// A shipped scene run as the game runs it: the content library, a data folder of its own, a
/// scripted device and a fresh input manager. Frames advance by 1/60 s.
/// </summary>
public sealed class ShippedScene : IDisposable
{
    public readonly Log Log = new();
    public readonly List<string> LogLines;
    public readonly ContentLibrary Library;
    public readonly Engine Engine;
    public readonly ScriptedInputDevice Device = new();
    public readonly string DataPath = Path.Combine(Path.GetTempPath(), "kalvex-scene-" + Guid.NewGuid().ToString("N"));

    public ShippedScene(string sceneName)
    {
        LogLines = Log.Capture();
        Library = OpenLibrary(Log);
        Engine = new Engine(Log, Library.Project) { SceneSource = Library, Font = Library.Assets.Find<BitmapFont>(BitmapFont.DefaultName) };
        Directory.CreateDirectory(DataPath);
        Engine.Storage.Open(DataPath);
        Engine.Input.Device = Device;
        MyInputManager.DropInstance();
        Assert.True(Engine.LoadSceneNow(sceneName), $"scene {sceneName} did not load");
    }

    public static ContentLibrary OpenLibrary(Log log)
    {
        var root = ContentLibrary.FindContentRoot();
        Assert.NotNull(root);
        var library = new ContentLibrary(root!, log);
        library.Types.AddAssembly(typeof(LevelManager).Assembly);
        return library;
    }

    public Scene Scene => Engine.Scene;

    public T Find<T>(string path) where T : class =>
        Scene.Find(path)?.GetComponent<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} at {path}");

    public void Run(int frames)
    {
        for (var i = 0; i < frames; i++) Engine.Frame(1f / 60f);
    }

    public void Dispose()
    {
        Engine.NewScene("Empty");
        MyInputManager.DropInstance();
        Directory.Delete(DataPath, recursive: true);
    }
}
