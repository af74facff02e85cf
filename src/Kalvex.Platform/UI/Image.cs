using Kalvex.Platform.Rendering;

namespace Kalvex.Platform.UI;

public enum ImageType
{
    /// <summary>The whole picture stretched over the rectangle.</summary>
    Simple,

    /// <summary>The sprite's border kept at its size (times <see cref="Image.BorderScale"/>) and the middle stretched.</summary>
    Sliced,
}

/// <summary>A sprite over the element's rectangle, or a filled rectangle without one.</summary>
public sealed class Image : Graphic
{
    public Sprite? Sprite;
    public ImageType Type = ImageType.Simple;

    /// <summary>Canvas units per pixel of a sliced sprite's border: 4 draws a 6-pixel border 24 units wide.</summary>
    public float BorderScale = 1f;

    public override void Draw(IDrawContext context, Rect screenRect, Color color, float pixelsPerUnit)
    {
        if (Sprite == null) context.FillQuad(Quad.FromScreenRect(screenRect), color);
        else if (Type == ImageType.Sliced) DrawSliced(context, Sprite, screenRect, color, BorderScale * pixelsPerUnit);
        else context.DrawTexture(Sprite.Texture, Sprite.Region, Quad.FromScreenRect(screenRect), color);
    }

    /// <summary>Nine pieces, top row first: the screen's y and the texture's rows both run downwards.</summary>
    private static void DrawSliced(IDrawContext context, Sprite sprite, Rect screenRect, Color color, float screenPixelsPerSourcePixel)
    {
        var r = sprite.Region;
        var b = sprite.Border; // left, bottom, right, top in pixels
        Span<float> xs = stackalloc float[4];
        Span<float> ys = stackalloc float[4];
        NineSlice.Split(screenRect.X, screenRect.XMax, b.X * screenPixelsPerSourcePixel, b.Z * screenPixelsPerSourcePixel, xs);
        NineSlice.Split(screenRect.Y, screenRect.YMax, b.W * screenPixelsPerSourcePixel, b.Y * screenPixelsPerSourcePixel, ys);
        Span<int> sx = stackalloc int[] { r.X, r.X + (int)b.X, r.X + r.Width - (int)b.Z, r.X + r.Width };
        Span<int> sy = stackalloc int[] { r.Y, r.Y + (int)b.W, r.Y + r.Height - (int)b.Y, r.Y + r.Height };
        for (var row = 0; row < 3; row++)
        {
            for (var col = 0; col < 3; col++)
            {
                var width = xs[col + 1] - xs[col];
                var height = ys[row + 1] - ys[row];
                var source = new RectInt(sx[col], sy[row], sx[col + 1] - sx[col], sy[row + 1] - sy[row]);
                if (width <= 0 || height <= 0 || source.Width <= 0 || source.Height <= 0) continue;
                context.DrawTexture(sprite.Texture, source, Quad.FromScreenRect(new Rect(xs[col], ys[row], width, height)), color);
            }
        }
    }
}
