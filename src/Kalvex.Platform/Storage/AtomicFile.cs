namespace Kalvex.Platform.Storage;

/// <summary>
/// Replaces a file only once its new content is completely on disk, so a crash, a full disk or a
/// failing writer never leaves a half-written settings file behind: the old one stays whole.
/// </summary>
public static class AtomicFile
{
    /// <summary>
    /// Lets <paramref name="write"/> fill a temporary file next to <paramref name="path"/>, flushes
    /// it to disk and moves it over <paramref name="path"/>. When anything fails the temporary file
    /// is removed, <paramref name="path"/> is left as it was, and the exception is passed on.
    /// </summary>
    public static void Write(string path, Action<Stream> write)
    {
        var fullPath = Path.GetFullPath(path);
        // Same folder, so the final move is a rename within one file system.
        var temporary = $"{fullPath}.{Guid.NewGuid():N}.tmp";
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

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The original failure is the one worth reporting.
        }
    }
}
