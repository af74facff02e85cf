using System.Numerics;

namespace Kalvex.Platform.Rendering;

/// <summary>Where a glyph's pixels sit in its font's texture, and how many pixels the pen moves on after it.</summary>
public readonly record struct Glyph(RectInt Source, int Advance, bool HasInk);

/// <summary>
/// A pixel-art font: every glyph is cut from one texture and is <see cref="Height"/> pixels high.
/// Texts are one line; a size is the line height in the caller's units, so one font pixel is
/// size ÷ <see cref="Height"/> of them. A character the font lacks is drawn and measured as its
/// fallback glyph. Measuring and drawing walk the string and allocate nothing.
/// </summary>
public sealed class BitmapFont : Asset
{
    private readonly Dictionary<char, Glyph> _glyphs;
    private readonly Glyph _fallback;

    /// <param name="fallback">A character of <paramref name="glyphs"/> that stands in for missing ones.</param>
    public BitmapFont(Texture2D texture, int height, Dictionary<char, Glyph> glyphs, char fallback)
    {
        Texture = texture;
        Height = height;
        _glyphs = glyphs;
        _fallback = glyphs[fallback];
        Fallback = fallback;
    }

    public Texture2D Texture { get; }

    /// <summary>Pixels per line: every glyph's height.</summary>
    public int Height { get; }

    public char Fallback { get; }

    public int GlyphCount => _glyphs.Count;

    public bool Contains(char c) => _glyphs.ContainsKey(c);

    /// <summary>The glyph drawn for a character: its own, or the fallback.</summary>
    public Glyph GlyphFor(char c) => _glyphs.TryGetValue(c, out var glyph) ? glyph : _fallback;

    /// <summary>
    /// Width of a text at a line height of <paramref name="size"/>: the advances of its glyphs,
    /// less the spacing after the last one, so aligned text lines up with its last glyph's edge.
    /// </summary>
    public float Width(string text, float size)
    {
        if (text.Length == 0) return 0f;
        var pixels = 0;
        foreach (var c in text) pixels += GlyphFor(c).Advance;
        var last = GlyphFor(text[^1]);
        pixels -= Math.Max(0, last.Advance - last.Source.Width);
        return pixels * size / Height;
    }

    /// <summary>Width and height (the line height) of a text.</summary>
    public Vector2 Measure(string text, float size) => new(Width(text, size), size);

    /// <summary>
    /// The line height in screen pixels closest to <paramref name="pixels"/> at which each font pixel
    /// covers a whole number of screen pixels, so every stroke is equally thick; sizes below one
    /// font pixel per screen pixel are kept.
    /// </summary>
    public float CrispSize(float pixels) => pixels <= Height ? pixels : MathF.Round(pixels / Height) * Height;

    /// <summary>Draws in screen pixels (y down) from the top-left corner, which is moved to a whole pixel.</summary>
    public void DrawScreen(IDrawContext context, string text, Vector2 topLeft, float size, Color color) =>
        Draw(context, text, new Vector2(MathF.Round(topLeft.X), MathF.Round(topLeft.Y)), size / Height, 1f, color);

    /// <summary>Draws in world units (y up) from the top-left corner.</summary>
    public void DrawWorld(IDrawContext context, string text, Vector2 topLeft, float size, Color color) =>
        Draw(context, text, topLeft, size / Height, -1f, color);

    private void Draw(IDrawContext context, string text, Vector2 topLeft, float pixel, float down, Color color)
    {
        var top = topLeft.Y;
        var bottom = top + Height * pixel * down;
        var pen = 0;
        foreach (var c in text)
        {
            var glyph = GlyphFor(c);
            if (glyph.HasInk)
            {
                var left = topLeft.X + pen * pixel;
                var right = left + glyph.Source.Width * pixel;
                var quad = new Quad(new(left, bottom), new(right, bottom), new(right, top), new(left, top));
                context.DrawTexture(Texture, glyph.Source, quad, color);
            }
            pen += glyph.Advance;
        }
    }
}
