namespace Kalvex.Platform.Tiles;

/// <summary>
/// Merges marked cells of a grid (x to the right, y up, cell (0,0) bottom-left) into few
/// rectangles, scanning from the top row down and left to right so the result is always the same.
/// </summary>
internal static class TileGridMerge
{
    /// <summary>
    /// Each unclaimed cell starts a run as wide as it goes; the run then grows downwards over rows
    /// whose run in that place has exactly the same span.
    /// </summary>
    public static void MergeBoxes(bool[,] cells, List<RectInt> boxes)
    {
        int width = cells.GetLength(0), height = cells.GetLength(1);
        var claimed = new bool[width, height];
        for (var y = height - 1; y >= 0; y--)
        {
            for (var x = 0; x < width; x++)
            {
                if (!Free(cells, claimed, x, y)) continue;
                var end = x;
                while (Free(cells, claimed, end + 1, y)) end++;
                var bottom = y;
                while (bottom > 0 && SameSpan(cells, claimed, x, end, bottom - 1)) bottom--;
                for (var cy = bottom; cy <= y; cy++)
                    for (var cx = x; cx <= end; cx++) claimed[cx, cy] = true;
                boxes.Add(new RectInt(x, bottom, end - x + 1, y - bottom + 1));
                x = end;
            }
        }
    }

    /// <summary>Horizontal runs of marked cells, one row high each.</summary>
    public static void MergeRows(bool[,] cells, List<RectInt> runs)
    {
        int width = cells.GetLength(0), height = cells.GetLength(1);
        for (var y = height - 1; y >= 0; y--)
        {
            for (var x = 0; x < width; x++)
            {
                if (!cells[x, y]) continue;
                var end = x;
                while (end + 1 < width && cells[end + 1, y]) end++;
                runs.Add(new RectInt(x, y, end - x + 1, 1));
                x = end;
            }
        }
    }

    private static bool Free(bool[,] cells, bool[,] claimed, int x, int y) =>
        x >= 0 && x < cells.GetLength(0) && cells[x, y] && !claimed[x, y];

    /// <summary>The free run of row <paramref name="y"/> around [start, end] is exactly [start, end].</summary>
    private static bool SameSpan(bool[,] cells, bool[,] claimed, int start, int end, int y)
    {
        if (Free(cells, claimed, start - 1, y) || Free(cells, claimed, end + 1, y)) return false;
        for (var x = start; x <= end; x++)
            if (!Free(cells, claimed, x, y)) return false;
        return true;
    }
}
