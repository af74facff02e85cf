using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Kalvex.Platform.Raylib;

/// <summary>
/// On Linux the sound library behind raylib (ALSA) prints a dozen lines to standard error for
/// every device it probes and does not find. While the sound device opens its printing is
/// swapped for nothing; the game says once itself when there is no sound device.
/// </summary>
internal static unsafe class AlsaErrorSilencer
{
    private const string Library = "libasound.so.2";

    /// <summary>Runs <paramref name="open"/> with ALSA's error printing off, when ALSA is there at all.</summary>
    public static void During(Action open)
    {
        var setHandler = FindSetHandler();
        if (setHandler == null)
        {
            open();
            return;
        }
        setHandler(&Ignore);
        try
        {
            open();
        }
        finally
        {
            // Null puts back ALSA's own printer, so later trouble with a working device still shows.
            setHandler(null);
        }
    }

    private static delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>, int> FindSetHandler()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad(Library, out var alsa)) return null;
        return NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out var export)
            ? (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>, int>)export
            : null;
    }

    // ALSA's handler is variadic; the extra arguments are the caller's to clean up, so ignoring them is safe.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Ignore(nint file, int line, nint function, int error, nint format)
    {
    }
}
