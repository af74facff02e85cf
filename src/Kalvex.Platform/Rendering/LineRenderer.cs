using System.Numerics;

namespace Kalvex.Platform.Rendering;

/// <summary>
/// A polyline of constant width whose colour runs from <see cref="StartColor"/> at the first point
/// to <see cref="EndColor"/> at the last; each segment takes the colour at its middle.
/// </summary>
public sealed class LineRenderer : Renderer
{
    public List<Vector3> Positions = new();
    public float Width = 0.1f;
    public Color StartColor = Color.White;
    public Color EndColor = Color.White;

    /// <summary>Positions are world coordinates; otherwise they are local to the object.</summary>
    public bool UseWorldSpace = true;

    public void SetPosition(int index, Vector3 position) => Positions[index] = position;

    public override void Draw(IDrawContext context)
    {
        var count = Positions.Count;
        if (count < 2) return;
        var world = Transform.LocalToWorld;
        var tint = Material.MainColor;
        var from = Point(0, world);
        for (var i = 1; i < count; i++)
        {
            var to = Point(i, world);
            var color = Color.Lerp(StartColor, EndColor, (i - 0.5f) / (count - 1)) * tint;
            context.DrawLine(from, to, Width, color);
            from = to;
        }
    }

    private Vector2 Point(int index, in Matrix4x4 world)
    {
        var p = Positions[index];
        return UseWorldSpace ? new Vector2(p.X, p.Y) : Vector2.Transform(new Vector2(p.X, p.Y), world);
    }
}
