namespace Kalvex.Platform.Application;

/// <summary>
/// A screen that only remembers what it is told, for runs without a window. It offers exactly the
/// modes it is given (duplicates too, as some drivers report them); tests set its focus and
/// minimised state and read back what the game asked for.
/// </summary>
public sealed class HeadlessScreen : IScreen
{
    /// <summary>What a headless run offers: the common sizes of a 1920×1080 monitor at 60 Hz.</summary>
    public static readonly IReadOnlyList<Resolution> DefaultModes = DisplayModes.CommonFor(new Resolution(1920, 1080, 60));

    private readonly IReadOnlyList<Resolution> _modes;

    public HeadlessScreen(IReadOnlyList<Resolution>? modes = null)
    {
        _modes = modes ?? DefaultModes;
        CurrentResolution = new Resolution(1280, 720, 60);
    }

    public IReadOnlyList<Resolution> Resolutions => _modes;
    public Resolution CurrentResolution { get; private set; }
    public bool FullScreen { get; set; }
    public int VSyncCount { get; set; } = 1;
    public int TargetFrameRate { get; set; } = 60;
    public int SleepTimeout { get; set; } = SleepTimeouts.NeverSleep;
    public bool IsFocused { get; set; } = true;
    public bool IsMinimized { get; set; }

    /// <summary>Every <see cref="SetResolution"/> call in order, with the full-screen state it asked for.</summary>
    public List<(Resolution Resolution, bool FullScreen)> Requests { get; } = new();

    public void SetResolution(int width, int height, bool fullScreen, int refreshRate = 0)
    {
        var resolution = new Resolution(width, height, refreshRate > 0 ? refreshRate : CurrentResolution.RefreshRate);
        Requests.Add((resolution, fullScreen));
        CurrentResolution = resolution;
        FullScreen = fullScreen;
    }
}
