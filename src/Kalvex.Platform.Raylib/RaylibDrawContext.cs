using System.Numerics;
using Kalvex.Platform.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;
using Texture2D = Kalvex.Platform.Rendering.Texture2D;

namespace Kalvex.Platform.Raylib;

/// <summary>
/// Draws in screen pixels through raylib's batch. Quads take any four corners; back-face culling
/// is off for the frame, so mirrored quads (a flipped or turned sprite) still show. Consecutive
/// textured quads of one texture share one open run of quads, and the colour is set only when it
/// changes, so a quad costs its eight vertex calls; raylib's batch splits a long run by itself.
/// </summary>
internal sealed class RaylibDrawContext : IDrawContext
{
    private readonly RaylibTextureCache _textures;

    // The texture of the open run; null while none is open.
    private uint? _runTexture;
    private RlColor _runColor;
    private bool _runHasColor;

    public RaylibDrawContext(RaylibTextureCache textures) => _textures = textures;

    public void DrawTexture(Texture2D texture, RectInt source, in Quad destination, Kalvex.Platform.Color tint)
    {
        var gpu = _textures.Get(texture);
        if (gpu.Id != _runTexture)
        {
            if (_runTexture.HasValue) Rlgl.End();
            Rlgl.SetTexture(gpu.Id);
            Rlgl.Begin(DrawMode.Quads);
            _runTexture = gpu.Id;
        }
        var c = ToRaylib(tint);
        if (!_runHasColor || !SameColor(c, _runColor))
        {
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            _runColor = c;
            _runHasColor = true;
        }
        float w = texture.Width, h = texture.Height;
        var u0 = source.X / w;
        var u1 = (source.X + source.Width) / w;
        var v0 = source.Y / h; // top row of the source
        var v1 = (source.Y + source.Height) / h;
        Vertex(destination.TopLeft, u0, v0);
        Vertex(destination.BottomLeft, u0, v1);
        Vertex(destination.BottomRight, u1, v1);
        Vertex(destination.TopRight, u1, v0);
    }

    public void FillQuad(in Quad quad, Kalvex.Platform.Color color)
    {
        EndRun();
        var c = ToRaylib(color);
        RL.DrawTriangle(quad.TopLeft, quad.BottomLeft, quad.BottomRight, c);
        RL.DrawTriangle(quad.TopLeft, quad.BottomRight, quad.TopRight, c);
    }

    public void DrawLine(Vector2 from, Vector2 to, float width, Kalvex.Platform.Color color)
    {
        EndRun();
        RL.DrawLineEx(from, to, Math.Max(width, 1f), ToRaylib(color));
    }

    public void FillTriangles(ReadOnlySpan<Vector2> vertices, ReadOnlySpan<int> triangles, Kalvex.Platform.Color color)
    {
        EndRun();
        var c = ToRaylib(color);
        for (var i = 0; i + 2 < triangles.Length; i += 3)
        {
            int a = triangles[i], b = triangles[i + 1], d = triangles[i + 2];
            if ((uint)a >= vertices.Length || (uint)b >= vertices.Length || (uint)d >= vertices.Length) continue;
            RL.DrawTriangle(vertices[a], vertices[b], vertices[d], c);
        }
    }

    /// <summary>
    /// Closes the open run of quads and unbinds its texture, as raylib's own drawing, a read-back
    /// of the screen and the end of the frame expect.
    /// </summary>
    public void EndRun()
    {
        _runHasColor = false;
        if (_runTexture == null) return;
        Rlgl.End();
        Rlgl.SetTexture(0);
        _runTexture = null;
    }

    internal static RlColor ToRaylib(Kalvex.Platform.Color color)
    {
        var (r, g, b, a) = color.ToBytes();
        return new RlColor(r, g, b, a);
    }

    private static bool SameColor(RlColor a, RlColor b) => a.R == b.R && a.G == b.G && a.B == b.B && a.A == b.A;

    private static void Vertex(Vector2 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(p.X, p.Y);
    }
}
