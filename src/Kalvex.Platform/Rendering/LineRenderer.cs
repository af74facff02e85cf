using System.Numerics;

namespace Kalvex.Platform.Rendering;

/// <summary>
/// A polyline whose width runs from <see cref="StartWidth"/> at the first point to
/// <see cref="EndWidth"/> at the last, and whose colour follows <see cref="ColorGradient"/> along its
/// length (tinted by the material). A gradient that changes along the line is drawn in short pieces
/// so that a two-point line shows it too.
/// </summary>
public sealed class LineRenderer : Renderer
{
    private const int PiecesPerSegment = 8;
    private static readonly Gradient DefaultGradient = new();

    public List<Vector3> Positions = new();
    public float StartWidth = 0.1f;
    public float EndWidth = 0.1f;
    public Gradient ColorGradient = new();

    /// <summary>Positions are world coordinates; otherwise they are local to the object.</summary>
    public bool UseWorldSpace = true;

    /// <summary>The number of points; setting it keeps the first points and adds points at the origin.</summary>
    public int PositionCount
    {
        get => Positions.Count;
        set
        {
            value = Math.Max(0, value);
            if (value < Positions.Count) Positions.RemoveRange(value, Positions.Count - value);
            while (Positions.Count < value) Positions.Add(Vector3.Zero);
        }
    }

    public void SetPosition(int index, Vector3 position) => Positions[index] = position;

    public override void Draw(IDrawContext context)
    {
        var count = Positions.Count;
        if (count < 2) return;
        var world = Transform.LocalToWorld;
        var tint = Material.MainColor;
        var gradient = ColorGradient ?? DefaultGradient;
        var pieces = gradient.IsUniform ? 1 : PiecesPerSegment;
        var lastIndex = count - 1f;
        var from = Point(0, world);
        for (var i = 1; i < count; i++)
        {
            var to = Point(i, world);
            for (var k = 0; k < pieces; k++)
            {
                var a = Vector2.Lerp(from, to, (float)k / pieces);
                var b = Vector2.Lerp(from, to, (k + 1f) / pieces);
                var along = (i - 1 + (k + 0.5f) / pieces) / lastIndex;
                var width = StartWidth + (EndWidth - StartWidth) * along;
                context.DrawLine(a, b, width, gradient.Evaluate(along) * tint);
            }
            from = to;
        }
    }

    private Vector2 Point(int index, in Matrix4x4 world)
    {
        var p = Positions[index];
        return UseWorldSpace ? new Vector2(p.X, p.Y) : Vector2.Transform(new Vector2(p.X, p.Y), world);
    }
}
