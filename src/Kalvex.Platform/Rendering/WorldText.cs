using System.Numerics;

namespace Kalvex.Platform.Rendering;

public enum TextAlignment
{
    Left,
    Center,
    Right,
}

/// <summary>
/// One line of text in the world, such as points rising from a pickup. It is centred vertically on
/// the object's position and aligned horizontally to it; rotation and scale other than the height are ignored.
/// </summary>
public sealed class WorldText : Renderer
{
    public string Text = "";

    /// <summary>Line height in world units, multiplied by the object's vertical scale.</summary>
    public float FontSize = 0.5f;

    public Color Color = Color.White;
    public TextAlignment Alignment = TextAlignment.Center;

    public override void Draw(IDrawContext context)
    {
        if (Text.Length == 0) return;
        var size = FontSize * Math.Abs(Transform.LossyScale.Y);
        if (size <= 0) return;
        var measured = context.MeasureText(Text, size);
        var p = Transform.Position;
        var x = Alignment switch
        {
            TextAlignment.Left => p.X,
            TextAlignment.Right => p.X - measured.X,
            _ => p.X - measured.X / 2f,
        };
        // Text is placed by its top-left corner, and world y grows upwards.
        context.DrawText(Text, new Vector2(x, p.Y + measured.Y / 2f), size, Color * Material.MainColor);
    }
}
