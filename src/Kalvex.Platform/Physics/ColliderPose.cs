using System.Numerics;
using AetherComplex = nkast.Aether.Physics2D.Common.Complex;
using AetherTransform = nkast.Aether.Physics2D.Common.Transform;
using AetherVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Kalvex.Platform.Physics;

/// <summary>
/// The part of an object's world matrix that a rigid transform cannot carry: scale, shear and
/// mirroring, applied to local points before the rotation. Shapes are built with it baked in,
/// so moving or turning an object about z only changes its pose, not its shape.
/// </summary>
internal readonly record struct Stretch(float X, float Shear, float Y)
{
    public static readonly Stretch None = new(1f, 0f, 1f);

    public Vector2 Apply(Vector2 p) => new(X * p.X + Shear * p.Y, Y * p.Y);

    /// <summary>How much a circle's radius grows: the larger axis scale, as circles stay circles.</summary>
    public float RadiusScale => MathF.Max(MathF.Abs(X), MathF.Abs(Y));

    public bool Near(Stretch o) => Close(X, o.X) && Close(Shear, o.Shear) && Close(Y, o.Y);

    // Rotating parents make tiny float changes in the stretch; those must not rebuild shapes.
    private static bool Close(float a, float b) => MathF.Abs(a - b) <= 1e-5f * MathF.Max(1f, MathF.Abs(a));
}

/// <summary>An object's world matrix seen from the 2D plane: a rigid pose (position and z angle), a stretch and a depth.</summary>
internal readonly struct ColliderPose
{
    public readonly AetherTransform Rigid;
    public readonly Stretch Stretch;
    public readonly float Depth;

    /// <summary>False when the matrix squashes the plane flat (a zero scale); such a collider has no shape.</summary>
    public readonly bool IsValid;

    public ColliderPose(in Matrix4x4 m)
    {
        // Row-vector convention: a local point (x, y) lands at x * (M11, M12) + y * (M21, M22) + (M41, M42).
        var ax = new Vector2(m.M11, m.M12);
        var ay = new Vector2(m.M21, m.M22);
        var lengthX = ax.Length();
        var det = ax.X * ay.Y - ax.Y * ay.X;
        Depth = m.M43;
        IsValid = lengthX > 1e-6f && MathF.Abs(det) > 1e-10f;
        if (!IsValid)
        {
            Rigid = AetherTransform.Identity;
            Stretch = Stretch.None;
            return;
        }
        // Split the linear part into a rotation (direction of the local x axis) times an upper
        // triangular stretch; a negative Y is a mirror, as for a half turn about the vertical axis.
        Rigid = new AetherTransform(new AetherVector2(m.M41, m.M42), new AetherComplex(ax.X / lengthX, ax.Y / lengthX));
        Stretch = new Stretch(lengthX, Vector2.Dot(ax, ay) / lengthX, det / lengthX);
    }
}

internal static class AetherConversions
{
    public static AetherVector2 ToAether(this Vector2 v) => new(v.X, v.Y);
    public static Vector2 ToNumerics(this AetherVector2 v) => new(v.X, v.Y);
}
