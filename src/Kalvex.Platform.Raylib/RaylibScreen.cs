using Kalvex.Platform.Application;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Kalvex.Platform.Raylib;

/// <summary>
/// Screen settings of the raylib window. raylib does not list display modes nor choose a refresh
/// rate, so the choices are the common sizes that fit the monitor the window opened on, plus the
/// monitor's own size, all at the monitor's refresh rate. Full screen switches the monitor to the
/// size last set (its own until one is); leaving it gives back a window on the monitor. Create it
/// while the window is a window, so the monitor's own mode is read and not a full-screen one.
/// </summary>
public sealed class RaylibScreen : IScreen
{
    private readonly Resolution _monitor;
    private readonly List<Resolution> _resolutions;
    private Resolution? _chosen;
    private WindowPlacement? _window;
    private int _vSync = 1;
    private int _targetFrameRate = 60;

    public RaylibScreen()
    {
        var monitor = RL.GetCurrentMonitor();
        _monitor = new Resolution(RL.GetMonitorWidth(monitor), RL.GetMonitorHeight(monitor), RL.GetMonitorRefreshRate(monitor));
        _resolutions = DisplayModes.CommonFor(_monitor);
    }

    public IReadOnlyList<Resolution> Resolutions => _resolutions;

    public Resolution CurrentResolution => new(RL.GetScreenWidth(), RL.GetScreenHeight(), RL.GetMonitorRefreshRate(RL.GetCurrentMonitor()));

    public bool FullScreen
    {
        get => RL.IsWindowFullscreen();
        set
        {
            if (value == RL.IsWindowFullscreen()) return;
            if (value) EnterFullScreen();
            else LeaveFullScreen();
        }
    }

    /// <summary>raylib waits for one vertical blank at most, so any count above 0 is 1.</summary>
    public int VSyncCount
    {
        get => _vSync;
        set
        {
            _vSync = Math.Max(value, 0);
            if (value > 0) RL.SetWindowState(ConfigFlags.VSyncHint);
            else RL.ClearWindowState(ConfigFlags.VSyncHint);
        }
    }

    /// <summary>Paces the loop with vertical sync on too, so a driver that ignores vertical sync still keeps to it.</summary>
    public int TargetFrameRate
    {
        get => _targetFrameRate;
        set
        {
            _targetFrameRate = value;
            RL.SetTargetFPS(Math.Max(value, 0));
        }
    }

    /// <summary>Kept for the settings; a desktop window does not keep the display awake nor let it sleep sooner.</summary>
    public int SleepTimeout { get; set; } = SleepTimeouts.NeverSleep;

    public bool IsFocused => RL.IsWindowFocused();

    public bool IsMinimized => RL.IsWindowMinimized();

    /// <summary>The refresh rate is kept with the size but not applied: raylib switches modes at the monitor's rate.</summary>
    public void SetResolution(int width, int height, bool fullScreen, int refreshRate = 0)
    {
        if (width <= 0 || height <= 0) return;
        _chosen = new Resolution(width, height, refreshRate > 0 ? refreshRate : _monitor.RefreshRate);
        if (fullScreen)
        {
            // A mode change in full screen goes through the window, so the size applies to the mode.
            if (RL.IsWindowFullscreen()) RL.ToggleFullscreen();
            else _window = WindowedPlacement;
            SwitchToFullScreen(width, height);
            return;
        }
        if (RL.IsWindowFullscreen()) RL.ToggleFullscreen();
        PlaceWindow(width, height);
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
        for (var i = 0; i < RL.GetMonitorCount(); i++) monitors.Add(MonitorArea(i));
        if (!placement.FitsOn(monitors)) return false;
        RL.SetWindowSize(placement.Width, placement.Height);
        RL.SetWindowPosition(placement.X, placement.Y);
        return true;
    }

    private void EnterFullScreen()
    {
        _window = WindowedPlacement;
        var mode = _chosen ?? _monitor;
        SwitchToFullScreen(mode.Width, mode.Height);
    }

    /// <summary>raylib takes the full-screen mode from the window's size.</summary>
    private static void SwitchToFullScreen(int width, int height)
    {
        RL.SetWindowSize(width, height);
        RL.ToggleFullscreen();
    }

    /// <summary>
    /// Back to a window at the size last set, where the window was before. A size as large as the
    /// monitor would put the title bar out of reach, so then the window's earlier size comes back.
    /// </summary>
    private void LeaveFullScreen()
    {
        RL.ToggleFullscreen();
        var (width, height) = _chosen is { } c && c.Width < _monitor.Width && c.Height < _monitor.Height ? (c.Width, c.Height)
            : _window is { } w ? (w.Width, w.Height)
            : (RaylibGraphicsDevice.DefaultWidth, RaylibGraphicsDevice.DefaultHeight);
        if (_window is { } before) RL.SetWindowPosition(before.X, before.Y);
        PlaceWindow(width, height);
    }

    /// <summary>Resizes the window and moves it, where needed, so it lies wholly on its monitor.</summary>
    private static void PlaceWindow(int width, int height)
    {
        var position = RL.GetWindowPosition();
        var placed = new WindowPlacement((int)position.X, (int)position.Y, width, height).KeptOn(MonitorArea(RL.GetCurrentMonitor()));
        RL.SetWindowSize(placed.Width, placed.Height);
        RL.SetWindowPosition(placed.X, placed.Y);
    }

    private static RectInt MonitorArea(int monitor)
    {
        var origin = RL.GetMonitorPosition(monitor);
        return new RectInt((int)origin.X, (int)origin.Y, RL.GetMonitorWidth(monitor), RL.GetMonitorHeight(monitor));
    }
}
