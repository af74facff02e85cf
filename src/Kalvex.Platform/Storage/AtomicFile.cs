namespace Kalvex.Platform.Storage;

/// <summary>
/// Replaces a file only once its new content is completely on disk, so a crash, a full disk or a
/// failing writer never leaves a half-written settings file behind: the old one stays whole.
/// </summary>
public static class AtomicFile
{
    /// <summary>Ends the name of every temporary file, "&lt;file&gt;.&lt;32 hex digits&gt;.kalvex-tmp", so leftovers are known to be ours.</summary>
    public const string TemporarySuffix = ".kalvex-tmp";

    private const int RandomPartLength = 32;

    /// <summary>
    /// Lets <paramref name="write"/> fill a temporary file next to <paramref name="path"/>, flushes
    /// it to disk and moves it over <paramref name="path"/>. When anything fails the temporary file
    /// is removed, <paramref name="path"/> is left as it was, and the exception is passed on.
    /// Temporary files of <paramref name="path"/> that a killed save left behind are removed first.
    /// </summary>
    public static void Write(string path, Action<Stream> write)
    {
        var fullPath = Path.GetFullPath(path);
        RemoveLeftovers(Path.GetDirectoryName(fullPath)!, Path.GetFileName(fullPath));
        // Same folder, so the final move is a rename within one file system.
        var temporary = $"{fullPath}.{Guid.NewGuid():N}{TemporarySuffix}";
        try
        {
            using (var stream = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                write(stream);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temporary, fullPath, overwrite: true);
        }
        catch
        {
            TryDelete(temporary);
            throw;
        }
    }

    /// <summary>
    /// Deletes the temporary files that killed saves left in <paramref name="folder"/>: all of ours,
    /// or only those of the file named <paramref name="fileName"/>. Nothing else is touched, and a
    /// leftover that cannot be deleted stays (it is clutter, not damage).
    /// </summary>
    public static void RemoveLeftovers(string folder, string? fileName = null)
    {
        try
        {
            foreach (var path in Directory.EnumerateFiles(folder, $"{fileName ?? "*"}.*{TemporarySuffix}"))
                if (IsTemporaryName(Path.GetFileName(path))) TryDelete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A folder that cannot be listed is reported by the write that needs it.
        }
    }

    private static bool IsTemporaryName(string name)
    {
        var randomStart = name.Length - TemporarySuffix.Length - RandomPartLength;
        return randomStart > 1
            && name.EndsWith(TemporarySuffix, StringComparison.Ordinal)
            && name[randomStart - 1] == '.'
            && !name.AsSpan(randomStart, RandomPartLength).ContainsAnyExcept("0123456789abcdef");
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Either the failure that made the save give up goes to the caller, or this is a leftover that can wait.
        }
    }
}
