using System.Numerics;

namespace Kalvex.Platform.Rendering;

/// <summary>
/// Takes world-unit drawing and hands it to a screen-pixel context through a camera view. Widths
/// scale with the view; all drawing reaches the backend in one coordinate system.
/// </summary>
public sealed class WorldDrawContext : IDrawContext
{
    private IDrawContext _screen = null!;
    private CameraView _view;
    private Vector2[] _vertices = new Vector2[64];

    /// <summary>Points the context at a screen context and a view; call at the start of each world pass.</summary>
    public void Begin(IDrawContext screen, in CameraView view)
    {
        _screen = screen;
        _view = view;
    }

    public void DrawTexture(Texture2D texture, RectInt source, in Quad destination, Color tint) =>
        _screen.DrawTexture(texture, source, Map(destination), tint);

    public void FillQuad(in Quad quad, Color color) => _screen.FillQuad(Map(quad), color);

    public void DrawLine(Vector2 from, Vector2 to, float width, Color color) =>
        _screen.DrawLine(_view.WorldToScreen(from), _view.WorldToScreen(to), width * _view.PixelsPerUnit, color);

    public void FillTriangles(ReadOnlySpan<Vector2> vertices, ReadOnlySpan<int> triangles, Color color)
    {
        if (_vertices.Length < vertices.Length) _vertices = new Vector2[Math.Max(vertices.Length, _vertices.Length * 2)];
        for (var i = 0; i < vertices.Length; i++) _vertices[i] = _view.WorldToScreen(vertices[i]);
        _screen.FillTriangles(_vertices.AsSpan(0, vertices.Length), triangles, color);
    }

    private Quad Map(in Quad q) => new(
        _view.WorldToScreen(q.BottomLeft),
        _view.WorldToScreen(q.BottomRight),
        _view.WorldToScreen(q.TopRight),
        _view.WorldToScreen(q.TopLeft));
}
