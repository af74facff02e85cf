namespace Kalvex.Game.Level;

/// <summary>
/// The one question every moving or time-counting component asks before its frame work. Outside a
/// level (a menu, the tests' bare scenes) nothing is ever paused.
/// </summary>
public static class LevelPause
{
    public static bool IsOn => LevelManager.Instance is { IsPausing: true };
}
