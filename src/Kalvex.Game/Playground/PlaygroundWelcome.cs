using Kalvex.Game.Level;
using Kalvex.Platform;

namespace Kalvex.Game.Playground;

/// <summary>Greets the person trying the playground through the level's timed messages.</summary>
public sealed class PlaygroundWelcome : Component
{
    public string Message = "";
    public float Seconds = 3;

    protected override void OnStart() => LevelManager.Instance?.ShowMessages(Message, Seconds);
}
