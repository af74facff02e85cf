using Kalvex.Platform.Application;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Kalvex.Platform.Raylib;

/// <summary>
/// Screen settings of the raylib window. raylib does not list display modes, so the choices are
/// the common 16:9 and 16:10 sizes that fit the current monitor, plus the monitor's own size.
/// </summary>
public sealed class RaylibScreen : IScreen
{
    private static readonly (int W, int H)[] CommonSizes =
    {
        (1024, 576), (1280, 720), (1280, 800), (1366, 768), (1440, 900),
        (1600, 900), (1680, 1050), (1920, 1080), (1920, 1200), (2560, 1440), (3840, 2160),
    };

    private readonly List<Resolution> _resolutions = new();
    private int _vSync = 1;
    private int _targetFrameRate = 60;

    public RaylibScreen() => ListResolutions();

    public IReadOnlyList<Resolution> Resolutions => _resolutions;

    public Resolution CurrentResolution => new(RL.GetScreenWidth(), RL.GetScreenHeight(), MonitorRefreshRate);

    public bool FullScreen
    {
        get => RL.IsWindowFullscreen();
        set
        {
            if (value != RL.IsWindowFullscreen()) RL.ToggleFullscreen();
        }
    }

    public int VSyncCount
    {
        get => _vSync;
        set
        {
            _vSync = value;
            if (value > 0) RL.SetWindowState(ConfigFlags.VSyncHint);
            else RL.ClearWindowState(ConfigFlags.VSyncHint);
        }
    }

    public int TargetFrameRate
    {
        get => _targetFrameRate;
        set
        {
            _targetFrameRate = value;
            RL.SetTargetFPS(Math.Max(value, 0));
        }
    }

    public int QualityLevel { get; set; }

    /// <summary>Kept for the settings; the desktop window does not stop the display from sleeping.</summary>
    public int SleepTimeout { get; set; } = -1;

    public bool IsFocused => RL.IsWindowFocused();

    public bool IsMinimized => RL.IsWindowMinimized();

    /// <summary>raylib cannot choose a refresh rate, so <paramref name="refreshRate"/> is not used.</summary>
    public void SetResolution(int width, int height, bool fullScreen, int refreshRate = 0)
    {
        // Leave full screen first so the window size applies to the window, not the mode.
        if (RL.IsWindowFullscreen()) RL.ToggleFullscreen();
        RL.SetWindowSize(width, height);
        if (fullScreen) RL.ToggleFullscreen();
    }

    /// <summary>The window's place and size now; null while it is full screen or minimised, which are not worth remembering.</summary>
    public WindowPlacement? WindowedPlacement
    {
        get
        {
            if (RL.IsWindowFullscreen() || RL.IsWindowMinimized()) return null;
            var position = RL.GetWindowPosition();
            return new WindowPlacement((int)position.X, (int)position.Y, RL.GetScreenWidth(), RL.GetScreenHeight());
        }
    }

    /// <summary>Puts the window where an earlier run left it, when that lies wholly on a connected monitor; false (changing nothing) otherwise.</summary>
    public bool Restore(WindowPlacement placement)
    {
        var monitors = new List<RectInt>();
        for (var i = 0; i < RL.GetMonitorCount(); i++)
        {
            var origin = RL.GetMonitorPosition(i);
            monitors.Add(new RectInt((int)origin.X, (int)origin.Y, RL.GetMonitorWidth(i), RL.GetMonitorHeight(i)));
        }
        if (!placement.FitsOn(monitors)) return false;
        RL.SetWindowSize(placement.Width, placement.Height);
        RL.SetWindowPosition(placement.X, placement.Y);
        return true;
    }

    private static int MonitorRefreshRate => RL.GetMonitorRefreshRate(RL.GetCurrentMonitor());

    private void ListResolutions()
    {
        var monitor = RL.GetCurrentMonitor();
        int maxW = RL.GetMonitorWidth(monitor), maxH = RL.GetMonitorHeight(monitor);
        var hz = RL.GetMonitorRefreshRate(monitor);
        foreach (var (w, h) in CommonSizes)
            if (w <= maxW && h <= maxH && !(w == maxW && h == maxH)) _resolutions.Add(new Resolution(w, h, hz));
        if (maxW > 0 && maxH > 0) _resolutions.Add(new Resolution(maxW, maxH, hz));
    }
}
