namespace Kalvex.Platform.Application;

/// <summary>The list of display modes a player chooses from.</summary>
public static class DisplayModes
{
    /// <summary>The sizes offered when the system cannot list its modes: common 16:9 and 16:10 ones, and 4:3 for small monitors.</summary>
    private static readonly (int Width, int Height)[] CommonSizes =
    {
        (800, 600), (1024, 576), (1024, 768), (1280, 720), (1280, 800), (1366, 768), (1440, 900),
        (1600, 900), (1680, 1050), (1920, 1080), (1920, 1200), (2560, 1440), (2560, 1600), (3840, 2160),
    };

    /// <summary>
    /// Each mode once, smallest first (by width, then height, then refresh rate), without modes of
    /// no size; so the last one is the largest and fastest.
    /// </summary>
    public static List<Resolution> Normalize(IEnumerable<Resolution> modes)
    {
        var list = new List<Resolution>();
        foreach (var mode in modes)
            if (mode.Width > 0 && mode.Height > 0 && !list.Contains(mode)) list.Add(mode);
        list.Sort(static (a, b) => a.Width != b.Width ? a.Width.CompareTo(b.Width)
            : a.Height != b.Height ? a.Height.CompareTo(b.Height)
            : a.RefreshRate.CompareTo(b.RefreshRate));
        return list;
    }

    /// <summary>The common sizes that fit on <paramref name="monitor"/>, and the monitor's own, all at its refresh rate.</summary>
    public static List<Resolution> CommonFor(Resolution monitor)
    {
        var modes = new List<Resolution> { monitor };
        foreach (var (width, height) in CommonSizes)
            if (width <= monitor.Width && height <= monitor.Height) modes.Add(new Resolution(width, height, monitor.RefreshRate));
        return Normalize(modes);
    }
}
