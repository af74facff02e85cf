using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;

namespace Kalvex.Platform.Physics;

/// <summary>
/// Base of the 2D collider shapes. Shapes live in the object's local space, offset from its origin,
/// and follow the object's world matrix (position, rotation about z, scale, mirroring).
/// While enabled on an active object the collider is part of the engine's physics world.
/// </summary>
public abstract class Collider2D : Component
{
    /// <summary>A trigger reports contacts instead of blocking.</summary>
    public bool IsTrigger;

    /// <summary>Shape centre relative to the object's origin, in local units.</summary>
    public Vector2 Offset;

    private PhysicsWorld2D? _world;

    internal ColliderEntry Entry { get; } = new();

    /// <summary>World-space box around the shape, from the object's current pose.</summary>
    public abstract Rect Bounds { get; }

    /// <summary>
    /// Writes the shape's outline in world space into <paramref name="points"/> (polygon corners
    /// in order, or points around a circle) and returns how many were written.
    /// </summary>
    public abstract int GetWorldOutline(Span<Vector2> points);

    /// <summary>
    /// Whether the world point lies inside this collider's shape (box, circle or polygon as it
    /// stands in the world; edges included). A collider out of physics contains nothing.
    /// </summary>
    public bool OverlapPoint(Vector2 point) => _world != null && _world.ShapeContains(this, point);

    /// <summary>
    /// Tells physics that <see cref="Offset"/> or the shape's size, radius or points changed.
    /// Moves of the object are followed on their own; field changes are not.
    /// </summary>
    public void ShapeChanged()
    {
        Entry.GeometryChanged(reportNoArea: false);
        _world?.MarkDirty(this);
    }

    /// <summary>The shape with the stretch of the object's matrix baked in; null when it has no area.</summary>
    internal abstract Shape? CreateShape(Stretch stretch);

    /// <summary>The fields the shape is built from; a shape built from equal fields and the same stretch is the same shape.</summary>
    internal abstract ShapeFields Fields { get; }

    /// <summary>Fits <paramref name="shape"/>, built for the same stretch, to the fields in place; false when it must be built anew.</summary>
    internal virtual bool Resize(Shape shape, Stretch stretch) => false;

    /// <summary>Subclasses that override this must call the base, or the collider stays out of physics.</summary>
    protected internal override void OnEnabled()
    {
        _world = Engine?.Physics;
        _world?.Register(this);
    }

    /// <summary>Subclasses that override this must call the base.</summary>
    protected internal override void OnDisabled()
    {
        if (_world == null) return;
        _world.Unregister(this);
        _world = null;
    }
}

/// <summary>An axis-aligned box in the object's local space.</summary>
public sealed class BoxCollider2D : Collider2D
{
    public Vector2 Size = Vector2.One;

    internal override ShapeFields Fields => new(Offset, Size, true);

    public override Rect Bounds
    {
        get
        {
            Span<Vector2> corners = stackalloc Vector2[4];
            return PolygonGeometry.Bounds(Corners(corners), Offset, Transform.LocalToWorld);
        }
    }

    public override int GetWorldOutline(Span<Vector2> points)
    {
        Span<Vector2> corners = stackalloc Vector2[4];
        return PolygonGeometry.Outline(Corners(corners), Offset, Transform.LocalToWorld, points);
    }

    internal override Shape? CreateShape(Stretch stretch)
    {
        if (!(Size.X > 0 && Size.Y > 0)) return null;
        Span<Vector2> corners = stackalloc Vector2[4];
        return PolygonGeometry.Build(Corners(corners), Offset, stretch);
    }

    /// <summary>Corners around the offset, counter-clockwise from lower left.</summary>
    private Span<Vector2> Corners(Span<Vector2> corners)
    {
        var h = Size / 2f;
        corners[0] = new Vector2(-h.X, -h.Y);
        corners[1] = new Vector2(h.X, -h.Y);
        corners[2] = new Vector2(h.X, h.Y);
        corners[3] = new Vector2(-h.X, h.Y);
        return corners;
    }
}

/// <summary>A circle in the object's local space. Under uneven scale it grows by the larger axis scale.</summary>
public sealed class CircleCollider2D : Collider2D
{
    private const int OutlinePoints = 24;

    public float Radius = 0.5f;

    internal override ShapeFields Fields => new(Offset, new Vector2(Radius, 0), true);

    public override Rect Bounds
    {
        get
        {
            var m = Transform.LocalToWorld;
            var centre = Vector2.Transform(Offset, m);
            var r = new Vector2(WorldRadius(m));
            return Rect.FromMinMax(centre - r, centre + r);
        }
    }

    /// <summary>Writes up to 24 points around the circle, fewer when <paramref name="points"/> is shorter.</summary>
    public override int GetWorldOutline(Span<Vector2> points)
    {
        var m = Transform.LocalToWorld;
        var centre = Vector2.Transform(Offset, m);
        var r = WorldRadius(m);
        var count = Math.Min(points.Length, OutlinePoints);
        for (var i = 0; i < count; i++)
        {
            var angle = MathF.Tau * i / count;
            points[i] = centre + r * new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        }
        return count;
    }

    internal override Shape? CreateShape(Stretch stretch)
    {
        if (!(Radius > 0)) return null;
        return new CircleShape(Radius * stretch.RadiusScale, 0f) { Position = stretch.Apply(Offset).ToAether() };
    }

    internal override bool Resize(Shape shape, Stretch stretch)
    {
        if (!(Radius > 0) || shape is not CircleShape circle || circle.Position != stretch.Apply(Offset).ToAether()) return false;
        circle.Radius = Radius * stretch.RadiusScale;
        return true;
    }

    private float WorldRadius(in Matrix4x4 m)
    {
        var pose = new ColliderPose(m);
        return pose.IsValid ? Radius * pose.Stretch.RadiusScale : 0f;
    }
}

/// <summary>
/// A convex polygon (slopes are triangles), points in local units around <see cref="Collider2D.Offset"/>.
/// Points may wind either way; a concave outline collides as its convex hull.
/// </summary>
public sealed class PolygonCollider2D : Collider2D
{
    public Vector2[] Points = Array.Empty<Vector2>();

    public override Rect Bounds => PolygonGeometry.Bounds(Points, Offset, Transform.LocalToWorld);

    public override int GetWorldOutline(Span<Vector2> points) =>
        PolygonGeometry.Outline(Points, Offset, Transform.LocalToWorld, points);

    internal override Shape? CreateShape(Stretch stretch) =>
        Points.Length < 3 ? null : PolygonGeometry.Build(Points, Offset, stretch);

    // Its points may be changed in place, so a polygon's shape is never taken for the same one.
    internal override ShapeFields Fields => new(Offset, Vector2.Zero, false);
}

/// <summary>What a collider's shape is built from besides the object's stretch: its offset and size (a circle's radius in X).</summary>
internal readonly record struct ShapeFields(Vector2 Offset, Vector2 Size, bool Comparable)
{
    public bool Same(in ShapeFields other) => Comparable && other.Comparable && Offset == other.Offset && Size == other.Size;
}
