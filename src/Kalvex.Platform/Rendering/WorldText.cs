using System.Numerics;

namespace Kalvex.Platform.Rendering;

public enum TextAlignment
{
    Left,
    Center,
    Right,
}

/// <summary>
/// One line of text in the world in the engine's font, such as points rising from a pickup. It is
/// centred vertically on the object's position and aligned horizontally to it; rotation and scale
/// other than the height are ignored.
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
        var font = SceneObject.Scene?.Engine.Font;
        if (Text.Length == 0 || font == null) return;
        var size = FontSize * Math.Abs(Transform.LossyScale.Y);
        if (size <= 0) return;
        var width = font.Width(Text, size);
        var p = Transform.Position;
        var x = Alignment switch
        {
            TextAlignment.Left => p.X,
            TextAlignment.Right => p.X - width,
            _ => p.X - width / 2f,
        };
        if (context.ShownArea is { } shown && !shown.Overlaps(new Rect(x, p.Y - size / 2f, width, size))) return;
        // Text is placed by its top-left corner, and world y grows upwards.
        font.DrawWorld(context, Text, new Vector2(x, p.Y + size / 2f), size, Color * Material.MainColor);
    }
}
