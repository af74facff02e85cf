/*
 * Checks that a menu's hint bar and event system follow the input device last used. Build makes
 * the scene from a short text and runs one frame, which leaves the bar laid out for the mouse. The
 * Use methods then feed input to the simulated device and run two frames, and Layout turns the
 * visible hints into text that a test can compare in one step. Build must come first in a test,
 * since it fills the bar, event system and hint list that the other helpers read.
 */
using Kalvex.Tests;
using System.Numerics;
using Kalvex.Game.Input;
using Kalvex.Platform;
using Kalvex.Platform.Input;
using Kalvex.Platform.UI;

namespace Kalvex.Game.Tests.Menus;

/// <summary>
/// A hint bar under a canvas, beside an event system with its upgrade. Without a font a label's
/// preferred width is 0.6 × its size a character: "Back" at size 10 is 24 units wide.
/// </summary>
public class NavigateUITests : IDisposable
{
    private readonly GameWorld _world = new(1f / 60f);
    /// <summary>
    /// The hints in the order of the text given to Build, hidden ones included, so an index here
    /// matches a position in that text.
    /// </summary>
    private readonly List<SceneObject> _hints = new();
    private EventSystem _events = null!;
    private NavigateUI _bar = null!;

    private Engine Engine => _world.Engine;

    /// <summary>
    /// Hints from a list: "m100" is a mouse hint whose button is 100 wide; "Back/30/20" a label
    /// with a key picture 30 wide and a pad picture 20 wide.
    /// </summary>
    private void Build(string hints)
    {
        // NewScene makes this the engine's current scene, which the hover test later searches by
        // path.
        var scene = Engine.NewScene("Menu");
        // Built before it joins the scene, as content builds it, so the upgrade finds its event system on creation.
        var eventObject = new SceneObject("EventSystem");
        eventObject.AddComponent<EventSystemUpgrade>();
        _events = eventObject.AddComponent<EventSystem>();
        scene.Add(eventObject);
        var canvas = scene.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var bar = scene.CreateObject("Bar", canvas);
        bar.AddComponent<RectTransform>();
        foreach (var hint in hints.Split(' '))
        {
            var obj = scene.CreateObject(hint, bar);
            obj.AddComponent<RectTransform>();
            obj.AddComponent<CanvasGroup>();
            // Only the first character decides the kind, so a label text must not begin with a
            // small "m". A mouse hint then needs a number after it.
            if (hint[0] == 'm')
            {
                var button = scene.CreateObject("Button", obj);
                Sized(button, float.Parse(hint[1..]));
                button.AddComponent<Image>();
                button.AddComponent<Button>();
            }
            else
            {
                var parts = hint.Split('/');
                // Label, key and pad must be created in this order, because Layout finds them as
                // children 0, 1 and 2.
                var label = scene.CreateObject("Label", obj);
                label.AddComponent<RectTransform>();
                label.AddComponent(new Text { Value = parts[0], FontSize = 10 });
                Sized(scene.CreateObject("Key", obj), float.Parse(parts[1])).AddComponent<Image>();
                Sized(scene.CreateObject("Pad", obj), float.Parse(parts[2])).AddComponent<Image>();
            }
            _hints.Add(obj);
        }
        // The bar component joins after its hints exist, and the frame that follows gives the
        // first layout.
        _bar = bar.AddComponent<NavigateUI>();
        _world.Run();
    }

    /// <summary>
    /// Adds the RectTransform itself, so the object must come without one. It returns the object to
    /// let the caller chain the next component.
    /// </summary>
    private static SceneObject Sized(SceneObject obj, float width)
    {
        obj.AddComponent(new RectTransform { SizeDelta = new Vector2(width, 20) });
        return obj;
    }

    private static float X(SceneObject obj) => obj.GetComponent<RectTransform>()!.AnchoredPosition.X;

    /// <summary>The shown hints' places on the bar, with the label's and the shown picture's places inside each picture hint.</summary>
    private string Layout()
    {
        var parts = new List<string>();
        foreach (var hint in _hints)
        {
            if (!hint.ActiveSelf) continue;
            var text = $"{X(hint)}";
            // Three children mark a picture hint. A mouse hint has the button as its single child
            // and is written as its place alone.
            if (hint.Transform.ChildCount == 3)
            {
                var label = hint.Transform.GetChild(0).SceneObject;
                var picture = hint.Transform.GetChild(hint.Transform.GetChild(1).SceneObject.GetComponent<Image>()!.Enabled ? 1 : 2).SceneObject;
                text += $"({X(label)} {picture.Name}@{X(picture)})";
            }
            parts.Add(text);
        }
        return string.Join(" ", parts);
    }

    private void UseKeyboard()
    {
        _world.Device.Tap(KeyCode.DownArrow);
        _world.Run(2);
    }

    private void UseGamepad()
    {
        _world.Device.Tap(KeyCode.JoystickButton1);
        _world.Run(2);
    }

    /// <summary>
    /// The move is relative to the present position, so each call is a real movement wherever the
    /// pointer stood.
    /// </summary>
    private void UseMouse()
    {
        _world.Device.MousePosition += new Vector2(40, 0);
        _world.Run(2);
    }

    /// <summary>
    /// Places are centres, with 19 units between hints and 7 between label and picture. For "m100
    /// m60" the row is 100 + 19 + 60 = 179 wide and starts at -89.5, so the centres fall at -89.5 +
    /// 50 = -39.5 and -89.5 + 119 + 30 = 59.5.
    /// </summary>
    public static TheoryData<string, string, string> Layouts => new()
    {
        // hints, device, the shown hints from left to right
        { "m100 m60", "mouse", "-39.5 59.5" },
        { "m150", "mouse", "0" },
        { "m40 m40 m40", "mouse", "-59 0 59" },
        // W = 24 + 7 + 30 = 61 alone: centred; label at 12 - 30.5, key at -18.5 + 12 + 7 + 15
        { "m100 Back/30/20", "keyboard", "0(-18.5 Key@15.5)" },
        { "m100 Back/30/20", "gamepad", "0(-13.5 Pad@15.5)" },
        // Select is 36 wide: W = 36 + 7 + 50 = 93, then 19, then Back's 61
        { "Select/50/20 Back/30/20", "keyboard", "-40(-28.5 Key@21.5) 56(-18.5 Key@15.5)" },
        { "Select/50/20 Back/30/20 m80", "gamepad", "-35(-13.5 Pad@21.5) 41(-13.5 Pad@15.5)" },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void TheBarShowsTheHintsOfTheDeviceInUseCentredOnItsOrigin(string hints, string device, string layout)
    {
        Build(hints);
        // The mouse rows need no input, as the bar starts out laid out for the mouse.
        if (device == "keyboard") UseKeyboard();
        if (device == "gamepad") UseGamepad();

        Assert.Equal(layout, Layout());
    }

    [Fact]
    public void TheBarFollowsTheDeviceAsItChanges()
    {
        Build("m100 Back/30/20");
        Assert.Equal(InputType.Mouse, _bar.LaidOutFor);
        Assert.Equal("0", Layout());

        UseGamepad();
        Assert.Equal(InputType.Gamepad, _bar.LaidOutFor);
        Assert.Equal("0(-13.5 Pad@15.5)", Layout());

        UseKeyboard();
        Assert.Equal("0(-18.5 Key@15.5)", Layout());
        // The mouse hint is inactive as an object, not merely left out of the sum of widths.
        Assert.False(_hints[0].ActiveSelf);

        UseMouse();
        Assert.Equal(InputType.Mouse, _bar.LaidOutFor);
        Assert.Equal("0", Layout());
    }

    [Fact]
    public void ArrowKeysHeldOnTheStickAxisStayTheKeyboard()
    {
        Build("Back/30/20");
        // The key stays down for all five frames, so a switch to the gamepad caused by a lasting
        // axis value would show as well as one on the first press.
        _world.Device.Hold(KeyCode.RightArrow);
        _world.Run(5);

        Assert.Equal(InputType.Keyboard, MyInputManager.Instance._InputType);
    }

    public static TheoryData<string, string, string, float, float> EventSystemSettings => new()
    {
        { "keyboard", "SubmitKeyboard", "CancelKeyboard", 3f, 0.5f },
        { "gamepad", "SubmitGamepad", "CancelGamepad", 12f, 0.2f },
    };

    [Theory]
    [MemberData(nameof(EventSystemSettings))]
    public void TheEventSystemTakesTheAxesAndSpeedOfTheDevice(string device, string submit, string cancel, float rate, float delay)
    {
        Build("m100");
        // Until a keyboard or gamepad is used, both submit axes are listed, so either device can
        // press a button first.
        Assert.Equal(["SubmitKeyboard", "SubmitGamepad"], _events.SubmitAxes);

        if (device == "keyboard") UseKeyboard();
        else UseGamepad();

        Assert.Equal([submit], _events.SubmitAxes);
        Assert.Equal([cancel], _events.CancelAxes);
        Assert.Equal(rate, _events.InputActionsPerSecond);
        Assert.Equal(delay, _events.RepeatDelay);

        // The mouse keeps what the last device set.
        UseMouse();
        Assert.Equal([submit], _events.SubmitAxes);
    }

    /// <summary>
    /// Offsets count from the button's centre. The button is 100 wide, so at one pixel a unit 30
    /// lies inside its half width of 50, while -300 lies far to the left of it.
    /// </summary>
    [Theory]
    [InlineData(true, 30f, true)]
    [InlineData(true, -300f, false)]
    [InlineData(false, 30f, false)]
    public void TheHoverPictureShowsOverTheUIOnlyWhenSet(bool withPicture, float offset, bool shown)
    {
        Build("m100");
        var picture = new Kalvex.Platform.Rendering.Sprite(new Kalvex.Platform.Rendering.Texture2D(4, 4), new RectInt(0, 0, 4, 4), new Vector2(0, 1), 16);
        // Starts from an empty cursor, so a null at the end means that nothing set a picture.
        Engine.Cursor.Set(null);
        if (withPicture) _events.GetComponent<EventSystemUpgrade>()!.MouseHoverPointer = picture;

        var canvas = Engine.Scene.Find("Canvas")!.GetComponent<Canvas>()!;
        var button = canvas.ToScreen(Engine.Scene.Find("Canvas/Bar/m100/Button")!.GetComponent<RectTransform>()!.Rect);
        _world.Device.MousePosition = new Vector2(button.X + button.Width / 2 + offset, button.Y + button.Height / 2);
        _world.Run(3);

        Assert.Equal(shown ? picture : null, Engine.Cursor.Picture);

        // Leaving the menu does not leave its hand on the next scene.
        Engine.NewScene("Level");
        Assert.Null(Engine.Cursor.Picture);
    }

    [Fact]
    public void FollowingTheDeviceAndShowingItsHintsAllocatesNothing()
    {
        Build("m100 Back/30/20");
        // Reaching the keyboard layout before measuring keeps first-use work out of the count. The
        // measured block goes to the gamepad and back, so it ends on the device it began with and
        // can be repeated.
        UseKeyboard();

        Assert.Equal(0, Allocations.Fewest(() =>
        {
            _world.Device.Tap(KeyCode.JoystickButton0);
            _world.Run(2);
            _world.Device.Tap(KeyCode.DownArrow);
            _world.Run(2);
        }));
    }

    public void Dispose() => _world.Dispose();
}
