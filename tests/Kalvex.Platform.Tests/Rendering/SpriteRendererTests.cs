/*
 * Tests how SpriteRenderer turns a sprite, its transform and its draw mode into quads. NewRenderer
 * makes a loose object with a sprite, a test changes it, and Draw records the calls straight from
 * the renderer. Each quad is compared with corners worked out by hand, along with the source
 * rectangle it shows. World y grows upwards while texture rows count from the top, so the bottom
 * of a sprite comes from the highest source y. The sliced and tiled tests depend on that, and on
 * pieces being emitted row by row from the bottom, left to right.
 */
using System.Numerics;
using Kalvex.Platform.Rendering;

namespace Kalvex.Platform.Tests.Rendering;

public class SpriteRendererTests
{
    // 16 x 8 pixels at 8 pixels per unit: 2 x 1 world units.
    private static readonly Texture2D Wide = new(16, 8);

    /// <summary>
    /// The pivot is a fraction of the image and ends up at the object's origin: (0, 0) is the
    /// bottom-left corner and (1, 1) the top-right.
    /// </summary>
    private static Sprite WideSprite(float pivotX, float pivotY) =>
        new(Wide, new RectInt(0, 0, 16, 8), new Vector2(pivotX, pivotY), 8);

    /// <summary>
    /// Each action changes a renderer whose sprite starts with its pivot at the bottom-left,
    /// covering (0, 0) to (2, 1). A quarter turn sends (x, y) to (-y, x), so the bottom-right (2,
    /// 0) lands on (0, 2). With the parent at x = 10 and scale 2, the right edge is 10 + 2 × 2 =
    /// 14. Corners belong to the image, so a flip moves them and the first may end up on the right.
    /// </summary>
    public static TheoryData<string, Action<SpriteRenderer>, float[]> QuadCases => new()
    {
        // corners: bottom-left, bottom-right, top-right, top-left of the image
        { "pivot bottom-left, moved", r => r.Transform.LocalPosition = new Vector3(1, 2, 5), new[] { 1f, 2, 3, 2, 3, 3, 1, 3 } },
        { "pivot centre", r => r.Sprite = WideSprite(0.5f, 0.5f), new[] { -1f, -0.5f, 1, -0.5f, 1, 0.5f, -1, 0.5f } },
        { "pivot top-right", r => r.Sprite = WideSprite(1, 1), new[] { -2f, -1, 0, -1, 0, 0, -2, 0 } },
        { "scaled about the pivot", r => { r.Sprite = WideSprite(0.5f, 0); r.Transform.LocalScale = new Vector3(2, 3, 1); }, new[] { -2f, 0, 2, 0, 2, 3, -2, 3 } },
        { "flip x mirrors about the pivot", r => r.FlipX = true, new[] { 0f, 0, -2, 0, -2, 1, 0, 1 } },
        { "flip y mirrors about the pivot", r => r.FlipY = true, new[] { 0f, 0, 2, 0, 2, -1, 0, -1 } },
        { "half turn about y mirrors x", r => r.Transform.LocalEulerAngles = new Vector3(0, 180, 0), new[] { 0f, 0, -2, 0, -2, 1, 0, 1 } },
        { "half turn and flip x cancel", r => { r.FlipX = true; r.Transform.LocalEulerAngles = new Vector3(0, 180, 0); }, new[] { 0f, 0, 2, 0, 2, 1, 0, 1 } },
        { "quarter turn about z", r => r.Transform.LocalEulerAngles = new Vector3(0, 0, 90), new[] { 0f, 0, 0, 2, -1, 2, -1, 0 } },
        { "parent moves and scales", r => r.Transform.SetParent(Parent(new Vector3(10, 0, 0), 2), keepWorld: false), new[] { 10f, 0, 14, 0, 14, 2, 10, 2 } },
    };

    [Theory]
    [MemberData(nameof(QuadCases))]
    public void TheObjectsWorldMatrixPlacesTheQuad(string name, Action<SpriteRenderer> setup, float[] corners)
    {
        var renderer = NewRenderer(WideSprite(0, 0));
        setup(renderer);

        var call = Assert.Single(Draw(renderer).Calls);

        var expected = new Quad(new(corners[0], corners[1]), new(corners[2], corners[3]), new(corners[4], corners[5]), new(corners[6], corners[7]));
        AssertNear(expected, call.Quad, name);
        // The source stays whole in all cases: flips and turns are expressed by the corners alone.
        Assert.Equal(new RectInt(0, 0, 16, 8), call.Source);
    }

    [Fact]
    public void TintIsTheColourTimesTheMaterialColour()
    {
        var renderer = NewRenderer(WideSprite(0, 0));
        renderer.Color = new Color(0.5f, 1, 1, 1);
        renderer.Material.MainColor = new Color(1, 0.5f, 1, 0.5f);

        // Multiplied channel by channel, alpha included: 0.5 × 1, 1 × 0.5, 1 × 1 and 1 × 0.5.
        Assert.Equal(new Color(0.5f, 0.5f, 1, 0.5f), Assert.Single(Draw(renderer).Calls).Color);
    }

    [Fact]
    public void SlicedKeepsTheCornersAndStretchesTheRest()
    {
        // 12 x 12 pixels at 12 per unit with 3-pixel borders: corners of 0.25 units.
        var sprite = new Sprite(new Texture2D(12, 12), new RectInt(0, 0, 12, 12), Vector2.Zero, 12) { Border = new Vector4(3, 3, 3, 3) };
        var renderer = NewRenderer(sprite);
        renderer.DrawMode = SpriteDrawMode.Sliced;
        renderer.Size = new Vector2(3, 2);

        var calls = Draw(renderer).Calls;

        // Three rows of three, so index 4 is the centre and index 8 the top-right corner. The
        // bottom row starts at source y 12 - 3 = 9. The centre's 6 pixels are stretched over 3 - 2
        // × 0.25 = 2.5 units across and 1.5 up.
        Assert.Equal(9, calls.Count);
        // Rows are drawn from the bottom; the bottom of the image is the last rows of the texture.
        AssertPiece(calls[0], new RectInt(0, 9, 3, 3), 0, 0, 0.25f, 0.25f);
        AssertPiece(calls[4], new RectInt(3, 3, 6, 6), 0.25f, 0.25f, 2.75f, 1.75f);
        AssertPiece(calls[8], new RectInt(9, 0, 3, 3), 2.75f, 1.75f, 3, 2);
    }

    [Fact]
    public void SlicedBordersShrinkWhenTheSizeIsSmallerThanBoth()
    {
        var sprite = new Sprite(new Texture2D(12, 12), new RectInt(0, 0, 12, 12), Vector2.Zero, 12) { Border = new Vector4(3, 3, 3, 3) };
        var renderer = NewRenderer(sprite);
        renderer.DrawMode = SpriteDrawMode.Sliced;
        // The two side borders want 0.25 + 0.25 = 0.5 units but have 0.25, so each is halved to
        // 0.125. The height of 2 has room enough, and the borders there keep 0.25.
        renderer.Size = new Vector2(0.25f, 2);

        var calls = Draw(renderer).Calls;

        // The middle column has no width left: two columns of three rows remain, each half as wide.
        Assert.Equal(6, calls.Count);
        AssertPiece(calls[0], new RectInt(0, 9, 3, 3), 0, 0, 0.125f, 0.25f);
        AssertPiece(calls[1], new RectInt(9, 9, 3, 3), 0.125f, 0, 0.25f, 0.25f);
    }

    [Fact]
    public void TiledRepeatsFromTheBottomLeftAndCutsTheLastTiles()
    {
        // An 8 x 8 region of a larger texture at 8 per unit: 1 x 1 tiles.
        var sprite = new Sprite(new Texture2D(32, 32), new RectInt(8, 16, 8, 8), Vector2.Zero, 8);
        var renderer = NewRenderer(sprite);
        renderer.DrawMode = SpriteDrawMode.Tiled;
        renderer.Size = new Vector2(2.5f, 1.5f);

        var calls = Draw(renderer).Calls;

        // A width of 2.5 needs three columns and a height of 1.5 two rows. The cut tiles are half
        // a unit, or 4 pixels. The cut row starts at source y 16 + 4 = 20, because the bottom part
        // of the image is its last rows.
        Assert.Equal(6, calls.Count);
        AssertPiece(calls[0], new RectInt(8, 16, 8, 8), 0, 0, 1, 1);
        // A cut column keeps the left part of the image, a cut row its bottom part.
        AssertPiece(calls[2], new RectInt(8, 16, 4, 8), 2, 0, 2.5f, 1);
        AssertPiece(calls[3], new RectInt(8, 20, 8, 4), 0, 1, 1, 1.5f);
        AssertPiece(calls[5], new RectInt(8, 20, 4, 4), 2, 1, 2.5f, 1.5f);
    }

    [Fact]
    public void SimpleIgnoresTheDrawnSizeAndNoSpriteDrawsNothing()
    {
        var renderer = NewRenderer(WideSprite(0, 0));
        // A size far from the sprite's own 2 × 1, so that any use of it in simple mode would show.
        renderer.Size = new Vector2(7, 7);
        AssertPiece(Assert.Single(Draw(renderer).Calls), new RectInt(0, 0, 16, 8), 0, 0, 2, 1);

        renderer.Sprite = null;
        Assert.Empty(Draw(renderer).Calls);
    }

    private static SpriteRenderer NewRenderer(Sprite sprite)
    {
        var renderer = new SceneObject("sprite").AddComponent<SpriteRenderer>();
        renderer.Sprite = sprite;
        return renderer;
    }

    /// <summary>
    /// Used with keepWorld: false, so the child keeps its local values and is moved and scaled by
    /// this parent.
    /// </summary>
    private static Transform Parent(Vector3 position, float scale)
    {
        var parent = new SceneObject("parent");
        parent.Transform.LocalPosition = position;
        parent.Transform.LocalScale = new Vector3(scale, scale, 1);
        return parent.Transform;
    }

    private static RecordingDrawContext Draw(Renderer renderer)
    {
        var context = new RecordingDrawContext();
        renderer.Draw(context);
        return context;
    }

    /// <summary>
    /// The source must match exactly, since it is in whole pixels; the quad may differ by rounding.
    /// </summary>
    private static void AssertPiece(DrawCall call, RectInt source, float x0, float y0, float x1, float y1)
    {
        Assert.Equal(source, call.Source);
        AssertNear(Quad.FromRect(Rect.FromMinMax(new(x0, y0), new(x1, y1))), call.Quad, $"piece {source}");
    }

    internal static void AssertNear(Quad expected, Quad actual, string what)
    {
        var ok = Near(expected.BottomLeft, actual.BottomLeft) && Near(expected.BottomRight, actual.BottomRight)
            && Near(expected.TopRight, actual.TopRight) && Near(expected.TopLeft, actual.TopLeft);
        Assert.True(ok, $"{what}: expected {expected}, got {actual}");
    }

    /// <summary>
    /// Turned corners go through sines and cosines and seldom land exactly on whole numbers, so a
    /// distance below 0.0001 counts as equal.
    /// </summary>
    private static bool Near(Vector2 a, Vector2 b) => Vector2.Distance(a, b) < 1e-4f;
}
