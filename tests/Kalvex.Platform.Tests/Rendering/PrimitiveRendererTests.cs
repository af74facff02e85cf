using System.Numerics;
using Kalvex.Platform.Rendering;
using Kalvex.Platform.Tests.Fonts;

namespace Kalvex.Platform.Tests.Rendering;

public class PrimitiveRendererTests
{
    [Fact]
    public void LinesRunTheGradientAlongTheSegmentsAndMayBeLocal()
    {
        var line = new SceneObject("line").AddComponent<LineRenderer>();
        line.Transform.LocalPosition = new Vector3(1, 0, 0);
        line.Positions.AddRange(new[] { Vector3.Zero, new Vector3(2, 0, 0), new Vector3(2, 2, 0) });
        line.StartColor = new Color(0, 0, 0);
        line.EndColor = new Color(1, 1, 1);
        line.Width = 0.3f;

        var world = Draw(line).Calls;
        line.UseWorldSpace = false;
        var local = Draw(line).Calls;

        Assert.Equal(2, world.Count);
        Assert.Equal((Vector2.Zero, new Vector2(2, 0)), (world[0].From, world[0].To));
        Assert.Equal(new Color(0.25f, 0.25f, 0.25f), world[0].Color);
        Assert.Equal(new Color(0.75f, 0.75f, 0.75f), world[1].Color);
        Assert.Equal(0.3f, world[1].Width);
        Assert.Equal((new Vector2(3, 0), new Vector2(3, 2)), (local[1].From, local[1].To));
    }

    [Fact]
    public void AGeneratedMeshDrawsItsLocalTrianglesInTheWorld()
    {
        var mesh = new SceneObject("mesh").AddComponent<GeneratedMesh>();
        mesh.Transform.LocalPosition = new Vector3(5, 5, 0);
        mesh.Transform.LocalScale = new Vector3(2, 2, 1);
        mesh.Vertices.AddRange(new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY });
        mesh.Triangles.AddRange(new[] { 0, 1, 2, 0 }); // a trailing index that makes no triangle
        mesh.Color = new Color(1, 0, 0, 0.5f);

        var context = Draw(mesh);

        var call = Assert.Single(context.Calls);
        Assert.Equal(new[] { new Vector2(5, 5), new Vector2(7, 5), new Vector2(5, 7) }, context.VerticesOf(call).ToArray());
        Assert.Equal(new[] { 0, 1, 2 }, context.IndicesOf(call).ToArray());
        Assert.Equal(new Color(1, 0, 0, 0.5f), call.Color);

        mesh.Clear();
        Assert.Empty(Draw(mesh).Calls);
    }

    [Theory]
    [InlineData(TextAlignment.Left, 4f)]
    [InlineData(TextAlignment.Center, 2.5f)]
    [InlineData(TextAlignment.Right, 1f)]
    public void WorldTextIsAlignedToItsObjectAndCentredVertically(TextAlignment alignment, float left)
    {
        // Size 1 in a font 2 pixels high: half a unit per pixel, so "ab" (6 pixels) is 3 units wide;
        // the object's y scale of 2 doubles that.
        var engine = new Engine { Font = MiniFont.Create() };
        var text = engine.Scene.CreateObject("text").AddComponent<WorldText>();
        text.Transform.LocalPosition = new Vector3(4, 1, 0);
        text.Transform.LocalScale = new Vector3(1, 0.5f, 1);
        text.Text = "ab";
        text.FontSize = 2;
        text.Alignment = alignment;

        var calls = Draw(text).Calls;

        Assert.Equal(new[] { MiniFont.A, MiniFont.B }, calls.Select(c => c.Source));
        Assert.Equal(Quad.FromRect(new Rect(left, 0.5f, 1, 1)), calls[0].Quad);
    }

    [Fact]
    public void WithoutAFontWorldTextDrawsNothing()
    {
        var text = new Engine().Scene.CreateObject("text").AddComponent<WorldText>();
        text.Text = "ab";
        Assert.Empty(Draw(text).Calls);
    }

    private static RecordingDrawContext Draw(Renderer renderer)
    {
        var context = new RecordingDrawContext();
        renderer.Draw(context);
        return context;
    }
}
