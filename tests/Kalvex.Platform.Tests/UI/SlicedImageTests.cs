using System.Numerics;
using Kalvex.Platform.Rendering;
using Kalvex.Platform.UI;
using Recorder = Kalvex.Platform.Rendering.RecordingDrawContext;

namespace Kalvex.Platform.Tests.UI;

public class SlicedImageTests
{
    // A 12 x 12 picture at (4, 8) in its texture, with borders left 2, bottom 3, right 4, top 1.
    private static readonly Sprite Panel = new(new Texture2D(32, 32), new RectInt(4, 8, 12, 12), new Vector2(0.5f, 0.5f), 16)
    {
        Border = new Vector4(2, 3, 4, 1),
    };

    private static IReadOnlyList<DrawCall> Draw(Rect screenRect, float borderScale, float canvasScale = 1)
    {
        var context = new Recorder();
        new Image { Sprite = Panel, Type = ImageType.Sliced, BorderScale = borderScale }.Draw(context, screenRect, Color.White, canvasScale);
        return context.Calls;
    }

    [Fact]
    public void The_borders_keep_their_size_and_the_middle_stretches_top_row_first()
    {
        var calls = Draw(new Rect(100, 50, 200, 80), borderScale: 2);

        Assert.Equal(9, calls.Count);
        // Top-left corner: 2 px of the left border and 1 px of the top, doubled.
        Assert.Equal(new RectInt(4, 8, 2, 1), calls[0].Source);
        Assert.Equal(new Vector2(100, 50), calls[0].Quad.TopLeft);
        Assert.Equal(new Vector2(104, 52), calls[0].Quad.BottomRight);
        // The middle takes what the borders leave: 200 - 4 - 8 wide, 80 - 2 - 6 high.
        Assert.Equal(new RectInt(6, 9, 6, 8), calls[4].Source);
        Assert.Equal(new Vector2(104, 52), calls[4].Quad.TopLeft);
        Assert.Equal(new Vector2(292, 124), calls[4].Quad.BottomRight);
        // Bottom-right corner: 4 px right, 3 px bottom.
        Assert.Equal(new RectInt(12, 17, 4, 3), calls[8].Source);
        Assert.Equal(new Vector2(300, 130), calls[8].Quad.BottomRight);
    }

    [Fact]
    public void The_canvas_scale_enlarges_the_borders_too()
    {
        var calls = Draw(new Rect(0, 0, 400, 400), borderScale: 1, canvasScale: 3);
        Assert.Equal(new Vector2(6, 3), calls[0].Quad.BottomRight);
    }

    [Fact]
    public void Borders_wider_than_the_rectangle_shrink_together()
    {
        var calls = Draw(new Rect(0, 0, 6, 40), borderScale: 1); // left 2 + right 4 fill all 6 ...
        Assert.Equal(6, calls.Count); // ... so the middle column is empty and left out
        Assert.Equal(new Vector2(2, 1), calls[0].Quad.BottomRight);

        calls = Draw(new Rect(0, 0, 3, 40), borderScale: 1); // 3 for borders of 6: both at half
        Assert.Equal(1, calls[0].Quad.BottomRight.X, 3);
        Assert.Equal(3, calls[^1].Quad.BottomRight.X, 3);
    }
}
