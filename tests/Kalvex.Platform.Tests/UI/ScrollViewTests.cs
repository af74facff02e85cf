/*
 * Checks a scroll view with its scrollbar, driven by code, wheel, dragging and the bar itself. The
 * constructor builds a view 200 high over content 800 high, which leaves 600 units to scroll, and
 * runs one frame so that a test starts from a finished layout at the top. A normalized position of
 * 1 is the top and 0 the bottom. Canvas rectangles have y up but the mouse position has y down,
 * hence the many "720 -" terms.
 */
using System.Numerics;
using Kalvex.Platform.Input;
using Kalvex.Platform.Rendering;
using Kalvex.Platform.UI;

namespace Kalvex.Platform.Tests.UI;

public class ScrollViewTests
{
    // The view shows 200 of its content's height; the bar beside it is 200 high too.
    private static readonly Rect ViewRect = new(100, 100, 300, 200);
    private static readonly Rect BarRect = new(400, 100, 20, 200);

    private readonly UiScene _ui = new();
    private readonly ScrollRect _scroll;
    private readonly RectTransform _content;
    private readonly Scrollbar _bar;
    private readonly Button _first;

    public ScrollViewTests()
    {
        var view = _ui.Element("View", ViewRect);
        view.AddComponent<Image>();
        view.AddComponent<RectMask>();
        _content = _ui.Element("Content", new Rect(0, 0, 300, 800), view).GetComponent<RectTransform>()!;
        // Pinned by its top-left corner with a zero offset, the content starts level with the
        // view's top at 300 and reaches down to -500. A test that changes its height moves only
        // the lower edge.
        _content.AnchorMin = _content.AnchorMax = _content.Pivot = new Vector2(0, 1);
        // The top 60 of the content's 800 units, so it is visible at the start, from 240 to 300 on
        // the canvas.
        _first = _ui.Button("First", new Rect(0, 740, 300, 60), _content.SceneObject);
        var barObject = _ui.Element("Bar", BarRect);
        barObject.AddComponent<Image>();
        _bar = barObject.AddComponent<Scrollbar>();
        _bar.HandleRect = _ui.Stretched("Handle", barObject).GetComponent<RectTransform>();
        _bar.HandleRect!.SceneObject.AddComponent<Image>();
        _scroll = view.AddComponent<ScrollRect>();
        _scroll.Content = _content;
        _scroll.VerticalScrollbar = _bar;
        _ui.Frame();
    }

    [Theory]
    [InlineData(800f, 0.25f)]
    [InlineData(400f, 0.5f)]
    [InlineData(200f, 1f)]
    [InlineData(120f, 1f)]
    public void TheBarsHandleIsTheVisibleFractionOfTheContent(float contentHeight, float fraction)
    {
        _content.SizeDelta = new Vector2(300, contentHeight);
        // The bar takes over the new fraction during a frame. 200 of 800 is 0.25, a handle 50
        // high; content shorter than the view counts as wholly visible.
        _ui.Frame();
        Assert.Equal(fraction, _scroll.VisibleFraction, 4);
        Assert.Equal(fraction, _bar.Size, 4);
        Assert.Equal(200f * fraction, _bar.HandleRect!.Rect.Height, 3);
    }

    [Theory]
    [InlineData(1f, 300f)]
    [InlineData(0f, 900f)]
    [InlineData(0.5f, 600f)]
    [InlineData(2f, 300f)]
    public void TheNormalizedPositionPlacesTheContentAndTheBarFollows(float position, float contentTop)
    {
        _scroll.VerticalNormalizedPosition = position;
        // The content moves as soon as the position is set, before any frame. At 0 it has risen by
        // the full 600, from 300 to 900; at 2 it is held at the top.
        Assert.Equal(contentTop, _content.Rect.YMax, 3);
        _ui.Frame();
        Assert.Equal(Math.Clamp(position, 0f, 1f), _scroll.VerticalNormalizedPosition, 4);
        Assert.Equal(Math.Clamp(position, 0f, 1f), _bar.Value, 4);
    }

    /// <summary>
    /// A notch moves the content 40 units: two of them are 80 of the 600 hidden. Thirty would be
    /// 1200 and stop at the bottom, and turning up at the top changes nothing.
    /// </summary>
    [Theory]
    [InlineData(-2f, 1f - 80f / 600f)]
    [InlineData(-30f, 0f)]
    [InlineData(3f, 1f)]
    public void TheWheelOverTheViewScrollsItWithinTheEnds(float notches, float position)
    {
        _ui.Input.MousePosition = UiScene.ScreenPoint(ViewRect);
        _ui.Input.Scroll(new Vector2(0, notches));
        _ui.Frame();
        Assert.Equal(position, _scroll.VerticalNormalizedPosition, 4);

        // Here the pointer is off the view, so the wheel must leave the position alone.
        _ui.Input.MousePosition = new Vector2(900, 100);
        _ui.Input.Scroll(new Vector2(0, 5));
        _ui.Frame();
        Assert.Equal(position, _scroll.VerticalNormalizedPosition, 4);
    }

    [Theory]
    [InlineData(4f, true, 0f)] // short of the drag threshold: a click on the entry
    [InlineData(100f, false, 100f)] // a drag moves the content with the pointer and is no click
    public void APointerDraggedOnAnEntryScrollsInsteadOfClicking(float pixelsUp, bool clicked, float contentRise)
    {
        var clicks = 0;
        _first.Clicked += _ => clicks++;
        var top = _content.Rect.YMax;
        var press = new Vector2(250, 720 - 270);
        _ui.Input.MousePosition = press;
        _ui.Input.Hold(KeyCode.Mouse0);
        _ui.Frame();
        // Screen y points down, so subtracting moves the pointer up. At 100 pixels it ends at
        // canvas height 370, beyond the view's top edge, and the drag still counts.
        _ui.Input.MousePosition = press - new Vector2(0, pixelsUp);
        _ui.Frame();
        _ui.Input.Release(KeyCode.Mouse0);
        _ui.Frame();
        Assert.Equal(clicked ? 1 : 0, clicks);
        Assert.Equal(top + contentRise, _content.Rect.YMax, 3);
    }

    [Fact]
    public void DraggingTheBarScrollsTheView()
    {
        _ui.Input.MousePosition = new Vector2(410, 720 - 100); // the bottom of the bar
        _ui.Input.Hold(KeyCode.Mouse0);
        _ui.Frame();
        Assert.Equal(0f, _scroll.VerticalNormalizedPosition, 4);
        // Canvas height 200 is the middle of the bar, which runs from 100 to 300.
        _ui.Input.MousePosition = new Vector2(410, 720 - 200);
        _ui.Frame();
        Assert.Equal(0.5f, _scroll.VerticalNormalizedPosition, 4);
        // Halfway, 300 of the 600 hidden units still lie below the view.
        Assert.Equal(ViewRect.Y, _content.Rect.Y + 300f, 3);
    }

    [Fact]
    public void ContentIsClippedToTheViewInTheRecordingAndForThePointer()
    {
        var outside = _ui.Element("Outside", new Rect(600, 100, 50, 50));
        outside.AddComponent<Image>();
        var below = _ui.Button("Below", new Rect(0, 500, 300, 60), _content.SceneObject); // under the view, on the screen
        // The qualified name picks the recorder that keeps the clip of a call, not the text
        // recorder of the same name in this namespace.
        var recorder = new Platform.Rendering.RecordingDrawContext();
        _ui.Canvas.DrawScreen(recorder, new Vector2(1280, 720));

        var viewOnScreen = _ui.Canvas.ToScreen(ViewRect);
        var clips = new List<Rect?>();
        foreach (var call in recorder.Calls) clips.Add(call.Clip);
        // the view and its first entry clipped; the bar, its handle and the square outside not: the entry below is not drawn at all
        Assert.Equal(new Rect?[] { viewOnScreen, viewOnScreen, null, null, null }, clips);

        var clicks = 0;
        below.Clicked += _ => clicks++;
        _ui.Click(new Vector2(250, 720 - 30)); // the entry lies under the view, clipped away
        // Scrolling 0.4 of 600 lifts the content by 240, which brings the entry from 0–60 to
        // 240–300, under the second click at 270.
        _scroll.VerticalNormalizedPosition = 0.6f;
        _ui.Click(new Vector2(250, 720 - 270)); // now inside the view
        Assert.Equal(1, clicks);
    }
}
