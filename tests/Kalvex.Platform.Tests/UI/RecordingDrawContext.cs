using System.Numerics;
using Kalvex.Platform.Rendering;

namespace Kalvex.Platform.Tests.UI;

/// <summary>Writes each draw call as a line; text is measured as 0.5 × size per character and size high.</summary>
public sealed class RecordingDrawContext : IDrawContext
{
    public List<string> Calls { get; } = new();

    public static Vector2 Measure(string text, float size) => new(text.Length * size * 0.5f, size);

    public void DrawTexture(Texture2D texture, RectInt source, in Quad destination, Color tint) =>
        Calls.Add($"texture {texture.Name} {Corners(destination)} {Format(tint)}");

    public void FillQuad(in Quad quad, Color color) => Calls.Add($"fill {Corners(quad)} {Format(color)}");

    public void DrawLine(Vector2 from, Vector2 to, float width, Color color) => Calls.Add($"line {from} {to}");

    public void FillTriangles(ReadOnlySpan<Vector2> vertices, ReadOnlySpan<int> triangles, Color color) => Calls.Add("triangles");

    public void DrawText(string text, Vector2 position, float size, Color color) =>
        Calls.Add($"text '{text}' at {position.X:0.##},{position.Y:0.##} size {size:0.##} {Format(color)}");

    public Vector2 MeasureText(string text, float size) => Measure(text, size);

    /// <summary>Top-left and bottom-right corners in screen pixels.</summary>
    private static string Corners(in Quad q) => $"{q.TopLeft.X:0.##},{q.TopLeft.Y:0.##}-{q.BottomRight.X:0.##},{q.BottomRight.Y:0.##}";

    private static string Format(Color c) => $"a={c.A:0.###}";
}
