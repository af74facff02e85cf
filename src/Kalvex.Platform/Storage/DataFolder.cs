using Kalvex.Platform.Application;

namespace Kalvex.Platform.Storage;

/// <summary>
/// The per-user folder where settings, preferences and the log live. An explicit path (the
/// command line) wins, then the game's environment variable, then a folder of the game's name
/// where the operating system keeps such folders.
/// </summary>
public static class DataFolder
{
    public static string Resolve(GameIdentity game, string? explicitPath = null)
    {
        if (!string.IsNullOrWhiteSpace(explicitPath)) return Path.GetFullPath(explicitPath);
        var fromEnvironment = Environment.GetEnvironmentVariable(game.DataFolderVariable);
        if (!string.IsNullOrWhiteSpace(fromEnvironment)) return Path.GetFullPath(fromEnvironment);
        return Path.Combine(SystemDataHome(), game.DataFolderName);
    }

    private static string SystemDataHome()
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
            return Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return xdg;
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
    }
}
