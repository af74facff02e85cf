using System.Numerics;

namespace Kalvex.Platform;

/// <summary>An axis-aligned rectangle given by its lower-left corner and size.</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public Vector2 Min => new(X, Y);
    public Vector2 Max => new(XMax, YMax);
    public Vector2 Center => new(X + Width / 2f, Y + Height / 2f);
    public Vector2 Size => new(Width, Height);

    public static Rect FromMinMax(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);

    public bool Contains(Vector2 p) => p.X >= X && p.X <= XMax && p.Y >= Y && p.Y <= YMax;

    public bool Overlaps(Rect o) => o.X <= XMax && o.XMax >= X && o.Y <= YMax && o.YMax >= Y;

    /// <summary>The part both rectangles cover; empty (zero size, at the nearest corner) when they do not meet.</summary>
    public Rect Intersection(Rect o)
    {
        var min = Vector2.Max(Min, o.Min);
        return FromMinMax(min, Vector2.Max(min, Vector2.Min(Max, o.Max)));
    }
}

/// <summary>An integer rectangle, used for pixel regions of textures.</summary>
public readonly record struct RectInt(int X, int Y, int Width, int Height);
