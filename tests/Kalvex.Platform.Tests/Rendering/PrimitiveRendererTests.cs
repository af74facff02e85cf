using System.Numerics;
using Kalvex.Platform.Rendering;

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
    [InlineData(TextAlignment.Left, 0f)]
    [InlineData(TextAlignment.Center, -1.2f)]
    [InlineData(TextAlignment.Right, -2.4f)]
    public void WorldTextIsAlignedToItsObjectAndCentredVertically(TextAlignment alignment, float left)
    {
        // The recorder measures 0.6 units per character at size 1: "abcd" is 2.4 wide.
        var text = new SceneObject("text").AddComponent<WorldText>();
        text.Text = "abcd";
        text.FontSize = 1;
        text.Alignment = alignment;

        var call = Assert.Single(Draw(text).Calls);

        Assert.Equal("abcd", call.Text);
        Assert.True(Vector2.Distance(new Vector2(left, 0.5f), call.From) < 1e-5f, $"got {call.From}");
    }

    private static RecordingDrawContext Draw(Renderer renderer)
    {
        var context = new RecordingDrawContext();
        renderer.Draw(context);
        return context;
    }
}
