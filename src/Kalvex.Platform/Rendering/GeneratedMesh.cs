using System.Numerics;
using System.Runtime.InteropServices;

namespace Kalvex.Platform.Rendering;

/// <summary>
/// Filled triangles in the object's local space, one colour, refilled by their owner as often as
/// it likes (a vision cone rebuilds them every frame). The lists keep their capacity across refills.
/// </summary>
public sealed class GeneratedMesh : Renderer
{
    private Vector2[] _world = new Vector2[16];

    public List<Vector3> Vertices = new();

    /// <summary>Each three indices into <see cref="Vertices"/> make one triangle.</summary>
    public List<int> Triangles = new();

    public Color Color = Color.White;

    public void Clear()
    {
        Vertices.Clear();
        Triangles.Clear();
    }

    public override void Draw(IDrawContext context)
    {
        var count = Vertices.Count;
        if (count == 0 || Triangles.Count < 3) return;
        if (_world.Length < count) _world = new Vector2[Math.Max(count, _world.Length * 2)];
        var matrix = Transform.LocalToWorld;
        for (var i = 0; i < count; i++)
        {
            var v = Vertices[i];
            _world[i] = Vector2.Transform(new Vector2(v.X, v.Y), matrix);
        }
        var triangles = CollectionsMarshal.AsSpan(Triangles);
        context.FillTriangles(_world.AsSpan(0, count), triangles[..(triangles.Length / 3 * 3)], Color * Material.MainColor);
    }
}
