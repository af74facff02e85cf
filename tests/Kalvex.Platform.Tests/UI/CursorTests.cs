/*
 * Checks which picture the mouse cursor gets and where the host draws it. The constructor lays out
 * a usable button, a disabled one and a plain image in one row, so a test chooses its case by the
 * x of the mouse alone. Running a frame lets the event system set the engine's cursor, which the
 * host then draws on top of the rest.
 */
using System.Numerics;
using Kalvex.Platform.Application;
using Kalvex.Platform.Rendering;
using Kalvex.Platform.UI;

namespace Kalvex.Platform.Tests.UI;

public class CursorTests
{
    private static readonly Texture2D Pictures = new(16, 8) { Name = "cursors" };
    private static readonly Sprite Arrow = new(Pictures, new RectInt(0, 0, 8, 8), new Vector2(0, 1), 16);
    private static readonly Sprite Hand = new(Pictures, new RectInt(8, 0, 8, 8), new Vector2(0.5f, 1), 16);

    private readonly UiScene _ui = new();

    public CursorTests()
    {
        _ui.Button("Button", new Rect(100, 100, 100, 50));
        _ui.Button("Disabled", new Rect(300, 100, 100, 50)).Interactable = false;
        _ui.Element("Picture", new Rect(500, 100, 100, 50)).AddComponent<Image>();
    }

    [Theory]
    [InlineData(150f, "hand")]
    [InlineData(350f, "arrow")] // a control that cannot be used
    [InlineData(550f, "arrow")] // a picture that catches the pointer but is no control
    [InlineData(900f, "arrow")]
    public void TheHoverPictureShowsOverControlsOnly(float x, string picture)
    {
        _ui.EventSystem.DefaultCursor = Arrow;
        _ui.EventSystem.HoverCursor = Hand;
        // Canvas rectangles count y upwards and the mouse counts it downwards from the top of a
        // 720 high screen, so 720 - 125 is the middle of the row from 100 to 150.
        _ui.Input.MousePosition = new Vector2(x, 720 - 125);
        _ui.Frame();
        Assert.Same(picture == "hand" ? Hand : Arrow, _ui.Engine.Cursor.Picture);
    }

    [Fact]
    public void WithoutPicturesTheEventSystemLeavesTheCursorAlone()
    {
        // The point below is over no element, and neither event system picture is set, so the
        // picture set here must survive the frame.
        _ui.Engine.Cursor.Set(Hand);
        _ui.Input.MousePosition = new Vector2(900, 100);
        _ui.Frame();
        Assert.Same(Hand, _ui.Engine.Cursor.Picture);
    }

    [Fact]
    public void TheHostDrawsThePictureLastWithItsHotSpotOnTheMouse()
    {
        var device = new HeadlessGraphicsDevice();
        var host = new GameHost(_ui.Engine, device, new HeadlessScreen());
        _ui.EventSystem.HoverCursor = Hand;
        _ui.Input.MousePosition = new Vector2(150, 720 - 125);
        host.Run(new HostRunOptions { MaxFrames = 1, FixedDeltaTime = UiScene.FrameTime });

        // The cursor must cover the interface, so it has to be the last call recorded.
        var last = device.Recorded.Calls[^1];
        Assert.Same(Pictures, last.Texture);
        Assert.Equal(Hand.Region, last.Source);
        // Eight pixels at two screen pixels each, the middle of the top edge on the mouse.
        Assert.Equal(new Rect(142, 595, 16, 16), last.Quad.Bounds);
    }
}
