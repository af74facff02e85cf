namespace Kalvex.Platform.Storage;

/// <summary>Reading a settings or data file that the game can do without.</summary>
public static class TextFile
{
    /// <summary>
    /// The file's text, or null when it cannot be read; then one warning names the file, the reason
    /// and <paramref name="fallback"/>, what the game does instead.
    /// </summary>
    public static string? ReadOrWarn(string path, string what, string fallback, Log log)
    {
        try
        {
            return File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"{what} {path} not read ({e.Message}); {fallback}");
            return null;
        }
    }
}
