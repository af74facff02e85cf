using Kalvex.Game.Level;
using Kalvex.Game.Tests.Content;
using Kalvex.Platform.Input;

namespace Kalvex.Game.Tests.Level;

/// <summary>A shipped level played headless as the game plays it, with its committed walkthrough at hand.</summary>
public abstract class ShippedLevelTests : IDisposable
{
    protected readonly string Level;
    protected readonly ShippedScene _level;

    protected ShippedLevelTests(string level)
    {
        Level = level;
        _level = new ShippedScene(level);
        GameManager.DropInstance();
    }

    public void Dispose()
    {
        GameManager.DropInstance();
        _level.Dispose();
    }

    private string WalkthroughPath =>
        Path.Combine(Path.GetDirectoryName(ShippedContent.Root)!, "replays", Level + ".kxr");

    /// <summary>As the executable plays it: once the recording has played, an idle live device takes over.</summary>
    protected void PlayWalkthrough() =>
        _level.Engine.Input.Device = new InputRecordingReplay(InputRecording.Load(WalkthroughPath, _level.Engine.Log), live: new ScriptedInputDevice());
}
