/*
 * Tests the renderers that build their picture from data: lines, generated meshes and world text,
 * along with the Gradient that colours lines. The local Draw helper calls a renderer directly with
 * a new RecordingDrawContext, so sorting, cameras and the enabled state play no part. The tests
 * then compare the recorded positions, colours, widths and glyph sources with values worked out by
 * hand. Most need only a loose SceneObject; world text is created in an Engine's scene, since its
 * font is set on the engine.
 */
using System.Numerics;
using Kalvex.Platform.Rendering;
using Kalvex.Platform.Tests.Fonts;

namespace Kalvex.Platform.Tests.Rendering;

public class PrimitiveRendererTests
{
    [Fact]
    public void LinesRunTheGradientAndWidthAlongTheirLengthAndMayBeLocal()
    {
        var line = new SceneObject("line").AddComponent<LineRenderer>();
        line.Transform.LocalPosition = new Vector3(1, 0, 0);
        // Makes room for three points. The first is never set and stays at the origin, which is
        // where the first piece in world space begins.
        line.PositionCount = 3;
        line.SetPosition(1, new Vector3(2, 0, 0));
        line.SetPosition(2, new Vector3(2, 2, 0));
        line.ColorGradient = new Gradient(new Color(0, 0, 0, 0), new Color(1, 1, 1, 1));
        line.StartWidth = 0.1f;
        line.EndWidth = 0.5f;

        var world = Draw(line).Calls;
        // In world space the object's position is ignored; in local space it shifts each point by
        // (1, 0), so the last piece moves from x = 2 to x = 3.
        line.UseWorldSpace = false;
        var local = Draw(line).Calls;

        // A changing gradient is drawn in eight pieces a segment, each in the colour at its middle.
        Assert.Equal(16, world.Count);
        Assert.Equal((Vector2.Zero, new Vector2(0.25f, 0)), (world[0].From, world[0].To));
        Assert.Equal((new Vector2(2, 1.75f), new Vector2(2, 2)), (world[^1].From, world[^1].To));
        // Both segments are 2 long, so the 16 pieces are equal and their middles lie at 1/32, 3/32
        // and so on up to 31/32. Width is taken at the same places: 0.1 + 0.4 / 32 = 0.1125 for
        // the first piece and 0.4875 for the last.
        AssertClose(new Color(1 / 32f, 1 / 32f, 1 / 32f, 1 / 32f), world[0].Color);
        AssertClose(new Color(31 / 32f, 31 / 32f, 31 / 32f, 31 / 32f), world[^1].Color);
        Assert.Equal(0.1f + 0.4f / 32, world[0].Width, 5);
        Assert.Equal(0.5f - 0.4f / 32, world[^1].Width, 5);
        Assert.Equal((new Vector2(3, 1.75f), new Vector2(3, 2)), (local[^1].From, local[^1].To));

        // One colour: one piece a segment, tinted by the line's own material.
        line.ColorGradient.SetKeys([new GradientColorKey(new Color(1, 0, 0), 1f)], [new GradientAlphaKey(1f, 1f)]);
        line.Material.MainColor = new Color(1, 1, 1, 0.5f);
        var plain = Draw(line).Calls;
        Assert.Equal(2, plain.Count);
        Assert.Equal(new Color(1, 0, 0, 0.5f), plain[0].Color);
    }

    /// <summary>
    /// Colour and alpha have separate keys and are evaluated apart. At 0.5 the colour is halfway
    /// between its keys, giving grey, while alpha has just reached 1. At 0.25 the colour is still
    /// black and alpha is halfway, at 0.5.
    /// </summary>
    public static TheoryData<string, float, Color> GradientCases => new()
    {
        // Colour keys black at 0.25 and white at 0.75; alpha keys 0 at 0 and 1 at 0.5.
        { "before the first keys", 0f, new Color(0, 0, 0, 0) },
        { "between keys", 0.5f, new Color(0.5f, 0.5f, 0.5f, 1) },
        { "on a colour key", 0.25f, new Color(0, 0, 0, 0.5f) },
        { "after the last keys", 1f, new Color(1, 1, 1, 1) },
    };

    [Theory]
    [MemberData(nameof(GradientCases))]
    public void AGradientIsStraightBetweenItsKeysAndHeldOutside(string name, float time, Color expected)
    {
        var gradient = new Gradient();
        // Given out of order: they are sorted.
        gradient.SetKeys(
            [new GradientColorKey(Color.White, 0.75f), new GradientColorKey(Color.Black, 0.25f)],
            [new GradientAlphaKey(0f, 0f), new GradientAlphaKey(1f, 0.5f)]);

        Assert.True(Close(expected, gradient.Evaluate(time)), name);
    }

    [Fact]
    public void FadingOneRendererLeavesAnotherWithTheSameArtAlone()
    {
        var sprite = new Sprite(new Texture2D(1, 1), new RectInt(0, 0, 1, 1), Vector2.One * 0.5f, 1);
        var faded = new SceneObject("faded").AddComponent<SpriteRenderer>();
        var other = new SceneObject("other").AddComponent<SpriteRenderer>();
        faded.Sprite = other.Sprite = sprite;

        // Both renderers share one Sprite. The fade goes through the Material that each has for
        // itself, so the other must keep its full alpha.
        faded.Material.MainColor = new Color(1, 1, 1, 0.25f);

        Assert.Equal(0.25f, Draw(faded).Calls[0].Color.A);
        Assert.Equal(1f, Draw(other).Calls[0].Color.A);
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
        // Vertices are scaled first and then moved: (1, 0) becomes (2, 0) and then (7, 5). The
        // indices come out unchanged, without the incomplete fourth one.
        Assert.Equal(new[] { new Vector2(5, 5), new Vector2(7, 5), new Vector2(5, 7) }, context.VerticesOf(call).ToArray());
        Assert.Equal(new[] { 0, 1, 2 }, context.IndicesOf(call).ToArray());
        Assert.Equal(new Color(1, 0, 0, 0.5f), call.Color);

        mesh.Clear();
        Assert.Empty(Draw(mesh).Calls);
    }

    /// <summary>
    /// The text comes out 3 units wide around an object at x = 4, so the first glyph starts at 4,
    /// at 4 - 1.5 = 2.5 or at 4 - 3 = 1. Its height of 1 is centred on y = 1, which puts the bottom
    /// at 0.5 for each alignment.
    /// </summary>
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
        // The engine is given no Font here, and the text must then be skipped without an
        // exception.
        var text = new Engine().Scene.CreateObject("text").AddComponent<WorldText>();
        text.Text = "ab";
        Assert.Empty(Draw(text).Calls);
    }

    /// <summary>
    /// Interpolated channels carry rounding errors, so each may be off by just under 0.00001.
    /// </summary>
    private static bool Close(Color a, Color b) =>
        MathF.Abs(a.R - b.R) < 1e-5f && MathF.Abs(a.G - b.G) < 1e-5f && MathF.Abs(a.B - b.B) < 1e-5f && MathF.Abs(a.A - b.A) < 1e-5f;

    private static void AssertClose(Color expected, Color actual) => Assert.True(Close(expected, actual), $"{expected} != {actual}");

    private static RecordingDrawContext Draw(Renderer renderer)
    {
        var context = new RecordingDrawContext();
        renderer.Draw(context);
        return context;
    }
}
