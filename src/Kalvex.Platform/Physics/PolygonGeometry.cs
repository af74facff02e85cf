using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using Vector2 = System.Numerics.Vector2;

namespace Kalvex.Platform.Physics;

/// <summary>World bounds, outlines and physics shapes of the polygonal colliders (boxes and polygons).</summary>
internal static class PolygonGeometry
{
    private const float MinArea = 1e-8f;

    public static Rect Bounds(ReadOnlySpan<Vector2> local, Vector2 offset, in Matrix4x4 toWorld)
    {
        if (local.Length == 0)
        {
            var at = Vector2.Transform(offset, toWorld);
            return new Rect(at.X, at.Y, 0f, 0f);
        }
        var min = new Vector2(float.PositiveInfinity);
        var max = new Vector2(float.NegativeInfinity);
        foreach (var p in local)
        {
            var w = Vector2.Transform(p + offset, toWorld);
            min = Vector2.Min(min, w);
            max = Vector2.Max(max, w);
        }
        return Rect.FromMinMax(min, max);
    }

    public static int Outline(ReadOnlySpan<Vector2> local, Vector2 offset, in Matrix4x4 toWorld, Span<Vector2> points)
    {
        var count = Math.Min(local.Length, points.Length);
        for (var i = 0; i < count; i++) points[i] = Vector2.Transform(local[i] + offset, toWorld);
        return count;
    }

    /// <summary>A convex shape around the stretched points; null when they enclose no area.</summary>
    public static PolygonShape? Build(ReadOnlySpan<Vector2> local, Vector2 offset, Stretch stretch)
    {
        var vertices = new Vertices(local.Length);
        foreach (var p in local) vertices.Add(stretch.Apply(p + offset).ToAether());
        if (!(MathF.Abs(vertices.GetSignedArea()) > MinArea)) return null;
        // The library orders the points into a counter-clockwise convex hull.
        var shape = new PolygonShape(vertices, 0f);
        if (shape.Vertices.Count < 3) return null;
        // Without this the library adds a thin skin that makes shapes meet before they touch.
        shape.Radius = 0f;
        return shape;
    }
}
