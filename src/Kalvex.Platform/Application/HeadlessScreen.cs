namespace Kalvex.Platform.Application;

/// <summary>A screen that only remembers what it is told, for runs without a window; tests set its focus and minimised state.</summary>
public sealed class HeadlessScreen : IScreen
{
    private static readonly Resolution[] Modes =
    {
        new(1280, 720, 60),
        new(1600, 900, 60),
        new(1920, 1080, 60),
    };

    public IReadOnlyList<Resolution> Resolutions => Modes;
    public Resolution CurrentResolution { get; private set; } = Modes[0];
    public bool FullScreen { get; set; }
    public int VSyncCount { get; set; } = 1;
    public int TargetFrameRate { get; set; } = 60;
    public int QualityLevel { get; set; }
    public int SleepTimeout { get; set; } = -1;
    public bool IsFocused { get; set; } = true;
    public bool IsMinimized { get; set; }

    public void SetResolution(int width, int height, bool fullScreen, int refreshRate = 0)
    {
        CurrentResolution = new Resolution(width, height, refreshRate > 0 ? refreshRate : CurrentResolution.RefreshRate);
        FullScreen = fullScreen;
    }
}
