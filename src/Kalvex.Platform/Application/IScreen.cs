namespace Kalvex.Platform.Application;

/// <summary>A display mode: size in pixels and refresh rate in hertz (0 when unknown).</summary>
public readonly record struct Resolution(int Width, int Height, int RefreshRate)
{
    public override string ToString() => RefreshRate > 0 ? $"{Width} x {Height} @ {RefreshRate}Hz" : $"{Width} x {Height}";
}

/// <summary>The screen settings the game's display options change.</summary>
public interface IScreen
{
    /// <summary>Modes the player can choose, smallest first.</summary>
    IReadOnlyList<Resolution> Resolutions { get; }

    /// <summary>The window's size now, with the display's refresh rate.</summary>
    Resolution CurrentResolution { get; }

    bool FullScreen { get; set; }

    /// <summary>Resizes the window (or the full-screen mode); a refresh rate of 0 keeps the display's.</summary>
    void SetResolution(int width, int height, bool fullScreen, int refreshRate = 0);

    /// <summary>0 = off; 1 = wait for every vertical blank.</summary>
    int VSyncCount { get; set; }

    /// <summary>Frames per second the loop aims for; 0 or less = as fast as possible.</summary>
    int TargetFrameRate { get; set; }

    /// <summary>Index into the project's quality level names.</summary>
    int QualityLevel { get; set; }

    /// <summary>Seconds of no input before the display may sleep; negative = never.</summary>
    int SleepTimeout { get; set; }

    /// <summary>The window has the keyboard focus; a level pauses when it loses it.</summary>
    bool IsFocused { get; }

    /// <summary>The window is minimised (iconified); a level pauses then too.</summary>
    bool IsMinimized { get; }
}
