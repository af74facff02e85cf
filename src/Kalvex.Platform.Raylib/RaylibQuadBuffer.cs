using System.Numerics;
using System.Runtime.InteropServices;
using Kalvex.Platform.Rendering;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Kalvex.Platform.Raylib;

/// <summary>
/// Textured quads gathered in memory and drawn from a vertex array of our own with raylib's default
/// shader: a flush uploads every quad in one call and draws each run of one texture in two, where
/// raylib's batch takes eight calls a quad. The vertices, their order and the two triangles of each
/// quad are those raylib's batch would draw, so the pixels are too.
/// </summary>
/// <remarks>
/// An rlgl render batch of our own cannot be filled from here: rlgl draws as many vertices as its
/// one global counter says, and only its per-vertex calls move that counter.
/// </remarks>
internal sealed unsafe class RaylibQuadBuffer : IDisposable
{
    /// <summary>Quads held before a flush is forced; raylib draws elements with 16-bit indices, which this stays within.</summary>
    private const int Capacity = 4096;

    // Inside the depth range of raylib's screen projection; depth testing is off, so only that matters.
    private const float Depth = -0.5f;

    private readonly Vertex[] _vertices = new Vertex[Capacity * 4];
    // A run is its texture and first quad; it ends where the next one starts.
    private readonly Run[] _runs = new Run[Capacity];
    private readonly uint _shader;
    private readonly int _mvpLocation;
    private readonly uint _vertexArray;
    private readonly uint _vertexBuffer;
    private readonly uint _indexBuffer;
    private int _quadCount;
    private int _runCount;

    public RaylibQuadBuffer()
    {
        _shader = Rlgl.GetShaderIdDefault();
        var locations = Rlgl.GetShaderLocsDefault();
        _mvpLocation = locations[(int)ShaderLocationIndex.MatrixMvp];

        _vertexArray = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(_vertexArray);
        _vertexBuffer = Rlgl.LoadVertexBuffer(null, _vertices.Length * sizeof(Vertex), true);
        Attribute(locations[(int)ShaderLocationIndex.VertexPosition], 3, Rlgl.FLOAT, false, 0);
        Attribute(locations[(int)ShaderLocationIndex.VertexTexcoord01], 2, Rlgl.FLOAT, false, 12);
        Attribute(locations[(int)ShaderLocationIndex.VertexColor], 4, Rlgl.UNSIGNED_BYTE, true, 20);
        var indices = new ushort[Capacity * 6];
        for (var q = 0; q < Capacity; q++)
        {
            // Raylib's own quad order: corners 0, 1, 2 and 0, 2, 3.
            var first = (ushort)(q * 4);
            indices[q * 6] = first;
            indices[q * 6 + 1] = (ushort)(first + 1);
            indices[q * 6 + 2] = (ushort)(first + 2);
            indices[q * 6 + 3] = first;
            indices[q * 6 + 4] = (ushort)(first + 2);
            indices[q * 6 + 5] = (ushort)(first + 3);
        }
        fixed (ushort* data = indices) _indexBuffer = Rlgl.LoadVertexBufferElement(data, indices.Length * sizeof(ushort), false);
        Rlgl.DisableVertexArray();

        // Raylib sets the shader's diffuse colour to white before each of its own draws, and leaves
        // it unset until its first; ours may come first.
        var white = Vector4.One;
        Rlgl.EnableShader(_shader);
        Rlgl.SetUniform(locations[(int)ShaderLocationIndex.ColorDiffuse], &white, (int)ShaderUniformDataType.Vec4, 1);
        Rlgl.DisableShader();
    }

    /// <summary>Adds a quad of a texture; u0, v0 go with its top-left corner and u1, v1 with its bottom-right.</summary>
    public void Add(uint texture, in Quad quad, float u0, float v0, float u1, float v1, RlColor color)
    {
        if (_quadCount == Capacity) Flush();
        if (_runCount == 0 || _runs[_runCount - 1].Texture != texture) _runs[_runCount++] = new Run(texture, _quadCount);
        var v = _quadCount * 4;
        // Top-left first, then round the image as raylib's batch took the corners.
        _vertices[v] = new Vertex(quad.TopLeft, u0, v0, color);
        _vertices[v + 1] = new Vertex(quad.BottomLeft, u0, v1, color);
        _vertices[v + 2] = new Vertex(quad.BottomRight, u1, v1, color);
        _vertices[v + 3] = new Vertex(quad.TopRight, u1, v0, color);
        _quadCount++;
    }

    /// <summary>
    /// Draws the quads held, after what raylib's own batch holds (which came before them), with
    /// raylib's current matrices and blending.
    /// </summary>
    public void Flush()
    {
        if (_quadCount == 0) return;
        Rlgl.DrawRenderBatchActive();
        fixed (Vertex* data = _vertices) Rlgl.UpdateVertexBuffer(_vertexBuffer, data, _quadCount * 4 * sizeof(Vertex), 0);
        Rlgl.EnableShader(_shader);
        // As raylib computes it: modelview, then projection.
        Rlgl.SetUniformMatrix(_mvpLocation, Rlgl.GetMatrixProjection() * Rlgl.GetMatrixModelview());
        Rlgl.EnableVertexArray(_vertexArray);
        for (var r = 0; r < _runCount; r++)
        {
            var first = _runs[r].FirstQuad;
            var end = r + 1 < _runCount ? _runs[r + 1].FirstQuad : _quadCount;
            // Raylib's batch has already left texture unit 0 active.
            Rlgl.EnableTexture(_runs[r].Texture);
            Rlgl.DrawVertexArrayElements(first * 6, (end - first) * 6, null);
        }
        // Unbound, so no later buffer binding lands in our array.
        Rlgl.DisableVertexArray();
        _quadCount = 0;
        _runCount = 0;
    }

    public void Dispose()
    {
        Rlgl.UnloadVertexArray(_vertexArray);
        Rlgl.UnloadVertexBuffer(_vertexBuffer);
        Rlgl.UnloadVertexBuffer(_indexBuffer);
    }

    private static void Attribute(int location, int components, int type, bool normalized, int offset)
    {
        Rlgl.SetVertexAttribute((uint)location, components, type, normalized, sizeof(Vertex), offset);
        Rlgl.EnableVertexAttribute((uint)location);
    }

    // Position (x, y, depth), texture coordinates, colour: 24 bytes, as the attributes above read them.
    [StructLayout(LayoutKind.Sequential)]
    private readonly struct Vertex(Vector2 position, float u, float v, RlColor color)
    {
        private readonly Vector3 _position = new(position, Depth);
        private readonly Vector2 _texCoord = new(u, v);
        private readonly RlColor _color = color;
    }

    private readonly record struct Run(uint Texture, int FirstQuad);
}
