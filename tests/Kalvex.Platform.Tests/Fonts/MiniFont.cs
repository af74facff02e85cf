using System.Text.Json;
using Kalvex.Platform.Content;
using Kalvex.Platform.Rendering;

namespace Kalvex.Platform.Tests.Fonts;

/// <summary>
/// A two-pixel-high font small enough to reckon with by hand. Packed left to right one pixel apart:
/// 'a' at x 0 (2 wide, advance 3), 'b' at x 3 (3 wide, advance 5), ' ' at x 7 (1 wide, no ink),
/// '?' at x 9 (1 wide), the fallback.
/// </summary>
public static class MiniFont
{
    public const string Json = """
        {
          "height": 2,
          "glyphs": [
            { "char": "a", "rows": [ "#.", "##" ] },
            { "char": "b", "rows": [ "###", "#.#" ], "advance": 5 },
            { "char": " ", "rows": [ ".", "." ] },
            { "char": "?", "rows": [ "#", "." ] },
          ]
        }
        """;

    public static readonly RectInt A = new(0, 0, 2, 2);
    public static readonly RectInt B = new(3, 0, 3, 2);
    public static readonly RectInt Question = new(9, 0, 1, 2);

    public static BitmapFont Create()
    {
        var problems = new ContentProblems("fonts/mini.json");
        using var document = JsonDocument.Parse(Json, ContentJson.Options);
        var font = Assert.Single(BitmapFontLoader.Read("mini", document.RootElement, problems).OfType<BitmapFont>());
        Assert.Empty(problems.Items);
        return font;
    }
}
