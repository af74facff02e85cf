using System.Numerics;
using Kalvex.Platform.Rendering;
using RL = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;
using Texture2D = Kalvex.Platform.Rendering.Texture2D;

namespace Kalvex.Platform.Raylib;

/// <summary>
/// Draws in screen pixels. Quads take any four corners; back-face culling is off for the frame, so
/// mirrored quads (a flipped or turned sprite) still show. A clip is raylib's scissor test. Textured quads gather in a
/// <see cref="RaylibQuadBuffer"/>, which is drawn before raylib's own shapes, a read-back of the
/// screen and the end of the frame, so everything lands in the order it was asked for.
/// </summary>
internal sealed class RaylibDrawContext : IDrawContext, IDisposable
{
    private readonly RaylibTextureCache _textures;
    private readonly RaylibQuadBuffer _quads = new();

    public RaylibDrawContext(RaylibTextureCache textures) => _textures = textures;

    public void DrawTexture(Texture2D texture, RectInt source, in Quad destination, Kalvex.Platform.Color tint)
    {
        var gpu = _textures.Get(texture);
        float w = texture.Width, h = texture.Height;
        var u0 = source.X / w;
        var u1 = (source.X + source.Width) / w;
        var v0 = source.Y / h; // top row of the source
        var v1 = (source.Y + source.Height) / h;
        _quads.Add(gpu.Id, destination, u0, v0, u1, v1, ToRaylib(tint));
    }

    public void FillQuad(in Quad quad, Kalvex.Platform.Color color)
    {
        Flush();
        var c = ToRaylib(color);
        RL.DrawTriangle(quad.TopLeft, quad.BottomLeft, quad.BottomRight, c);
        RL.DrawTriangle(quad.TopLeft, quad.BottomRight, quad.TopRight, c);
    }

    public void DrawLine(Vector2 from, Vector2 to, float width, Kalvex.Platform.Color color)
    {
        Flush();
        RL.DrawLineEx(from, to, Math.Max(width, 1f), ToRaylib(color));
    }

    public void FillTriangles(ReadOnlySpan<Vector2> vertices, ReadOnlySpan<int> triangles, Kalvex.Platform.Color color)
    {
        Flush();
        var c = ToRaylib(color);
        for (var i = 0; i + 2 < triangles.Length; i += 3)
        {
            int a = triangles[i], b = triangles[i + 1], d = triangles[i + 2];
            if ((uint)a >= vertices.Length || (uint)b >= vertices.Length || (uint)d >= vertices.Length) continue;
            RL.DrawTriangle(vertices[a], vertices[b], vertices[d], c);
        }
    }

    /// <summary>Scissor clipping in whole pixels, covering every pixel the rectangle touches; what is held so far is drawn unclipped first.</summary>
    public void SetClip(Rect? clip)
    {
        Flush();
        if (clip is not { } r)
        {
            RL.EndScissorMode();
            return;
        }
        var x = (int)MathF.Floor(r.X);
        var y = (int)MathF.Floor(r.Y);
        RL.BeginScissorMode(x, y, Math.Max(0, (int)MathF.Ceiling(r.XMax) - x), Math.Max(0, (int)MathF.Ceiling(r.YMax) - y));
    }

    /// <summary>Draws the textured quads held so far, as raylib's own drawing, a read-back of the screen and the end of the frame expect.</summary>
    public void Flush() => _quads.Flush();

    public void Dispose() => _quads.Dispose();

    internal static RlColor ToRaylib(Kalvex.Platform.Color color)
    {
        var (r, g, b, a) = color.ToBytes();
        return new RlColor(r, g, b, a);
    }
}
