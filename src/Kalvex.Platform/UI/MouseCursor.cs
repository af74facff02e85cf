using System.Numerics;
using Kalvex.Platform.Rendering;

namespace Kalvex.Platform.UI;

/// <summary>
/// The mouse cursor's picture, drawn by the host over everything else at the mouse. The sprite's
/// pivot is its hot spot (a pivot of (0, 1) puts the top-left pixel on the mouse). Without a
/// picture the system's own arrow shows; a backend hides it while a picture is drawn.
/// </summary>
public sealed class MouseCursor
{
    /// <summary>Screen pixels per pixel of the picture.</summary>
    public float PixelScale = 2f;

    /// <summary>Whether the mouse is over the window; a backend that knows clears it while the mouse is away, and no picture is drawn.</summary>
    public bool OverWindow = true;

    /// <summary>The picture drawn at the mouse; null for the system's arrow.</summary>
    public Sprite? Picture { get; private set; }

    public void Set(Sprite? picture) => Picture = picture;

    /// <summary>Draws the picture with its hot spot on <paramref name="mouse"/> (screen pixels, y down).</summary>
    public void Draw(IDrawContext context, Vector2 mouse)
    {
        if (Picture is not { } sprite || !OverWindow) return;
        var size = new Vector2(sprite.Region.Width, sprite.Region.Height) * PixelScale;
        // The pivot counts from the bottom, the screen from the top.
        var topLeft = mouse - new Vector2(sprite.Pivot.X * size.X, (1f - sprite.Pivot.Y) * size.Y);
        context.DrawTexture(sprite.Texture, sprite.Region, Quad.FromScreenRect(new Rect(topLeft.X, topLeft.Y, size.X, size.Y)), Color.White);
    }
}
