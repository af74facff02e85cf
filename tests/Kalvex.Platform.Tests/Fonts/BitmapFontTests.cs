using System.Numerics;
using Kalvex.Platform.Rendering;

namespace Kalvex.Platform.Tests.Fonts;

public class BitmapFontTests
{
    private readonly BitmapFont _font = MiniFont.Create();

    [Theory]
    [InlineData("", 2, 0)]
    [InlineData("a", 2, 2)] // one glyph: its width, not its advance
    [InlineData("ab", 2, 6)] // 3 + 3
    [InlineData("ba", 2, 7)] // 5 + 2
    [InlineData("a ", 2, 4)] // 3 + the space's width 1
    [InlineData("a\u00e9", 2, 4)] // 'é' is measured as the fallback '?': 3 + 1
    [InlineData("ab", 4, 12)] // twice the line height, twice as wide
    [InlineData("ab", 1, 3)]
    public void WidthsAddTheAdvancesAndEndAtTheLastGlyph(string text, float size, float width)
    {
        Assert.Equal(width, _font.Width(text, size), 5);
        Assert.Equal(new Vector2(width, size), _font.Measure(text, size));
    }

    [Theory]
    [InlineData(1.5f, 1.5f)] // below one screen pixel per font pixel: kept
    [InlineData(2f, 2f)]
    [InlineData(4.9f, 4f)]
    [InlineData(5.1f, 6f)]
    [InlineData(41f, 40f)]
    public void CrispSizesAreWholeScreenPixelsPerFontPixel(float asked, float crisp) =>
        Assert.Equal(crisp, _font.CrispSize(asked));

    [Fact]
    public void ScreenTextIsOneQuadPerInkedGlyphFromAWholePixel()
    {
        var context = new RecordingDrawContext();
        var red = new Color(1, 0, 0);

        // Size 4: two screen pixels per font pixel. '~' is not in the font; the space has no ink.
        _font.DrawScreen(context, "a ~b", new Vector2(10.4f, 20.6f), 4, red);

        Assert.All(context.Calls, c => Assert.Equal((DrawKind.Texture, red, _font.Texture), (c.Kind, c.Color, c.Texture)));
        Assert.Equal(new[] { MiniFont.A, MiniFont.Question, MiniFont.B }, context.Calls.Select(c => c.Source));
        Assert.Equal(new[]
        {
            Quad.FromScreenRect(new Rect(10, 21, 4, 4)), // pen 0
            Quad.FromScreenRect(new Rect(20, 21, 2, 4)), // pen 3 + 2 (the space's advance)
            Quad.FromScreenRect(new Rect(24, 21, 6, 4)), // pen 5 + 2
        }, context.Calls.Select(c => c.Quad));
    }

    [Fact]
    public void WorldTextHangsDownFromItsTopLeftCornerWithYUp()
    {
        var context = new RecordingDrawContext();

        _font.DrawWorld(context, "ba", new Vector2(1.25f, 2f), 1, Color.White);

        // Half a unit per font pixel, positions kept as given.
        Assert.Equal(new[] { MiniFont.B, MiniFont.A }, context.Calls.Select(c => c.Source));
        Assert.Equal(new[] { Quad.FromRect(new Rect(1.25f, 1, 1.5f, 1)), Quad.FromRect(new Rect(3.75f, 1, 1, 1)) }, context.Calls.Select(c => c.Quad));
    }
}
