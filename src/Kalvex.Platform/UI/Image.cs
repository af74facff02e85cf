using Kalvex.Platform.Rendering;

namespace Kalvex.Platform.UI;

/// <summary>A sprite stretched over the element's rectangle, or a filled rectangle without one.</summary>
public sealed class Image : Graphic
{
    public Sprite? Sprite;

    public override void Draw(IDrawContext context, Rect screenRect, Color color, float pixelsPerUnit)
    {
        var quad = Quad.FromScreenRect(screenRect);
        if (Sprite != null) context.DrawTexture(Sprite.Texture, Sprite.Region, quad, color);
        else context.FillQuad(quad, color);
    }
}
