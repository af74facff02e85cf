/*
 * Checks how a JSON font file becomes a BitmapFont with its texture, and how faults in the file
 * are reported. Some tests put a file into a ContentFolder and open it as a library, which covers
 * finding the font by name and prefixing problems with the file's path. The others call Read,
 * which hands JSON text straight to BitmapFontLoader and returns the problems with their paths
 * inside the document. A fault does not throw: it adds a problem, and the font is still built
 * where enough of it is usable.
 */
using System.Text.Json;
using Kalvex.Platform.Content;
using Kalvex.Platform.Rendering;
using Kalvex.Platform.Tests.Content;

namespace Kalvex.Platform.Tests.Fonts;

public class BitmapFontLoaderTests
{
    [Fact]
    public void AFontFilePacksItsGlyphsIntoOneWhiteTexture()
    {
        using var folder = new ContentFolder().With("fonts/mini.json", MiniFont.Json);
        var library = folder.Open();

        var font = library.Assets.Find<BitmapFont>("mini");
        Assert.NotNull(font);
        Assert.Empty(library.Assets.Problems);
        Assert.Same(library.Assets.Find<Texture2D>("mini"), font.Texture);
        // MiniFont names no fallback and lists '?' last, so '?' is the default rather than the
        // first glyph.
        Assert.Equal((2, 4, '?'), (font.Height, font.GlyphCount, font.Fallback));
        // With no advance in the file, a glyph gets its width plus 1: 2 + 1 = 3 for 'a'. The 5 for
        // 'b' is written in the file.
        Assert.Equal(new Glyph(MiniFont.A, 3, true), font.GlyphFor('a'));
        Assert.Equal(new Glyph(MiniFont.B, 5, true), font.GlyphFor('b'));
        // Each glyph starts one clear pixel after the last: 'b' covers x 3 to 5, 6 is the gap and
        // the space starts at 7. A glyph without ink still gets its place and advance.
        Assert.Equal(new Glyph(new RectInt(7, 0, 1, 2), 2, false), font.GlyphFor(' '));

        // 'b' is "###" over "#.#": ink is opaque white, the rest and the gaps between glyphs are clear.
        var t = font.Texture;
        string Row(int y) => string.Concat(Enumerable.Range(0, 11).Select(x => t.GetPixel(x, y).A == 255 ? '#' : '.'));
        Assert.Equal(("#..###...#.", "##.#.#....."), (Row(0), Row(1)));
        Assert.Equal(new Color32(255, 255, 255), t.GetPixel(3, 0));
        Assert.True(t.Version > 0);
    }

    /// <summary>
    /// A capital G in a case stands for a valid one-row '?' glyph and is replaced before reading,
    /// so a case must not use that letter for anything else. Cases of height 2 spell out their '?'
    /// because G has only one row. Each document may hold just one reportable fault, since the test
    /// expects a single problem.
    /// </summary>
    [Theory]
    [InlineData("""[]""", "$", "expected an object")]
    [InlineData("""{ "glyphs": [] }""", "$.height", "positive whole number")]
    [InlineData("""{ "height": 1.5, "glyphs": [] }""", "$.height", "positive whole number")]
    [InlineData("""{ "height": 1, "glyphs": [ G ], "size": 3 }""", "$.size", "unknown setting 'size'")]
    [InlineData("""{ "height": 1, "glyphs": [] }""", "$.glyphs", "no glyphs")]
    [InlineData("""{ "height": 1, "glyphs": {} }""", "$.glyphs", "expected a list of glyphs")]
    [InlineData("""{ "height": 1, "glyphs": [ "?", G ] }""", "$.glyphs[0]", "expected a glyph")]
    [InlineData("""{ "height": 1, "glyphs": [ G, { "char": "ab", "rows": ["#"] } ] }""", "$.glyphs[1].char", "one character")]
    [InlineData("""{ "height": 1, "glyphs": [ G, { "char": "a", "rows": ["#"], "colour": 1 } ] }""", "$.glyphs[1].colour", "unknown setting")]
    [InlineData("""{ "height": 2, "glyphs": [ { "char": "?", "rows": ["#", "#"] }, { "char": "a", "rows": ["#"] } ] }""", "$.glyphs[1].rows", "expected 2 rows, found 1")]
    [InlineData("""{ "height": 2, "glyphs": [ { "char": "?", "rows": ["#", "#"] }, { "char": "a", "rows": ["##", "#"] } ] }""", "$.glyphs[1].rows[1]", "row has 1 characters, the first has 2")]
    [InlineData("""{ "height": 2, "glyphs": [ { "char": "?", "rows": ["#", "#"] }, { "char": "a", "rows": ["#.", "x#"] } ] }""", "$.glyphs[1].rows[1]", "character 'x' at column 0")]
    [InlineData("""{ "height": 2, "glyphs": [ { "char": "?", "rows": ["#", "#"] }, { "char": "a", "rows": ["#", 5] } ] }""", "$.glyphs[1].rows[1]", "expected a row")]
    [InlineData("""{ "height": 1, "glyphs": [ G, { "char": "a", "rows": ["#"], "advance": -1 } ] }""", "$.glyphs[1].advance", "0 or more")]
    [InlineData("""{ "height": 1, "glyphs": [ G, { "char": "?", "rows": ["#"] } ] }""", "$.glyphs[1].char", "'?' is already drawn at $.glyphs[0]")]
    [InlineData("""{ "height": 1, "fallback": "#", "glyphs": [ G ] }""", "$.fallback", "no glyph '#'")]
    [InlineData("""{ "height": 1, "fallback": 7, "glyphs": [ G ] }""", "$.fallback", "expected one character")]
    public void ProblemsNameTheirPlaceInTheFile(string json, string path, string message)
    {
        var problems = Read(json.Replace("G", """{ "char": "?", "rows": ["#"] }"""), out _);
        var problem = Assert.Single(problems);
        // The path must match exactly, while the message need only contain the given words.
        Assert.Equal(path, problem.Path);
        Assert.Contains(message, problem.Message);
    }

    [Fact]
    public void AFaultyGlyphIsLeftOutAndTheRestOfTheFontStillLoads()
    {
        var problems = Read("""
            { "height": 1, "fallback": "!", "glyphs": [
              { "char": "a", "rows": ["##"] },
              { "char": "b", "rows": ["#", "#"] },
              { "char": "c", "rows": ["#"], "advance": "wide" },
            ] }
            """, out var font);

        // Problems come in reading order, glyphs first and then the fallback, which can only be
        // checked once the glyphs are known.
        Assert.Equal(new[] { "$.glyphs[1].rows", "$.glyphs[2].advance", "$.fallback" }, problems.Select(p => p.Path));
        Assert.NotNull(font);
        // Wrong rows cost 'b' its place in the font, but a wrong advance costs 'c' only that
        // setting, so 'a' and 'c' remain.
        Assert.Equal(2, font.GlyphCount);
        Assert.False(font.Contains('b'));
        Assert.Equal(2, font.GlyphFor('c').Advance); // the usual width + 1
        Assert.Equal('a', font.Fallback); // the first glyph stands in when the fallback is missing
    }

    [Fact]
    public void LoadingProblemsNameTheFontFile()
    {
        using var folder = new ContentFolder().With("fonts/broken.json", """{ "height": 0, "glyphs": [] }""");
        // The empty glyph list is a fault as well, but the wrong height is the only one reported.
        var problem = Assert.Single(folder.Open().Assets.Problems);
        Assert.Equal("fonts/broken.json: $.height: expected the glyphs' height in pixels, a positive whole number", problem.ToString());
    }

    /// <summary>
    /// Gives font as null when the JSON yields no font, and throws if it yields more than one.
    /// </summary>
    private static IReadOnlyList<ContentProblem> Read(string json, out BitmapFont? font)
    {
        var problems = new ContentProblems("fonts/test.json");
        using var document = JsonDocument.Parse(json, ContentJson.Options);
        // The loader returns a sequence of assets. SingleOrDefault runs through it here, while the
        // document is still open and before the problems are handed back.
        font = BitmapFontLoader.Read("test", document.RootElement, problems).OfType<BitmapFont>().SingleOrDefault();
        return problems.Items;
    }
}
