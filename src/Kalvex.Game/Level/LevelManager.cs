using Kalvex.Platform;

namespace Kalvex.Game.Level;

/// <summary>The level's context: reached through <see cref="Instance"/>, it holds the pause state.</summary>
public sealed class LevelManager : Component
{
    private bool isPausing;

    public static LevelManager? Instance { get; private set; }

    public bool IsPausing => isPausing;

    protected override void OnCreate()
    {
        Instance = this;
    }

    public void pause() => isPausing = !isPausing;
}
