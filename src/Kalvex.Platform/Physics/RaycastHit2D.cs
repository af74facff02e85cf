using System.Numerics;

namespace Kalvex.Platform.Physics;

/// <summary>Where a ray met a collider. <see cref="Collider"/> is null for "no hit".</summary>
public readonly struct RaycastHit2D
{
    public RaycastHit2D(Collider2D collider, Vector2 point, Vector2 normal, float distance, float fraction)
    {
        Collider = collider;
        Point = point;
        Normal = normal;
        Distance = distance;
        Fraction = fraction;
    }

    public Collider2D? Collider { get; }

    /// <summary>World point where the ray met the collider's surface (the origin for a ray that starts inside).</summary>
    public Vector2 Point { get; }

    /// <summary>Unit surface normal at <see cref="Point"/>, pointing out of the collider.</summary>
    public Vector2 Normal { get; }

    /// <summary>Distance from the ray's origin to <see cref="Point"/>.</summary>
    public float Distance { get; }

    /// <summary><see cref="Distance"/> as a share of the ray's length, 0 to 1.</summary>
    public float Fraction { get; }
}
