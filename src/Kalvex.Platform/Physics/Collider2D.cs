using System.Numerics;

namespace Kalvex.Platform.Physics;

/// <summary>Base of the 2D collider shapes. Shapes live in the object's local space, offset from its origin.</summary>
public abstract class Collider2D : Component
{
    /// <summary>A trigger reports contacts instead of blocking.</summary>
    public bool IsTrigger;

    /// <summary>Shape centre relative to the object's origin, in local units.</summary>
    public Vector2 Offset;
}

/// <summary>An axis-aligned box in the object's local space.</summary>
public sealed class BoxCollider2D : Collider2D
{
    public Vector2 Size = Vector2.One;
}

/// <summary>A circle in the object's local space.</summary>
public sealed class CircleCollider2D : Collider2D
{
    public float Radius = 0.5f;
}

/// <summary>A convex polygon (slopes are triangles), points in local units, counter-clockwise.</summary>
public sealed class PolygonCollider2D : Collider2D
{
    public Vector2[] Points = Array.Empty<Vector2>();
}
