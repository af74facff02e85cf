using System.Text;

namespace Kalvex.Platform.Storage;

/// <summary>Reads a text file the player may hand the game (an input recording, the input settings).</summary>
public static class TextFile
{
    /// <summary>A recording of a long play is a few hundred kilobytes; anything this big is not one.</summary>
    public const int MaxBytes = 16 * 1024 * 1024;

    /// <summary>
    /// The file's text, or null when it cannot be read (as a settings file: only a regular file, of
    /// UTF-8 text, not too big, so a pipe or a device never makes the game wait); then one warning
    /// names the file, the reason and <paramref name="fallback"/>, what the game does instead.
    /// </summary>
    public static string? ReadOrWarn(string path, string what, string fallback, Log log)
    {
        if (SettingsFile.TryReadUtf8(path, out var bytes, out var error, MaxBytes)) return Encoding.UTF8.GetString(bytes);
        log.Warning($"{what} {path} not read ({error}); {fallback}");
        return null;
    }
}
