using System.Numerics;

namespace Kalvex.Platform.Rendering;

/// <summary>
/// Four corners of a drawn quad: bottom-left, bottom-right, top-right, top-left of the image. In
/// the world pass they are world units (y up); in the screen pass pixels from the top-left (y down).
/// </summary>
public readonly record struct Quad(Vector2 BottomLeft, Vector2 BottomRight, Vector2 TopRight, Vector2 TopLeft)
{
    public static Quad FromRect(Rect r) => new(new(r.X, r.Y), new(r.XMax, r.Y), new(r.XMax, r.YMax), new(r.X, r.YMax));

    /// <summary>A screen rectangle given by its top-left corner, with y growing downwards.</summary>
    public static Quad FromScreenRect(Rect r) => new(new(r.X, r.YMax), new(r.XMax, r.YMax), new(r.XMax, r.Y), new(r.X, r.Y));

    /// <summary>The smallest upright rectangle holding the four corners, however the quad is turned.</summary>
    public Rect Bounds => Rect.FromMinMax(
        Vector2.Min(Vector2.Min(BottomLeft, BottomRight), Vector2.Min(TopRight, TopLeft)),
        Vector2.Max(Vector2.Max(BottomLeft, BottomRight), Vector2.Max(TopRight, TopLeft)));
}

/// <summary>
/// What renderers and overlays draw with; the backend decides how. Text is textures too: a
/// <see cref="BitmapFont"/> draws each glyph, so every backend shows the same letters.
/// </summary>
public interface IDrawContext
{
    /// <summary>
    /// The area, in this context's units, outside which nothing drawn can show; null when all of it
    /// may. A renderer of many pieces may skip those outside it; the context leaves them out anyway.
    /// </summary>
    Rect? ShownArea => null;

    /// <summary>Draws the <paramref name="source"/> pixels of a texture onto a quad, tinted.</summary>
    void DrawTexture(Texture2D texture, RectInt source, in Quad destination, Color tint);

    void FillQuad(in Quad quad, Color color);

    void DrawLine(Vector2 from, Vector2 to, float width, Color color);

    /// <summary>
    /// Limits what is drawn from now on to a rectangle of this context's units (the screen pass's
    /// pixels); null lifts the limit. A scroll view's viewport clips its content with it.
    /// </summary>
    void SetClip(Rect? clip) { }

    /// <summary>Filled triangles: each three indices of <paramref name="triangles"/> pick vertices.</summary>
    void FillTriangles(ReadOnlySpan<Vector2> vertices, ReadOnlySpan<int> triangles, Color color);
}
