using System.Numerics;

namespace Kalvex.Platform.Rendering;

/// <summary>
/// Takes world-unit drawing and hands it to a screen-pixel context through a camera view. Widths
/// scale with the view; all drawing reaches the backend in one coordinate system. What cannot
/// change a pixel is left out: anything whose bounds lie wholly outside the view, and anything
/// fully transparent. The rest keeps its order.
/// </summary>
public sealed class WorldDrawContext : IDrawContext
{
    private IDrawContext _screen = null!;
    private CameraView _view;
    private Rect _shown;
    private Vector2[] _vertices = new Vector2[64];

    /// <summary>Points the context at a screen context and a view; call at the start of each world pass.</summary>
    public void Begin(IDrawContext screen, in CameraView view)
    {
        _screen = screen;
        _view = view;
        _shown = view.WorldBounds;
    }

    public Rect? ShownArea => _shown;

    public void DrawTexture(Texture2D texture, RectInt source, in Quad destination, Color tint)
    {
        if (tint.IsInvisible || !Shows(destination)) return;
        _screen.DrawTexture(texture, source, Map(destination), tint);
    }

    public void FillQuad(in Quad quad, Color color)
    {
        if (color.IsInvisible || !Shows(quad)) return;
        _screen.FillQuad(Map(quad), color);
    }

    public void DrawLine(Vector2 from, Vector2 to, float width, Color color)
    {
        if (color.IsInvisible) return;
        // The backend draws lines at least a pixel wide.
        var half = Math.Max(width, 1f / _view.PixelsPerUnit) / 2f;
        var bounds = Rect.FromMinMax(Vector2.Min(from, to) - new Vector2(half), Vector2.Max(from, to) + new Vector2(half));
        if (!_shown.Overlaps(bounds)) return;
        _screen.DrawLine(_view.WorldToScreen(from), _view.WorldToScreen(to), width * _view.PixelsPerUnit, color);
    }

    public void FillTriangles(ReadOnlySpan<Vector2> vertices, ReadOnlySpan<int> triangles, Color color)
    {
        if (color.IsInvisible || vertices.IsEmpty) return;
        Vector2 min = vertices[0], max = vertices[0];
        for (var i = 1; i < vertices.Length; i++)
        {
            min = Vector2.Min(min, vertices[i]);
            max = Vector2.Max(max, vertices[i]);
        }
        if (!_shown.Overlaps(Rect.FromMinMax(min, max))) return;
        if (_vertices.Length < vertices.Length) _vertices = new Vector2[Math.Max(vertices.Length, _vertices.Length * 2)];
        for (var i = 0; i < vertices.Length; i++) _vertices[i] = _view.WorldToScreen(vertices[i]);
        _screen.FillTriangles(_vertices.AsSpan(0, vertices.Length), triangles, color);
    }

    /// <summary>Whether the box around the quad's corners reaches into the view; a turned quad is tested by that box.</summary>
    private bool Shows(in Quad q) => _shown.Overlaps(q.Bounds);

    private Quad Map(in Quad q) => new(
        _view.WorldToScreen(q.BottomLeft),
        _view.WorldToScreen(q.BottomRight),
        _view.WorldToScreen(q.TopRight),
        _view.WorldToScreen(q.TopLeft));
}
