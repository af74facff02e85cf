namespace Kalvex.Platform.Rendering;

/// <summary>How a nine-sliced picture is cut along one axis: two borders and the stretched middle.</summary>
internal static class NineSlice
{
    /// <summary>
    /// Fills <paramref name="edges"/> with the four edges of the three spans between
    /// <paramref name="from"/> and <paramref name="to"/>; borders that do not both fit shrink together.
    /// </summary>
    public static void Split(float from, float to, float firstBorder, float lastBorder, Span<float> edges)
    {
        var shrink = Math.Min(1f, Math.Abs(to - from) / Math.Max(firstBorder + lastBorder, 1e-6f));
        var direction = to >= from ? 1f : -1f;
        edges[0] = from;
        edges[1] = from + direction * firstBorder * shrink;
        edges[2] = to - direction * lastBorder * shrink;
        edges[3] = to;
    }
}
