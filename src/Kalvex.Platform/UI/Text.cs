using System.Numerics;
using Kalvex.Platform.Rendering;

namespace Kalvex.Platform.UI;

/// <summary>A one-line label, centred vertically in its rectangle.</summary>
public sealed class Text : Graphic
{
    // Close to the width of the backend's default font; only used before the canvas has drawn once.
    private const float EstimatedCharacterWidth = 0.6f;

    public string Value = "";

    /// <summary>Line height in canvas units.</summary>
    public float FontSize = 24f;

    public TextAlignment Alignment = TextAlignment.Left;

    /// <summary>
    /// Width of <see cref="Value"/> in canvas units, measured with the draw context the canvas last
    /// drew with; before the first draw, an estimate.
    /// </summary>
    public float PreferredWidth
    {
        get
        {
            var measure = GetComponentInParent<Canvas>()?.LastDrawContext;
            return measure != null ? measure.MeasureText(Value, FontSize).X : Value.Length * FontSize * EstimatedCharacterWidth;
        }
    }

    public override void Draw(IDrawContext context, Rect screenRect, Color color, float pixelsPerUnit)
    {
        if (Value.Length == 0) return;
        var size = FontSize * pixelsPerUnit;
        var extent = context.MeasureText(Value, size);
        var x = Alignment switch
        {
            TextAlignment.Center => screenRect.X + (screenRect.Width - extent.X) / 2f,
            TextAlignment.Right => screenRect.XMax - extent.X,
            _ => screenRect.X,
        };
        var y = screenRect.Y + (screenRect.Height - extent.Y) / 2f;
        context.DrawText(Value, new Vector2(x, y), size, color);
    }
}
