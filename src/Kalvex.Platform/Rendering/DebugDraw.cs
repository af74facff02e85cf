using System.Numerics;
using System.Runtime.InteropServices;

namespace Kalvex.Platform.Rendering;

/// <summary>A world-space line that some code asked the debug overlay to show this frame.</summary>
public readonly record struct DebugLine(Vector2 From, Vector2 To, Color Color);

/// <summary>Something that draws its own debug picture (collider outlines, vision cones) in world units.</summary>
public interface IDebugDrawable
{
    /// <param name="world">Draws in world units.</param>
    /// <param name="pixel">The world size of one screen pixel, for lines that stay thin at any zoom.</param>
    void DrawDebug(IDrawContext world, float pixel);
}

/// <summary>
/// Debug pictures for the overlay. Code calls <see cref="Line"/> while the frame runs (a controller
/// its rays); lines are kept only while <see cref="Enabled"/>, which the host sets from the overlay's
/// visibility, and are dropped once the frame is drawn. Long-lived pictures register as drawables.
/// </summary>
public sealed class DebugDraw
{
    private readonly List<DebugLine> _lines = new();
    private readonly List<IDebugDrawable> _drawables = new();

    /// <summary>True while the overlay shows; callers may skip work that only feeds it.</summary>
    public bool Enabled { get; set; }

    public ReadOnlySpan<DebugLine> Lines => CollectionsMarshal.AsSpan(_lines);
    public IReadOnlyList<IDebugDrawable> Drawables => _drawables;

    public void Line(Vector2 from, Vector2 to, Color color)
    {
        if (Enabled) _lines.Add(new DebugLine(from, to, color));
    }

    /// <summary>A ray from <paramref name="origin"/>; <paramref name="direction"/> carries its length.</summary>
    public void Ray(Vector2 origin, Vector2 direction, Color color) => Line(origin, origin + direction, color);

    public void Add(IDebugDrawable drawable)
    {
        if (!_drawables.Contains(drawable)) _drawables.Add(drawable);
    }

    public void Remove(IDebugDrawable drawable) => _drawables.Remove(drawable);

    /// <summary>Drops this frame's lines; the host calls it after drawing.</summary>
    public void ClearLines() => _lines.Clear();
}
