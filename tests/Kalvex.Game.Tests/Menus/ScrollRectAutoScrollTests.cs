/*
 * Checks how a scrolling list follows the selected button. The constructor builds the canvas, the
 * view with its entries and a button outside it; StartWith then chooses the first selection and
 * runs the first frame. From there the tests move the selection by key or by call and compare two
 * values: where the view stands and the position it is heading for. The mouse matters throughout,
 * since the view stops following the selection while the pointer is over it, so it is parked
 * beside the view at the start.
 */
using System.Numerics;
using Kalvex.Game.Menus;
using Kalvex.Platform;
using Kalvex.Platform.Input;
using Kalvex.Platform.UI;

namespace Kalvex.Game.Tests.Menus;

/// <summary>
/// A view 200 units high over five stacked buttons of 100 (300 units to scroll), and one button
/// beside it outside the list. Frames of 1/100 s: at scroll speed 10 the view covers a tenth of
/// the remaining way each frame.
/// </summary>
public class ScrollRectAutoScrollTests : IDisposable
{
    private const float Frame = 0.01f;
    /// <summary>
    /// The view's centre is (250, 200) measured from the lower left. The mouse counts its height
    /// from the top, hence the subtraction from 720.
    /// </summary>
    private static readonly Vector2 OverTheView = new(250, 720 - 200);
    private static readonly Vector2 BesideTheView = new(900, 100);

    private readonly GameWorld _world = new(Frame);
    private readonly EventSystem _events;
    private readonly ScrollRect _scroll;
    private readonly List<SceneObject> _entries = new();
    private readonly SceneObject _outside;

    public ScrollRectAutoScrollTests()
    {
        var scene = _world.Engine.NewScene("Menu");
        _events = scene.CreateObject("EventSystem").AddComponent<EventSystem>();
        var canvas = scene.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var view = Element(scene, "View", canvas, new Vector2(100, 100), new Vector2(300, 200));
        view.AddComponent<Image>();
        view.AddComponent<RectMask>();
        var content = Element(scene, "Content", view, Vector2.Zero, new Vector2(300, 500)).GetComponent<RectTransform>()!;
        content.AnchorMin = content.AnchorMax = content.Pivot = new Vector2(0, 1);
        for (var i = 0; i < 5; i++) _entries.Add(ButtonAt(scene, $"Entry {i}", content.SceneObject, new Vector2(0, -100 * (i + 1))));
        _outside = ButtonAt(scene, "Outside", canvas, new Vector2(800, 100));
        _scroll = view.AddComponent<ScrollRect>();
        _scroll.Content = content;
        // Added last, when the entries exist and the scroll view knows its content, because the
        // component collects its entries when enabled.
        view.AddComponent<ScrollRectAutoScroll>();
        _world.Device.MousePosition = BesideTheView;
    }

    /// <summary>
    /// Anchors and pivot at zero make the position the distance from the parent's lower left corner
    /// to the element's own.
    /// </summary>
    private static SceneObject Element(Scene scene, string name, SceneObject parent, Vector2 position, Vector2 size)
    {
        var obj = scene.CreateObject(name, parent);
        var rect = obj.AddComponent<RectTransform>();
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = Vector2.Zero;
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        return obj;
    }

    private static SceneObject ButtonAt(Scene scene, string name, SceneObject parent, Vector2 position)
    {
        var obj = Element(scene, name, parent, position, new Vector2(300, 100));
        obj.AddComponent<Image>();
        obj.AddComponent<Button>();
        return obj;
    }

    /// <summary>
    /// 1 is the top of the list and 0 its end.
    /// </summary>
    private float ViewY => _scroll.VerticalNormalizedPosition;

    private ScrollRectAutoScroll Auto => _scroll.GetComponent<ScrollRectAutoScroll>()!;

    private void StartWith(int selected)
    {
        // Must be set before the first frame, which is when the event system takes it as its
        // selection.
        _events.FirstSelected = _entries[selected];
        _world.Run();
    }

    /// <summary>
    /// The target is 1 - index / (count - 1): entry 2 of five gives 1 - 2/4 = 0.5.
    /// </summary>
    [Theory]
    [InlineData(0, 1f)]
    [InlineData(2, 0.5f)]
    [InlineData(4, 0f)]
    public void OnStartTheViewStandsAtOnceAtTheSelectedEntry(int selected, float y)
    {
        StartWith(selected);

        Assert.Equal(y, ViewY, 4);
        Assert.Equal(new Vector2(0, y), Auto.NextScrollPosition);
    }

    [Fact]
    public void HoldingADirectionGlidesATenthOfTheWayEachFrameTowardTheNewSelection()
    {
        StartWith(0);
        _world.Device.Hold(KeyCode.DownArrow);

        var ys = new List<float>();
        for (var i = 0; i < 3; i++)
        {
            _world.Run();
            ys.Add(ViewY);
        }

        // Three frames are too short for the held key to repeat, so the selection has moved by one
        // entry and the target is 1 - 1/4 = 0.75. The view goes from 1 to 1 - 0.25 × 0.1 = 0.975,
        // then covers a tenth of the remaining 0.225.
        Assert.Same(_entries[1], _events.Selected);
        Assert.Equal(new Vector2(0, 0.75f), Auto.NextScrollPosition);
        Assert.Equal(0.975f, ys[0], 3);
        Assert.Equal(0.9525f, ys[1], 3);
        Assert.Equal(0.93225f, ys[2], 3);
    }

    [Fact]
    public void UnderTheMouseTheViewFollowsTheUserAndOnLeavingGlidesBackToTheSelection()
    {
        StartWith(0);
        _world.Device.MousePosition = OverTheView;
        _world.Run();
        _world.Device.Hold(KeyCode.DownArrow);
        // Long enough for the key to move the selection. How far it gets is left open, so the
        // target further down is worked out from the entry actually reached.
        _world.Run(60);
        _world.Device.Release(KeyCode.DownArrow);
        _world.Run();

        // The keys moved the selection; the view stayed, and the target with it.
        Assert.NotSame(_entries[0], _events.Selected);
        Assert.Equal(1f, ViewY, 4);
        Assert.Equal(new Vector2(0, 1), Auto.NextScrollPosition);

        _world.Device.Scroll(new Vector2(0, -3));
        _world.Run();
        _world.Run();
        // Three wheel steps move the content 120 units of the 300 it can scroll, which puts the
        // view at 0.6.
        Assert.Equal(1f - 120f / 300f, ViewY, 4);
        Assert.Equal(ViewY, Auto.NextScrollPosition.Y, 4);

        var selected = _entries.IndexOf(_events.Selected!);
        var target = 1f - selected / 4f;
        _world.Device.MousePosition = BesideTheView;
        _world.Run();
        Assert.Equal(target, Auto.NextScrollPosition.Y, 4);
        var before = 0.6f;
        // One frame covers a tenth of the way back. With entry 1 selected, the target is 0.75 and
        // the view reaches 0.6 + 0.15 × 0.1 = 0.615.
        Assert.Equal(before + (target - before) * 0.1f, ViewY, 4);
    }

    [Fact]
    public void ASelectionOutsideTheListLeavesTheViewWhereItIs()
    {
        StartWith(2);

        _events.SetSelected(_outside);
        // The key asks the view to look for the selection, which stays where it is set.
        _events.SendNavigationEvents = false;
        _world.Device.Hold(KeyCode.DownArrow);
        _world.Run(10);

        // The outside button has no index among the entries, so neither the target nor the view
        // moves from entry 2's place.
        Assert.Equal(0.5f, ViewY, 4);
        Assert.Equal(new Vector2(0, 0.5f), Auto.NextScrollPosition);
    }

    [Fact]
    public void AnEntryAddedLaterCountsOnlyOnceTheComponentIsEnabledAgain()
    {
        StartWith(0);
        var content = _scroll.Content!.SceneObject;
        content.GetComponent<RectTransform>()!.SizeDelta = new Vector2(300, 600);
        var added = ButtonAt(_world.Scene, "Entry 5", content, new Vector2(0, -600));

        _events.SetSelected(added);
        _events.SendNavigationEvents = false;
        _world.Device.Hold(KeyCode.DownArrow);
        _world.Run(3);
        Assert.Equal(1f, ViewY, 4);

        // Turning the component off and on makes it collect the entries afresh. The new button is
        // then the last of six, and its target is 1 - 5/5 = 0.
        Auto.Enabled = false;
        Auto.Enabled = true;
        _world.Run();
        Assert.Equal(new Vector2(0, 0), Auto.NextScrollPosition);
    }

    public void Dispose() => _world.Dispose();
}
