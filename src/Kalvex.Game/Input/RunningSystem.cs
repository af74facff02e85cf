using Kalvex.Platform.Application;

namespace Kalvex.Game.Input;

/// <summary>
/// The operating system the game runs on, which decides how a pad's buttons are numbered (each
/// desktop system's driver counts them its own way). Asked of the platform once; tests set another.
/// </summary>
public static class RunningSystem
{
    public static OperatingSystemFamily Current { get; internal set; } = Detect();

    /// <summary>Back to the system the game really runs on.</summary>
    internal static void Reset() => Current = Detect();

    private static OperatingSystemFamily Detect() => new ApplicationControl().OperatingSystem;
}
