using System.Numerics;
using Kalvex.Platform.Rendering;

namespace Kalvex.Platform.Tests.Rendering;

public class CameraViewTests
{
    [Theory]
    // centre x, y, size, screen w, h, world x, y -> screen x, y
    [InlineData(0, 0, 5, 1280, 720, 0, 0, 640, 360)]
    [InlineData(0, 0, 5, 1280, 720, 0, 5, 640, 0)] // top edge of the view
    [InlineData(0, 0, 5, 1280, 720, 0, -5, 640, 720)]
    [InlineData(0, 0, 5, 1280, 720, -8.888889f, 5, 0, 0)] // top-left corner: the width follows the aspect
    [InlineData(10, -2, 2.5f, 200, 100, 11, -1, 120, 30)] // 20 pixels per unit
    [InlineData(0, 0, 5, 640, 720, 1, 0, 392, 360)] // a narrower window keeps the height: still 72 pixels per unit
    public void WorldMapsToScreenWithYDown(float cx, float cy, float size, float w, float h, float wx, float wy, float sx, float sy)
    {
        var view = new CameraView(new Vector2(cx, cy), size, new Vector2(w, h));

        var screen = view.WorldToScreen(new Vector2(wx, wy));

        Assert.True(Vector2.Distance(new Vector2(sx, sy), screen) < 1e-2f, $"expected ({sx}, {sy}), got {screen}");
        Assert.True(Vector2.Distance(new Vector2(wx, wy), view.ScreenToWorld(screen)) < 1e-4f);
    }

    [Fact]
    public void TheViewIsTwiceTheSizeHighAndAsWideAsTheScreenAllows()
    {
        var view = new CameraView(new Vector2(3, 1), 5, new Vector2(1000, 500));

        Assert.Equal(new Rect(-7, -4, 20, 10), view.WorldBounds);
        Assert.Equal(50, view.PixelsPerUnit);
    }

    [Fact]
    public void TheCameraViewIsCentredOnItsObject()
    {
        var camera = new SceneObject("camera").AddComponent<Camera>();
        camera.Transform.LocalPosition = new Vector3(4, -2, -10);
        camera.OrthographicSize = 3;

        var view = camera.ViewFor(new Vector2(600, 300));

        Assert.Equal(new Vector2(4, -2), view.Center);
        Assert.Equal(new Vector2(300, 150), view.WorldToScreen(new Vector2(4, -2)));
    }
}
