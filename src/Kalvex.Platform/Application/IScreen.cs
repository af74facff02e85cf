namespace Kalvex.Platform.Application;

/// <summary>A display mode: size in pixels and refresh rate in hertz (0 when unknown).</summary>
public readonly record struct Resolution(int Width, int Height, int RefreshRate)
{
    public override string ToString() => RefreshRate > 0 ? $"{Width} x {Height} @ {RefreshRate}Hz" : $"{Width} x {Height}";
}

/// <summary>The values of <see cref="IScreen.SleepTimeout"/> that are not a number of seconds.</summary>
public static class SleepTimeouts
{
    public const int NeverSleep = -1;
    public const int SystemSetting = -2;
}

/// <summary>The screen settings the game's display options change.</summary>
public interface IScreen
{
    /// <summary>Modes the player can choose, smallest first.</summary>
    IReadOnlyList<Resolution> Resolutions { get; }

    /// <summary>The window's size now, with the display's refresh rate.</summary>
    Resolution CurrentResolution { get; }

    /// <summary>Switches between the window and full screen, at the size last set (the monitor's own until one is).</summary>
    bool FullScreen { get; set; }

    /// <summary>
    /// Windowed: resizes the window and keeps it on its monitor. Full screen: switches the display
    /// to that mode. A refresh rate of 0 keeps the display's.
    /// </summary>
    void SetResolution(int width, int height, bool fullScreen, int refreshRate = 0);

    /// <summary>0 = off; 1 = wait for every vertical blank.</summary>
    int VSyncCount { get; set; }

    /// <summary>Frames per second the loop aims for; 0 or less = as fast as possible.</summary>
    int TargetFrameRate { get; set; }

    /// <summary>Seconds of no input before the display may sleep, or one of <see cref="SleepTimeouts"/>.</summary>
    int SleepTimeout { get; set; }

    /// <summary>The window has the keyboard focus; a level pauses when it loses it.</summary>
    bool IsFocused { get; }

    /// <summary>The window is minimised (iconified); a level pauses then too.</summary>
    bool IsMinimized { get; }
}
