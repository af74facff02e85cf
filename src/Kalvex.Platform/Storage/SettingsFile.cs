using System.Diagnostics.CodeAnalysis;
using System.Runtime.InteropServices;
using System.Text.Unicode;

namespace Kalvex.Platform.Storage;

/// <summary>
/// Reading a settings file (the XML settings files, the preferences; <see cref="TextFile"/> too)
/// so that no file can hang or crash the game: only a regular file is read, at most a set size of
/// it, and it must be UTF-8 text.
/// </summary>
public static class SettingsFile
{
    /// <summary>Settings files are a few hundred bytes; a file this big is damage, not settings.</summary>
    public const int MaxBytes = 1024 * 1024;

    private static ReadOnlySpan<byte> ByteOrderMark => [0xEF, 0xBB, 0xBF];

    /// <summary>
    /// True when anything is at <paramref name="path"/>: a folder or a pipe where a settings file
    /// belongs is a settings file that cannot be read, not a missing one.
    /// </summary>
    public static bool Exists(string path) => Path.Exists(path);

    /// <summary>
    /// The file's bytes after a leading UTF-8 byte-order mark. False with the reason when the path
    /// is not a regular file (a folder, a pipe, a device), is bigger than <paramref name="maxBytes"/>,
    /// is not UTF-8 or cannot be read (the system's message, file-not-found included).
    /// </summary>
    public static bool TryReadUtf8(string path, [NotNullWhen(true)] out byte[]? bytes, [NotNullWhen(false)] out string? error, int maxBytes = MaxBytes)
    {
        bytes = null;
        // Opening a pipe for reading waits for a writer, forever; a device may never end.
        if (IsSpecialFile(path))
        {
            error = $"{path} is not a regular file";
            return false;
        }
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            if (stream.Length > maxBytes)
            {
                error = $"{path} is bigger than {maxBytes} bytes";
                return false;
            }
            var read = new byte[stream.Length];
            stream.ReadExactly(read);
            bytes = read.AsSpan().StartsWith(ByteOrderMark) ? read[ByteOrderMark.Length..] : read;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e.Message;
            return false;
        }
        if (!Utf8.IsValid(bytes))
        {
            bytes = null;
            error = $"{path} is not UTF-8 text";
            return false;
        }
        error = null;
        return true;
    }

    /// <summary>True when <paramref name="path"/> names a folder, pipe, device or socket; false for a regular file or nothing.</summary>
    private static bool IsSpecialFile(string path)
    {
        // Windows has no pipes or devices behind ordinary paths; a folder is all there can be.
        if (OperatingSystem.IsWindows()) return Directory.Exists(path);
        try
        {
            return UnixStatus.Stat(path, out var status) == 0 && (status.Mode & UnixStatus.TypeMask) != UnixStatus.RegularFile;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return Directory.Exists(path);
        }
    }

    /// <summary>
    /// The runtime's own stat() wrapper, which gives the same layout and type bits on every Unix;
    /// .NET has no public call that tells a pipe or a device from a regular file without opening it.
    /// </summary>
    private static class UnixStatus
    {
        public const int TypeMask = 0xF000;
        public const int RegularFile = 0x8000;

        [DllImport("libSystem.Native", EntryPoint = "SystemNative_Stat")]
        public static extern int Stat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, out Status status);

        /// <summary>Only the mode, after the leading flags, is read; the size leaves room for the rest of the runtime's record.</summary>
        [StructLayout(LayoutKind.Explicit, Size = 256)]
        public struct Status
        {
            [FieldOffset(4)] public int Mode;
        }
    }
}
