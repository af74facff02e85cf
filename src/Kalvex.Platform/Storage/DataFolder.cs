namespace Kalvex.Platform.Storage;

/// <summary>
/// The per-user folder where settings, preferences and the log live. An explicit path (the
/// command line) wins, then the KALVEX_DATA_DIR environment variable, then the operating
/// system's convention.
/// </summary>
public static class DataFolder
{
    public const string EnvironmentVariable = "KALVEX_DATA_DIR";

    public static string Resolve(string? explicitPath = null)
    {
        if (!string.IsNullOrWhiteSpace(explicitPath)) return Path.GetFullPath(explicitPath);
        var fromEnvironment = Environment.GetEnvironmentVariable(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(fromEnvironment)) return Path.GetFullPath(fromEnvironment);
        return Path.Combine(SystemDataHome(), "kalvex");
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
