/*
 * Turns draw calls into short lines of text, so that a test can compare what was drawn, and in
 * which order, with plain strings. The drawing methods append to one shared list, which grows
 * until the caller clears it.
 */
using System.Numerics;
using Kalvex.Platform.Rendering;

namespace Kalvex.Platform.Tests.UI;

/// <summary>Writes each draw call as a line.</summary>
public sealed class RecordingDrawContext : IDrawContext
{
    public List<string> Calls { get; } = new();

    public void DrawTexture(Texture2D texture, RectInt source, in Quad destination, Color tint) =>
        Calls.Add($"texture {texture.Name} {Corners(destination)} {Format(tint)}");

    public void FillQuad(in Quad quad, Color color) => Calls.Add($"fill {Corners(quad)} {Format(color)}");

    public void DrawLine(Vector2 from, Vector2 to, float width, Color color) => Calls.Add($"line {from} {to}");

    public void FillTriangles(ReadOnlySpan<Vector2> vertices, ReadOnlySpan<int> triangles, Color color) => Calls.Add("triangles");

    /// <summary>Top-left and bottom-right corners in screen pixels.</summary>
    private static string Corners(in Quad q) => $"{q.TopLeft.X:0.##},{q.TopLeft.Y:0.##}-{q.BottomRight.X:0.##},{q.BottomRight.Y:0.##}";

    /// <summary>
    /// Keeps the alpha only: half-transparent red and half-transparent white both give a=0.5.
    /// </summary>
    private static string Format(Color c) => $"a={c.A:0.###}";
}
