using System.Runtime.InteropServices;

namespace Kalvex.Platform.Application;

public enum OperatingSystemFamily
{
    Windows,
    MacOS,
    Linux,
    Other,
}

/// <summary>What the game may ask of the running application: to quit, and what it runs on.</summary>
public sealed class ApplicationControl
{
    /// <summary>Set by <see cref="Quit"/>; the host ends the loop after the current frame.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>The system the game runs on; a test sets another to play the game as it runs there.</summary>
    public OperatingSystemFamily OperatingSystem { get; set; } = Detect();

    public void Quit() => QuitRequested = true;

    private static OperatingSystemFamily Detect()
    {
        if (RuntimeInformation.IsOSPlatform(OSPlatform.Windows)) return OperatingSystemFamily.Windows;
        if (RuntimeInformation.IsOSPlatform(OSPlatform.OSX)) return OperatingSystemFamily.MacOS;
        if (RuntimeInformation.IsOSPlatform(OSPlatform.Linux)) return OperatingSystemFamily.Linux;
        return OperatingSystemFamily.Other;
    }
}
