using System.Text.Json;
using Kalvex.Platform.Content;

namespace Kalvex.Platform.Rendering;

/// <summary>
/// Pixel fonts written as text in fonts/*.json:
/// <code>
/// {
///   "height": 10,                 // rows of every glyph
///   "fallback": "?",              // drawn for characters the font lacks; default "?"
///   "glyphs": [
///     { "char": "i", "rows": [ ".", "#", ".", "#", "#", "#", "#", "#", ".", "." ] },
///     { "char": " ", "rows": [ "..", ... ], "advance": 4 }   // default: width + 1
///   ]
/// }
/// </code>
/// "#" is ink and "." empty; a glyph is as wide as its rows. The glyphs are packed into one white
/// texture (named after the file, like the font) that text tints when it draws.
/// </summary>
public sealed class BitmapFontLoader : IAssetLoader
{
    public const char Ink = '#';
    public const char Empty = '.';
    /// <summary>
    /// Also the widest glyph ReadGlyph accepts, so a glyph that starts a new shelf always fits on
    /// it.
    /// </summary>
    private const int TextureWidth = 256;
    private static readonly string[] Settings = { "height", "fallback", "glyphs" };
    private static readonly string[] GlyphSettings = { "char", "rows", "advance" };
    private static readonly Color32 InkColor = new(255, 255, 255);

    public string Folder => "fonts";
    public string Extension => ".json";

    public IReadOnlyList<Asset> Load(AssetFile file)
    {
        // The document is disposed when Load returns, so Read must copy out what the assets keep
        // and hold on to no JsonElement.
        using var document = ContentJson.Load(file.FullPath, file.Problems);
        return document == null ? Array.Empty<Asset>() : Read(file.Name, document.RootElement, file.Problems);
    }

    /// <summary>The font and its texture described by one font file; nothing when no glyph could be read.</summary>
    public static IReadOnlyList<Asset> Read(string name, JsonElement root, ContentProblems problems)
    {
        if (!ContentJson.OpenSettings(root, "$", Settings, problems)) return Array.Empty<Asset>();
        // Height is settled before the glyphs because every glyph's row count is checked against
        // it, and a positive height guarantees that each drawing has a first row.
        if (!root.TryGetProperty("height", out var h) || !IsWholeNumber(h, out var height) || height <= 0)
        {
            problems.Add("$.height", "expected the glyphs' height in pixels, a positive whole number");
            return Array.Empty<Asset>();
        }
        var drawings = ReadGlyphs(root, height, problems);
        // ReadGlyphs has already reported why the list is empty.
        if (drawings.Count == 0) return Array.Empty<Asset>();

        var texture = new Texture2D(TextureWidth, RowsNeeded(drawings, height)) { Name = name };
        var glyphs = Pack(drawings, texture, height);
        texture.MarkChanged();
        // The result must be a key of glyphs, because the BitmapFont constructor looks it up
        // directly and would throw on a missing one. The count check above makes drawings[0]
        // available.
        var fallback = ReadFallback(root, glyphs, drawings[0].Character, problems);
        return new Asset[] { texture, new BitmapFont(texture, height, glyphs, fallback) { Name = name } };
    }

    /// <summary>
    /// A glyph that passed the checks: as many rows as the font's height, all equally long and at
    /// most TextureWidth, and an advance of 0 or more.
    /// </summary>
    private sealed record Drawing(char Character, List<string> Rows, int Advance);

    private static List<Drawing> ReadGlyphs(JsonElement root, int height, ContentProblems problems)
    {
        var drawings = new List<Drawing>();
        if (!root.TryGetProperty("glyphs", out var list) || list.ValueKind != JsonValueKind.Array)
        {
            problems.Add("$.glyphs", "expected a list of glyphs");
            return drawings;
        }
        // Maps each character to the path of its first drawing, which wins; a repeat is reported
        // with that path and dropped, since Pack's Add would throw on it.
        var defined = new Dictionary<char, string>();
        var i = 0;
        foreach (var entry in list.EnumerateArray())
        {
            // The index also counts rejected entries, so the path matches the entry's place in the
            // file.
            var path = ContentJson.Index("$.glyphs", i++);
            if (ReadGlyph(entry, path, height, problems) is not { } drawing) continue;
            if (defined.TryGetValue(drawing.Character, out var first))
            {
                problems.Add(path + ".char", $"'{drawing.Character}' is already drawn at {first}");
                continue;
            }
            defined.Add(drawing.Character, path);
            drawings.Add(drawing);
        }
        if (drawings.Count == 0) problems.Add("$.glyphs", "the font has no glyphs");
        return drawings;
    }

    private static Drawing? ReadGlyph(JsonElement entry, string path, int height, ContentProblems problems)
    {
        if (entry.ValueKind != JsonValueKind.Object)
        {
            problems.Add(path, "expected a glyph: { \"char\": ..., \"rows\": [...] }");
            return null;
        }
        ContentJson.ReportUnknownSettings(entry, path, GlyphSettings, problems);
        // Length counts UTF-16 units, so a character that needs a surrogate pair, such as an
        // emoji, is refused; glyphs are keyed by a single char.
        if (!entry.TryGetProperty("char", out var c) || c.ValueKind != JsonValueKind.String || c.GetString()!.Length != 1)
        {
            problems.Add(path + ".char", "expected one character");
            return null;
        }
        var rows = ReadRows(entry, path + ".rows", height, problems);
        if (rows == null) return null;
        var width = rows[0].Length;
        if (width > TextureWidth)
        {
            problems.Add(path + ".rows", $"a glyph is at most {TextureWidth} pixels wide");
            return null;
        }
        var advance = width + 1;
        // A failed IsWholeNumber sets advance to 0, so the default is assigned again below. A bad
        // advance is reported but does not cost the font the glyph.
        if (entry.TryGetProperty("advance", out var a) && (!IsWholeNumber(a, out advance) || advance < 0))
        {
            problems.Add(path + ".advance", "expected a whole number of pixels, 0 or more");
            advance = width + 1;
        }
        return new Drawing(c.GetString()![0], rows, advance);
    }

    /// <summary>The rows of a glyph when they are all there and equally long; problems otherwise.</summary>
    private static List<string>? ReadRows(JsonElement entry, string path, int height, ContentProblems problems)
    {
        if (!entry.TryGetProperty("rows", out var list) || list.ValueKind != JsonValueKind.Array)
        {
            problems.Add(path, "expected a list of rows of characters");
            return null;
        }
        if (list.GetArrayLength() != height)
        {
            problems.Add(path, $"expected {height} rows, found {list.GetArrayLength()}");
            return null;
        }
        var rows = new List<string>(height);
        var ok = true;
        // The loop goes on after a bad row, so one load reports the problems of all rows.
        foreach (var row in list.EnumerateArray())
        {
            var rowPath = ContentJson.Index(path, rows.Count);
            var text = row.ValueKind == JsonValueKind.String ? row.GetString()! : null;
            // A row that is not a string is kept as an empty one, so rows.Count stays the index of
            // the next row and rows[0] exists for the length check.
            rows.Add(text ?? "");
            if (text == null) problems.Add(rowPath, "expected a row of characters");
            else if (text.Length != rows[0].Length) problems.Add(rowPath, $"row has {text.Length} characters, the first has {rows[0].Length}");
            else if (text.AsSpan().IndexOfAnyExcept(Ink, Empty) is var x and >= 0)
                problems.Add(rowPath, $"character '{text[x]}' at column {x} is neither '{Ink}' (ink) nor '{Empty}' (empty)");
            else continue;
            ok = false;
        }
        return ok ? rows : null;
    }

    private static bool IsWholeNumber(JsonElement e, out int value)
    {
        value = 0;
        // The kind is tested first because TryGetInt32 throws on anything but a number; it returns
        // false for 1.5 or a value beyond int.
        return e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out value);
    }

    /// <summary>
    /// A dry run of Pack's layout. With height 10 and three glyphs 100 wide, the first two start at
    /// 0 and 101; the third would end at 302, past 256, so it opens a second shelf and the texture
    /// gets 2 × 11 = 22 rows.
    /// </summary>
    private static int RowsNeeded(List<Drawing> drawings, int height)
    {
        var shelves = 1;
        var x = 0;
        foreach (var d in drawings)
        {
            var width = d.Rows[0].Length;
            // The gap after a glyph is not counted here, so a glyph may end exactly at the right
            // edge.
            if (x + width > TextureWidth)
            {
                shelves++;
                x = 0;
            }
            x += width + 1;
        }
        return shelves * (height + 1);
    }

    /// <summary>
    /// Places the glyphs on shelves from the top-left, one empty pixel apart so that no glyph's
    /// edge samples its neighbour, and paints their ink.
    /// </summary>
    private static Dictionary<char, Glyph> Pack(List<Drawing> drawings, Texture2D texture, int height)
    {
        var glyphs = new Dictionary<char, Glyph>(drawings.Count);
        int x = 0, y = 0;
        foreach (var d in drawings)
        {
            var width = d.Rows[0].Length;
            if (x + width > TextureWidth)
            {
                x = 0;
                y += height + 1;
            }
            // Stays false for a blank glyph such as a space, which BitmapFont then skips drawing
            // while still moving the pen.
            var hasInk = false;
            for (var row = 0; row < height; row++)
                for (var column = 0; column < width; column++)
                {
                    if (d.Rows[row][column] != Ink) continue;
                    texture.SetPixel(x + column, y + row, InkColor);
                    hasInk = true;
                }
            // The source rectangle leaves out the gap pixels.
            glyphs.Add(d.Character, new Glyph(new RectInt(x, y, width, height), d.Advance, hasInk));
            x += width + 1;
        }
        return glyphs;
    }

    /// <summary>The fallback character; when the font lacks it, <paramref name="first"/>, since any glyph is better than none.</summary>
    private static char ReadFallback(JsonElement root, Dictionary<char, Glyph> glyphs, char first, ContentProblems problems)
    {
        const char usual = '?';
        var fallback = usual;
        if (root.TryGetProperty("fallback", out var f))
        {
            // A malformed setting is reported and the usual character is tried instead; if the
            // font lacks that too, a second problem follows and the first glyph stands in.
            if (f.ValueKind == JsonValueKind.String && f.GetString()!.Length == 1) fallback = f.GetString()![0];
            else problems.Add("$.fallback", "expected one character");
        }
        if (glyphs.ContainsKey(fallback)) return fallback;
        problems.Add("$.fallback", $"the font has no glyph '{fallback}' to stand in for missing characters");
        return first;
    }
}
