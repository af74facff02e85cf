/*
 * Checks when the shipped touch controls show and take presses, using the real templates in a
 * world that steps 1/60 s per frame. Each test calls Start, which stores the preference, spawns
 * the controls and runs one frame, then sets input on the fake device and runs frames before it
 * reads anything. The helper properties look up components on the spawned controls, so they work
 * only after Start. AssertShown ties the component's own answer to the alpha the player would see.
 */
using Kalvex.Tests;
using System.Numerics;
using Kalvex.Game.Input;
using Kalvex.Game.Menus;
using Kalvex.Game.Tests.Content;
using Kalvex.Platform;
using Kalvex.Platform.Input;
using Kalvex.Platform.UI;

namespace Kalvex.Game.Tests.Input;

/// <summary>The shipped touch buttons in a bare headless scene: when they show, by the input in use, the preference and the cover.</summary>
public sealed class TouchControlsDisplayTests : IDisposable
{
    private readonly GameWorld _world = new(1f / 60f, content: ShippedContent.Shared);
    private SceneObject? _controls;

    public TouchControlsDisplayTests() => _world.Scene.CreateObject("EventSystem").AddComponent<EventSystem>();

    public void Dispose() => _world.Dispose();

    private TouchControlsDisplay Display => _controls!.GetComponent<TouchControlsDisplay>()!;

    private CanvasGroup Group => _controls!.GetComponent<CanvasGroup>()!;

    private VirtualButton Button(string name) => _controls!.Transform.Find(name)!.SceneObject.GetComponent<VirtualButton>()!;

    /// <summary>
    /// The preference and the cover go in before the controls are spawned, so the controls find
    /// both from their first frame. A null setting writes nothing and leaves the default behaviour.
    /// </summary>
    private void Start(string? setting = null, bool withCover = false)
    {
        if (setting != null) _world.Engine.Storage.Preferences.SetString(TouchControlsDisplay.PreferenceKey, setting);
        if (withCover) _world.Scene.Spawn(ShippedContent.Shared.GetTemplate("ScreenCover")!);
        _controls = _world.Scene.Spawn(ShippedContent.Shared.GetTemplate("TouchControls")!);
        _world.Run(1);
    }

    private void AssertShown(bool shown)
    {
        Assert.Equal(shown, Display.IsShown);
        Assert.Equal(shown ? 1f : 0f, Group.Alpha);
    }

    /// <summary>
    /// Converts the button's rectangle to screen coordinates, because the device's mouse position
    /// is given in those.
    /// </summary>
    private Vector2 CentreOf(string button)
    {
        var canvas = _controls!.GetComponent<Canvas>()!;
        return canvas.ToScreen(Button(button).GetComponent<RectTransform>()!.Rect).Center;
    }

    public enum Use { Key, PadButton, Stick, Trigger }

    [Theory]
    [InlineData(Use.Key)]
    [InlineData(Use.PadButton)]
    [InlineData(Use.Stick)]
    [InlineData(Use.Trigger)]
    public void They_show_after_a_touch_anywhere_and_hide_once_the_keyboard_or_a_pad_is_used(Use use)
    {
        Start();
        AssertShown(false);

        _world.Device.SetTouch(3, new Vector2(640, 200));
        _world.Run(1);
        AssertShown(true);
        _world.Device.EndTouch(3);
        // Half a second (30 frames of 1/60 s) without a finger leaves them shown: lifting it does
        // not hide them, only other input does.
        _world.Run(30);
        AssertShown(true);

        switch (use)
        {
            case Use.Key: _world.Device.Tap(KeyCode.RightArrow); break;
            case Use.PadButton: _world.Device.Tap(KeyCode.JoystickButton0); break;
            case Use.Stick: _world.Device.SetAxis(0, 1, 1f); break;
            case Use.Trigger: _world.Device.SetAxis(0, 10, 1f); break;
        }
        _world.Run(1);
        AssertShown(false);
        Assert.Empty(_world.Log);
    }

    [Fact]
    public void A_click_on_a_hidden_button_presses_it_and_shows_them_and_a_click_elsewhere_does_not()
    {
        Start();
        // The point lies away from the buttons, so this shows that mouse use alone does not count
        // as touch.
        _world.Device.MousePosition = new Vector2(640, 360);
        _world.Device.Hold(KeyCode.Mouse0);
        _world.Run(2);
        _world.Device.Release(KeyCode.Mouse0);
        _world.Run(1);
        AssertShown(false);

        // The button is pressed while its group still has alpha 0, so in automatic mode invisible
        // buttons must go on receiving pointers.
        _world.Device.MousePosition = CentreOf("Jump");
        _world.Device.Hold(KeyCode.Mouse0);
        _world.Run(1);
        Assert.True(Button("Jump").IsPressed);
        AssertShown(true);
    }

    [Theory]
    [InlineData("On", true)]
    [InlineData("Off", false)]
    public void The_preference_forces_them_on_or_off_whatever_is_used(string setting, bool shown)
    {
        // With "On" they must show after the first frame, before any input has arrived.
        Start(setting);
        AssertShown(shown);
        _world.Device.SetTouch(0, new Vector2(640, 200));
        _world.Run(2);
        AssertShown(shown);
        _world.Device.EndTouch(0);
        _world.Device.Tap(KeyCode.X);
        _world.Run(2);
        AssertShown(shown);

        // Forced off, they are not there for the mouse either.
        _world.Device.MousePosition = CentreOf("Left");
        _world.Device.Hold(KeyCode.Mouse0);
        _world.Run(1);
        // Forced on, the click presses the button; forced off, the same click at the same place
        // must not reach it.
        Assert.Equal(shown, Button("Left").IsPressed);
        AssertShown(shown);
    }

    [Fact]
    public void An_unknown_setting_is_one_log_line_and_works_as_auto()
    {
        Start("sometimes");
        Assert.Equal(TouchControlsDisplay.Mode.Auto, Display.Setting);
        Assert.Equal(new[] { "unknown TouchControls setting 'sometimes', using Auto" }, _world.Log);
    }

    [Fact]
    public void They_never_show_while_the_cover_opens_or_closes()
    {
        Start("On", withCover: true);
        var cover = _world.Scene.FindObjectOfType<SceneTranstion>()!;
        // The setting is "On", so the cover takes precedence over the preference here.
        AssertShown(false);
        Assert.False(Group.BlocksRaycasts);

        // 70 frames are about 1.17 s, which leaves a margin after the opening.
        _world.Run(70); // the circle opens in 0.8 s
        Assert.True(cover.IsOpen);
        AssertShown(true);
        Assert.True(Group.BlocksRaycasts);

        cover.ChangeScene("scn_Level_02");
        // One frame after the change is requested they must be gone already, not only once the
        // circle has closed.
        _world.Run(1);
        AssertShown(false);
        Assert.False(Group.BlocksRaycasts);
    }

    [Fact]
    public void Switching_between_touch_and_keys_every_frame_allocates_nothing()
    {
        Start();
        // Even frames put a finger down, odd frames lift it and tap a key, so every frame brings a
        // switch in one direction or the other.
        void RunFrames(int count)
        {
            for (var i = 0; i < count; i++)
            {
                if (i % 2 == 0) _world.Device.SetTouch(1, new Vector2(640, 200));
                else
                {
                    _world.Device.EndTouch(1);
                    _world.Device.Tap(KeyCode.Z);
                }
                _world.Run(1);
            }
        }
        // Ten frames run unmeasured so that one-time allocations do not count; 50 is even, so each
        // measured run starts with a touch again.
        RunFrames(10);
        Assert.Equal(0, Allocations.Fewest(() => RunFrames(50)));
    }
}
