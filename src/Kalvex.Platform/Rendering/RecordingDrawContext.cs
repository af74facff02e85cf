using System.Numerics;

namespace Kalvex.Platform.Rendering;

public enum DrawKind
{
    Texture,
    FillQuad,
    Line,
    Triangles,
}

public enum DrawPass
{
    World,
    Screen,
}

/// <summary>One recorded drawing call; the fields that its kind does not use keep their defaults.</summary>
public readonly record struct DrawCall(DrawKind Kind, DrawPass Pass, Color Color)
{
    public Texture2D? Texture { get; init; }
    public RectInt Source { get; init; }
    public Quad Quad { get; init; }
    public Vector2 From { get; init; }
    public Vector2 To { get; init; }
    public float Width { get; init; }

    /// <summary>The clip rectangle in force when the call was made; null when none.</summary>
    public Rect? Clip { get; init; }

    /// <summary>For triangles: where their vertices and indices start in the recorder's buffers, and how many.</summary>
    public int VertexStart { get; init; }
    public int VertexCount { get; init; }
    public int IndexStart { get; init; }
    public int IndexCount { get; init; }
}

/// <summary>
/// A draw context that keeps every call instead of drawing, so drawing can be checked without a
/// window. Its buffers keep their capacity across <see cref="Clear"/>.
/// </summary>
public sealed class RecordingDrawContext : IDrawContext
{
    private readonly List<DrawCall> _calls = new();
    private readonly List<Vector2> _vertices = new();
    private readonly List<int> _indices = new();
    private Rect? _clip;

    /// <summary>The pass that calls are tagged with.</summary>
    public DrawPass Pass { get; set; } = DrawPass.Screen;

    public IReadOnlyList<DrawCall> Calls => _calls;

    public void Clear()
    {
        _calls.Clear();
        _vertices.Clear();
        _indices.Clear();
        _clip = null;
    }

    public void SetClip(Rect? clip) => _clip = clip;

    public ReadOnlySpan<Vector2> VerticesOf(in DrawCall call) =>
        System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_vertices).Slice(call.VertexStart, call.VertexCount);

    public ReadOnlySpan<int> IndicesOf(in DrawCall call) =>
        System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_indices).Slice(call.IndexStart, call.IndexCount);

    public void DrawTexture(Texture2D texture, RectInt source, in Quad destination, Color tint) =>
        _calls.Add(new DrawCall(DrawKind.Texture, Pass, tint) { Clip = _clip, Texture = texture, Source = source, Quad = destination });

    public void FillQuad(in Quad quad, Color color) =>
        _calls.Add(new DrawCall(DrawKind.FillQuad, Pass, color) { Clip = _clip, Quad = quad });

    public void DrawLine(Vector2 from, Vector2 to, float width, Color color) =>
        _calls.Add(new DrawCall(DrawKind.Line, Pass, color) { Clip = _clip, From = from, To = to, Width = width });

    public void FillTriangles(ReadOnlySpan<Vector2> vertices, ReadOnlySpan<int> triangles, Color color)
    {
        var call = new DrawCall(DrawKind.Triangles, Pass, color)
        {
            Clip = _clip,
            VertexStart = _vertices.Count,
            VertexCount = vertices.Length,
            IndexStart = _indices.Count,
            IndexCount = triangles.Length,
        };
        _vertices.AddRange(vertices);
        _indices.AddRange(triangles);
        _calls.Add(call);
    }
}
