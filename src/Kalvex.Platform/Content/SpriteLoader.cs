/*
 * Turns character-grid images into one texture and the sprites cut from it. Read collects the
 * palette and the frames, takes the image size from the first frame, paints the frames side by
 * side and then makes one sprite per frame. Most mistakes in the art are reported and loading
 * continues with clipped or transparent pixels. No usable frame, or a first frame without any
 * pixels, gives an empty list.
 */
using System.Numerics;
using System.Text.Json;
using Kalvex.Platform.Rendering;

namespace Kalvex.Platform.Content;

/// <summary>
/// Pixel art written as text in sprites/*.json:
/// <code>
/// {
///   "pixelsPerUnit": 16,          // default 16
///   "pivot": [0.5, 0],            // fractions of the image, default [0.5, 0.5]
///   "border": [2, 2, 2, 2],       // optional nine-slice border in pixels: left, bottom, right, top
///   "palette": { "g": "#4caf50", "d": "#5a3a22cc" },
///   "rows": [ "gggg", ".dd." ]    // or "frames": [ [rows...], [rows...] ]
/// }
/// </code>
/// "." is always transparent. One image becomes the sprite named after the file; frames become
/// "name_0", "name_1", ... cut from one texture (named after the file) that holds them side by side.
/// </summary>
public sealed class SpriteLoader : IAssetLoader
{
    public const char Transparent = '.';
    private static readonly string[] Settings = { "pixelsPerUnit", "pivot", "border", "palette", "rows", "frames" };

    public string Folder => "sprites";
    public string Extension => ".json";

    public IReadOnlyList<Asset> Load(AssetFile file)
    {
        using var document = ContentJson.Load(file.FullPath, file.Problems);
        return document == null ? Array.Empty<Asset>() : Read(file.Name, document.RootElement, file.Problems);
    }

    /// <summary>The texture and sprites described by one sprite file.</summary>
    public static IReadOnlyList<Asset> Read(string name, JsonElement root, ContentProblems problems)
    {
        // An empty result here, or for a missing frame list below, comes with no assets at all,
        // not even a texture.
        if (!ContentJson.OpenSettings(root, "$", Settings, problems)) return Array.Empty<Asset>();

        var palette = ReadPalette(root, problems);
        var frames = ReadFrames(root, problems);
        if (frames.Count == 0) return Array.Empty<Asset>();

        // The first frame sets the size for all: its row count and its widest row.
        var height = frames[0].Rows.Count;
        var width = 0;
        foreach (var row in frames[0].Rows) width = Math.Max(width, row.Length);
        // A frame of another size is reported but still used. Paint cuts it to the first frame's
        // size or leaves the rest transparent, so the sprite rectangles stay regular.
        for (var f = 1; f < frames.Count; f++)
            if (frames[f].Rows.Count != height || Widest(frames[f].Rows) != width)
                problems.Add(frames[f].Path, $"frame size differs from the first frame ({width}x{height})");
        // Tested before the texture is created, so its width and height are both at least 1.
        if (width == 0 || height == 0)
        {
            problems.Add(frames[0].Path, "the image is empty");
            return Array.Empty<Asset>();
        }

        var texture = new Texture2D(width * frames.Count, height) { Name = name };
        // Frame f starts at column f * width; with frames 4 pixels wide the third one fills
        // columns 8 to 11.
        for (var f = 0; f < frames.Count; f++) Paint(texture, f * width, width, height, frames[f], palette, problems);
        // Called once, after all frames are painted and before the sprites are made.
        texture.MarkChanged();

        var pixelsPerUnit = ReadFloat(root, "pixelsPerUnit", 16f, problems);
        var pivot = ReadVector(root, "pivot", 2, problems) is { } p ? new Vector2(p[0], p[1]) : new Vector2(0.5f, 0.5f);
        var border = ReadVector(root, "border", 4, problems) is { } b ? new Vector4(b[0], b[1], b[2], b[3]) : Vector4.Zero;

        var assets = new List<Asset> { texture };
        for (var f = 0; f < frames.Count; f++)
        {
            // The form of the file decides the name, not the number of frames: a "frames" list
            // holding a single frame still gives "name_0".
            var spriteName = frames.Count == 1 && !root.TryGetProperty("frames", out _) ? name : $"{name}_{f}";
            // The rectangle uses the same left offset as Paint did; the two must change together.
            assets.Add(new Sprite(texture, new RectInt(f * width, 0, width, height), pivot, pixelsPerUnit) { Name = spriteName, Border = border });
        }
        return assets;
    }

    /// <summary>
    /// The path is kept with the rows so that problems found while painting can still name the
    /// place in the file.
    /// </summary>
    private sealed record Frame(List<string> Rows, string Path);

    /// <summary>
    /// Starts with the transparent character and adds the valid entries. Without a "palette" only
    /// that character is known, and any other one is reported in Paint.
    /// </summary>
    private static Dictionary<char, Color32> ReadPalette(JsonElement root, ContentProblems problems)
    {
        var palette = new Dictionary<char, Color32> { [Transparent] = Color32.Transparent };
        if (!root.TryGetProperty("palette", out var e)) return palette;
        if (e.ValueKind != JsonValueKind.Object)
        {
            problems.Add("$.palette", "expected an object of characters to colours");
            return palette;
        }
        foreach (var entry in e.EnumerateObject())
        {
            var path = ContentJson.Property("$.palette", entry.Name);
            // The transparent character is refused as a key, so its entry cannot be overwritten.
            if (entry.Name.Length != 1 || entry.Name[0] == Transparent)
            {
                problems.Add(path, $"palette keys are single characters other than '{Transparent}'");
                continue;
            }
            if (entry.Value.ValueKind != JsonValueKind.String || !Color.TryParseHex(entry.Value.GetString()!, out var color))
            {
                problems.Add(path, "expected a colour \"#RRGGBB\" or \"#RRGGBBAA\"");
                continue;
            }
            var (r, g, b, a) = color.ToBytes();
            // Assigning by key means that a character listed twice takes the later colour.
            palette[entry.Name[0]] = new Color32(r, g, b, a);
        }
        return palette;
    }

    private static List<Frame> ReadFrames(JsonElement root, ContentProblems problems)
    {
        var frames = new List<Frame>();
        var hasRows = root.TryGetProperty("rows", out var rows);
        var hasFrames = root.TryGetProperty("frames", out var list);
        // Equal flags mean that both settings are given or neither is; both cases are refused.
        if (hasRows == hasFrames)
        {
            problems.Add("$", "give either \"rows\" or \"frames\"");
            return frames;
        }
        if (hasRows)
        {
            if (ReadRows(rows, "$.rows", problems) is { } single) frames.Add(single);
            return frames;
        }
        if (list.ValueKind != JsonValueKind.Array || list.GetArrayLength() == 0)
        {
            problems.Add("$.frames", "expected a list of frames, each a list of rows");
            return frames;
        }
        var i = 0;
        // A frame that is not a list is left out, and the ones after it move up in the sprite
        // numbering. The index still advances, so problem paths keep to the file's count.
        foreach (var frame in list.EnumerateArray())
            if (ReadRows(frame, ContentJson.Index("$.frames", i++), problems) is { } f) frames.Add(f);
        return frames;
    }

    private static Frame? ReadRows(JsonElement e, string path, ContentProblems problems)
    {
        if (e.ValueKind != JsonValueKind.Array)
        {
            problems.Add(path, "expected a list of rows of characters");
            return null;
        }
        var rows = new List<string>();
        foreach (var row in e.EnumerateArray())
        {
            if (row.ValueKind != JsonValueKind.String)
            {
                problems.Add(ContentJson.Index(path, rows.Count), "expected a row of characters");
                // The empty row holds the place of the bad one, so the rows below stay at their
                // height and rows.Count stays equal to the index in the file.
                rows.Add("");
            }
            else rows.Add(row.GetString()!);
        }
        var width = Widest(rows);
        // Uneven rows are reported but kept as they are: next to a row of 4, a row of 3 leaves its
        // last pixel transparent.
        for (var y = 0; y < rows.Count; y++)
            if (rows[y].Length != width)
                problems.Add(ContentJson.Index(path, y), $"row has {rows[y].Length} characters, the widest has {width}");
        return new Frame(rows, path);
    }

    /// <summary>Writes one frame into the texture; short rows and unknown characters stay transparent.</summary>
    private static void Paint(Texture2D texture, int left, int width, int height, Frame frame, Dictionary<char, Color32> palette, ContentProblems problems)
    {
        // Both loops stop at the smaller of the common size and the frame's own size, so a larger
        // frame cannot spill into its neighbour or past the texture.
        for (var y = 0; y < Math.Min(height, frame.Rows.Count); y++)
        {
            var row = frame.Rows[y];
            for (var x = 0; x < Math.Min(width, row.Length); x++)
            {
                // The first row of text goes to y 0 of the texture. An unknown character gets a
                // problem for each pixel it appears at.
                if (palette.TryGetValue(row[x], out var color)) texture.SetPixel(left + x, y, color);
                else problems.Add(ContentJson.Index(frame.Path, y), $"character '{row[x]}' at column {x} is not in the palette");
            }
        }
    }

    /// <summary>
    /// Gives 0 for an empty list, which Read treats as an empty image.
    /// </summary>
    private static int Widest(List<string> rows)
    {
        var width = 0;
        foreach (var row in rows) width = Math.Max(width, row.Length);
        return width;
    }

    private static float ReadFloat(JsonElement root, string name, float fallback, ContentProblems problems)
    {
        if (!root.TryGetProperty(name, out var e)) return fallback;
        // Zero and negative numbers are refused along with other kinds of value, and the fallback
        // is used instead.
        if (e.ValueKind == JsonValueKind.Number && e.GetSingle() > 0) return e.GetSingle();
        problems.Add("$." + name, "expected a positive number");
        return fallback;
    }

    /// <summary>
    /// Returns null both when the setting is absent and when it is bad; only the second adds a
    /// problem, and the caller puts in its default either way.
    /// </summary>
    private static float[]? ReadVector(JsonElement root, string name, int length, ContentProblems problems)
    {
        if (!root.TryGetProperty(name, out var e)) return null;
        if (e.ValueKind == JsonValueKind.Array && e.GetArrayLength() == length)
        {
            var values = new float[length];
            var ok = true;
            for (var i = 0; i < length; i++)
            {
                // Once an element is not a number, ok stays false and no later one is read, as
                // GetSingle throws on other kinds. The list is accepted whole or not at all.
                ok &= e[i].ValueKind == JsonValueKind.Number;
                if (ok) values[i] = e[i].GetSingle();
            }
            if (ok) return values;
        }
        problems.Add("$." + name, $"expected a list of {length} numbers");
        return null;
    }
}
