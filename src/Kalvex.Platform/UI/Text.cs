using System.Numerics;
using Kalvex.Platform.Rendering;

namespace Kalvex.Platform.UI;

/// <summary>A one-line label in the engine's font, centred vertically in its rectangle.</summary>
public sealed class Text : Graphic
{
    // Roughly the font's average advance; only used where there is no font to measure with.
    private const float EstimatedCharacterWidth = 0.6f;

    public string Value = "";

    /// <summary>
    /// Line height in canvas units. It is drawn at the nearest size at which each font pixel is a
    /// whole number of screen pixels (<see cref="BitmapFont.CrispSize"/>).
    /// </summary>
    public float FontSize = 24f;

    public TextAlignment Alignment = TextAlignment.Left;

    /// <summary>
    /// Width of <see cref="Value"/> in canvas units as drawn at the canvas's current scale; an
    /// estimate when the engine has no font.
    /// </summary>
    public float PreferredWidth
    {
        get
        {
            var font = Font;
            if (font == null) return Value.Length * FontSize * EstimatedCharacterWidth;
            var scale = GetComponentInParent<Canvas>()?.Scale ?? 1f;
            return font.Width(Value, font.CrispSize(FontSize * scale)) / scale;
        }
    }

    private BitmapFont? Font => SceneObject.Scene?.Engine.Font;

    public override void Draw(IDrawContext context, Rect screenRect, Color color, float pixelsPerUnit)
    {
        var font = Font;
        if (Value.Length == 0 || font == null) return;
        var size = font.CrispSize(FontSize * pixelsPerUnit);
        var width = font.Width(Value, size);
        var x = Alignment switch
        {
            TextAlignment.Center => screenRect.X + (screenRect.Width - width) / 2f,
            TextAlignment.Right => screenRect.XMax - width,
            _ => screenRect.X,
        };
        var y = screenRect.Y + (screenRect.Height - size) / 2f;
        font.DrawScreen(context, Value, new Vector2(x, y), size, color);
    }
}
