/*
 * Checks where UI elements end up and what a canvas draws for them: the rectangle arithmetic of
 * anchors, the scale of the canvas, draw order, visibility, text and group alpha. The first two
 * tests work on a bare transform and a bare canvas. The others build a small tree with UiScene,
 * call DrawScreen with a screen size in pixels and compare the lines that RecordingDrawContext
 * collected. Rectangles given to elements are in canvas units with y up, while recorded corners
 * are in screen pixels with y down.
 */
using System.Numerics;
using Kalvex.Platform.Rendering;
using Kalvex.Platform.Tests.Fonts;
using Kalvex.Platform.UI;

namespace Kalvex.Platform.Tests.UI;

public class LayoutTests
{
    /// <summary>
    /// SizeDelta is added to the span between the anchors. In the fourth case the anchors span the
    /// whole parent, so the size is 200 - 20 by 100 - 10; its pivot sits at the parent's centre
    /// (110, 70), which puts the lower-left corner at 110 - 90 = 20 and 70 - 45 = 25. In the fifth
    /// the anchors span only the width: the height is 0 + 30, and the top edge hangs 5 below the
    /// parent's top at 120, so the rectangle starts at 85.
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, Rect> LayoutCases => new()
    {
        // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta → rect inside the parent (10, 20, 200 × 100)
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(50, 20), new(85, 60, 50, 20) },
        { Vector2.Zero, Vector2.Zero, Vector2.Zero, new(10, 5), new(50, 20), new(20, 25, 50, 20) },
        { Vector2.One, Vector2.One, Vector2.One, new(-10, -10), new(50, 20), new(150, 90, 50, 20) },
        { Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, new(-20, -10), new(20, 25, 180, 90) },
        { new(0, 1), new(1, 1), new(0.5f, 1), new(0, -5), new(0, 30), new(10, 85, 200, 30) },
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, 1), Vector2.Zero, new(40, 40), new(110, 30, 40, 40) },
    };

    [Theory]
    [MemberData(nameof(LayoutCases))]
    public void RectFollowsAnchorsPivotAndSize(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 sizeDelta, Rect expected)
    {
        // Layout takes the parent's rectangle as its argument, so no scene or canvas is needed
        // here.
        var rt = new RectTransform { AnchorMin = anchorMin, AnchorMax = anchorMax, Pivot = pivot, AnchoredPosition = position, SizeDelta = sizeDelta };
        Assert.Equal(expected, rt.Layout(new Rect(10, 20, 200, 100)));
    }

    /// <summary>
    /// Sizes are compared with 1280 × 720. A match of 0 takes the width ratio, 1 the height ratio,
    /// and values between blend them as powers: 2560 × 720 has ratios 2 and 1, and 2^0.5 × 1^0.5 =
    /// 1.414, where a plain average would give 1.5.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 0.5f, 1f)]
    [InlineData(2560, 1440, 0.5f, 2f)]
    [InlineData(1280, 1440, 1f, 2f)]
    [InlineData(1280, 1440, 0f, 1f)]
    [InlineData(2560, 720, 0.5f, 1.41421354f)]
    public void ScaleBlendsWidthAndHeightRatios(float width, float height, float match, float expected)
    {
        var canvas = new Canvas { MatchWidthOrHeight = match };
        canvas.SetScreenSize(new Vector2(width, height));
        Assert.Equal(expected, canvas.Scale, 5);
        // The canvas measures itself in units, so its width is the pixel width divided by the
        // scale.
        Assert.Equal(width / expected, canvas.CanvasRect.Width, 3);
    }

    [Fact]
    public void NestedElementsDrawInHierarchyOrderInScreenPixelsYDown()
    {
        var ui = new UiScene();
        var panel = ui.Element("Panel", new Rect(100, 100, 400, 300));
        panel.AddComponent<Image>();
        // A child stretched over the top half of the panel, inset by 10 units.
        var header = ui.Engine.Scene.CreateObject("Header", panel);
        var rt = header.AddComponent<RectTransform>();
        rt.AnchorMin = new(0, 0.5f);
        rt.AnchorMax = Vector2.One;
        rt.SizeDelta = new(-20, -20);
        header.AddComponent<Image>().Color = Color.Red.WithAlpha(0.5f);
        // Created last and directly under the canvas, this tells depth-first order from level
        // order: the header, a child of the panel, must still be drawn before it.
        ui.Element("Later sibling", new Rect(0, 0, 10, 10)).AddComponent<Image>();

        var context = new RecordingDrawContext();
        ui.Canvas.DrawScreen(context, new Vector2(2560, 1440));

        // The anchors span 100 to 500 across and 250 to 400 up; 20 less each way, centred, leaves
        // 380 × 130 at (110, 260). At scale 2 on a screen 1440 high, its top edge at 390 becomes
        // 1440 - 780 = 660.
        Assert.Equal(new Rect(110, 260, 380, 130), rt.Rect);
        Assert.Equal(new[]
        {
            "fill 200,640-1000,1240 a=1",
            "fill 220,660-980,920 a=0.5",
            "fill 0,1420-20,1440 a=1",
        }, context.Calls);
    }

    [Fact]
    public void InactiveObjectsAndDisabledGraphicsAreNotDrawn()
    {
        var ui = new UiScene();
        var hidden = ui.Element("Hidden", new Rect(0, 0, 10, 10));
        hidden.AddComponent<Image>();
        ui.Element("Hidden child", new Rect(0, 0, 5, 5), hidden).AddComponent<Image>();
        // Only the parent is switched off; the child stays active itself, yet must vanish with it.
        hidden.SetActive(false);
        ui.Element("Disabled", new Rect(0, 0, 10, 10)).AddComponent<Image>().Enabled = false;
        var shown = ui.Element("Shown", new Rect(0, 0, 10, 10));
        shown.AddComponent<Image>();

        var context = new RecordingDrawContext();
        ui.Canvas.DrawScreen(context, new Vector2(1280, 720));
        // One line is left, from "Shown": the inactive pair and the disabled image add nothing.
        Assert.Single(context.Calls);

        ui.Canvas.Enabled = false;
        // The recorder keeps adding to its list, so the first drawing has to be cleared before the
        // second is judged.
        context.Calls.Clear();
        ui.Canvas.DrawScreen(context, new Vector2(1280, 720));
        Assert.Empty(context.Calls);
    }

    [Fact]
    public void SpriteImagesDrawTheirTextureRegion()
    {
        var ui = new UiScene();
        var texture = new Texture2D(8, 8) { Name = "icons" };
        // The element's 16 × 16 rectangle sets the drawn size, not the 8 × 8 pixels of the sprite,
        // and its top edge lies at 720 - 16 = 704.
        ui.Element("Icon", new Rect(0, 0, 16, 16)).AddComponent<Image>().Sprite = new Sprite(texture, new RectInt(0, 0, 8, 8), new(0.5f, 0.5f), 8);
        var context = new RecordingDrawContext();
        ui.Canvas.DrawScreen(context, new Vector2(1280, 720));
        Assert.Equal("texture icons 0,704-16,720 a=1", Assert.Single(context.Calls));
    }

    [Theory]
    [InlineData(TextAlignment.Left, 10)]
    [InlineData(TextAlignment.Center, 101)] // 10 + (200 - 18) / 2
    [InlineData(TextAlignment.Right, 192)] // 210 - 18
    public void TextAlignsInItsRectInCrispGlyphsAndKnowsItsWidth(TextAlignment alignment, int left)
    {
        var ui = new UiScene();
        // The font belongs to the engine and must be there before the label is measured or drawn.
        ui.Engine.Font = MiniFont.Create();
        var label = ui.Element("Label", new Rect(5, 10, 100, 40)).AddComponent<Text>();
        label.Value = "ab";
        label.FontSize = 2.8f;
        label.Alignment = alignment;
        // Before any drawing the canvas assumes its reference resolution, scale 1: 2.8 pixels a line
        // become a crisp 2, one per font pixel, and "ab" is 6 wide.
        Assert.Equal(6f, label.PreferredWidth, 4);

        var context = new RecordingDrawContext();
        ui.Canvas.DrawScreen(context, new Vector2(2560, 1440));

        // Scale 2: the rect is 10,1340 to 210,1420 in pixels. 5.6 pixels a line become a crisp 6, three
        // per font pixel, so "ab" is 18 pixels wide, 6 high, centred at 1377.
        Assert.Equal(new[] { $"texture mini {left},1377-{left + 6},1383 a=1", $"texture mini {left + 9},1377-{left + 18},1383 a=1" }, context.Calls);
        // The width is in canvas units and depends on the scale last drawn at: 18 crisp pixels at
        // scale 2 are 9 units, against 6 at scale 1.
        Assert.Equal(9f, label.PreferredWidth, 4);
    }

    [Fact]
    public void WithoutAFontTextIsNotDrawnAndItsWidthIsAnEstimate()
    {
        var ui = new UiScene();
        var label = ui.Element("Label", new Rect(0, 0, 100, 40)).AddComponent<Text>();
        label.Value = "Resume";
        label.FontSize = 20;

        var context = new RecordingDrawContext();
        ui.Canvas.DrawScreen(context, new Vector2(1280, 720));

        Assert.Empty(context.Calls);
        // Without a font the estimate is 0.6 of the font size per character: 6 letters × 20 × 0.6
        // = 72.
        Assert.Equal(6 * 20 * 0.6f, label.PreferredWidth, 3);
    }

    [Fact]
    public void GroupAlphaMultipliesDownTheTree()
    {
        var ui = new UiScene();
        var outer = ui.Element("Outer", new Rect(0, 0, 100, 100));
        outer.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var inner = ui.Element("Inner", new Rect(0, 0, 50, 50), outer);
        inner.AddComponent<CanvasGroup>().Alpha = 0.5f;
        inner.AddComponent<Image>().Color = Color.White.WithAlpha(0.8f);
        var invisible = ui.Element("Invisible", new Rect(0, 0, 50, 50), outer);
        // An alpha of zero must leave out the draw call altogether, not record one with a=0.
        invisible.AddComponent<CanvasGroup>().Alpha = 0f;
        invisible.AddComponent<Image>();

        var context = new RecordingDrawContext();
        ui.Canvas.DrawScreen(context, new Vector2(1280, 720));
        // The alphas of both groups and of the image's own colour multiply: 0.5 × 0.5 × 0.8 = 0.2.
        // The outer element has no image and so adds no line.
        Assert.Equal("fill 0,670-50,720 a=0.2", Assert.Single(context.Calls));
    }
}
