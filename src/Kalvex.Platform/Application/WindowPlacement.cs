using Kalvex.Platform.Storage;

namespace Kalvex.Platform.Application;

/// <summary>
/// Where the window was and how big, in desktop pixels, kept in the preference store so the next
/// run opens it there. It is restored only when it lies wholly on one connected monitor, so a
/// window last seen on a monitor that is gone does not open out of reach.
/// </summary>
public readonly record struct WindowPlacement(int X, int Y, int Width, int Height)
{
    public const string XKey = "WindowX";
    public const string YKey = "WindowY";
    public const string WidthKey = "WindowWidth";
    public const string HeightKey = "WindowHeight";

    /// <summary>The placement saved by an earlier run; null when none was saved.</summary>
    public static WindowPlacement? Load(PreferenceStore preferences)
    {
        if (!preferences.HasKey(XKey) || !preferences.HasKey(YKey) || !preferences.HasKey(WidthKey) || !preferences.HasKey(HeightKey))
            return null;
        return new WindowPlacement(preferences.GetInt(XKey), preferences.GetInt(YKey), preferences.GetInt(WidthKey), preferences.GetInt(HeightKey));
    }

    public void Save(PreferenceStore preferences)
    {
        preferences.SetInt(XKey, X);
        preferences.SetInt(YKey, Y);
        preferences.SetInt(WidthKey, Width);
        preferences.SetInt(HeightKey, Height);
    }

    public override string ToString() => $"{Width} x {Height} at {X},{Y}";

    /// <summary>
    /// The same window moved, and shrunk where it is larger, so that it lies wholly on
    /// <paramref name="monitor"/>: a window resized near a monitor's edge stays in reach.
    /// </summary>
    public WindowPlacement KeptOn(RectInt monitor)
    {
        var width = Math.Min(Width, monitor.Width);
        var height = Math.Min(Height, monitor.Height);
        return new WindowPlacement(
            Math.Clamp(X, monitor.X, monitor.X + monitor.Width - width),
            Math.Clamp(Y, monitor.Y, monitor.Y + monitor.Height - height),
            width, height);
    }

    /// <summary>True when the window has a size and lies wholly inside one of <paramref name="monitors"/> (desktop pixels).</summary>
    public bool FitsOn(IReadOnlyList<RectInt> monitors)
    {
        if (Width <= 0 || Height <= 0) return false;
        foreach (var m in monitors)
            if (X >= m.X && Y >= m.Y && X + Width <= m.X + m.Width && Y + Height <= m.Y + m.Height) return true;
        return false;
    }
}
