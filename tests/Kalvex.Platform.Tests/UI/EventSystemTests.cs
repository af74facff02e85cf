/*
 * Checks how the event system turns mouse, touch and keys into clicks, selection, hover and tints.
 * A test changes the fake input and then runs a frame, because input takes effect only when a
 * frame is processed. The constructor sets up one button whose action makes the receiver record
 * ReturnToGame, so the receiver's list shows whether and how often a click arrived. Where the
 * order of pointer events matters, a PointerProbe on the element records them.
 */
using System.Numerics;
using Kalvex.Platform.Input;
using Kalvex.Platform.UI;

namespace Kalvex.Platform.Tests.UI;

public class EventSystemTests
{
    private static readonly Rect ButtonRect = new(100, 100, 200, 50);

    private readonly UiScene _ui = new();
    private readonly ActionReceiver _receiver;
    private readonly Button _button;

    public EventSystemTests()
    {
        _receiver = _ui.Engine.Scene.CreateObject("LevelManager").AddComponent<ActionReceiver>();
        _button = _ui.Button("Return", ButtonRect);
        _button.OnClick.Add(new ButtonAction { Target = _receiver.SceneObject, Method = "ReturnToGame" });
        _ui.Frame();
    }

    [Fact]
    public void MousePressAndReleaseOnAButtonInvokesItsActionsInOrder()
    {
        // These come after the action added in the constructor, so ReturnToGame must be the first
        // call.
        _button.OnClick.Add(new ButtonAction { Target = _receiver.SceneObject, Method = "LoadScene", Argument = ActionArgument.String, StringArgument = "scn_MainMenu" });
        _button.OnClick.Add(new ButtonAction { Target = _receiver.SceneObject, Method = "SetVolume", Argument = ActionArgument.Float, FloatArgument = 0.5f });
        var codeClicks = 0;
        _button.Clicked += _ => codeClicks++;

        _ui.Click(UiScene.ScreenPoint(ButtonRect));

        Assert.Equal(new[] { "ReturnToGame", "LoadScene scn_MainMenu", "SetVolume 0.5" }, _receiver.Calls);
        Assert.Equal(1, codeClicks);
        Assert.Equal(_button.SceneObject, _ui.EventSystem.Selected);
    }

    [Fact]
    public void PressAndReleaseMustBothBeOnTheButton()
    {
        var on = UiScene.ScreenPoint(ButtonRect);
        var off = new Vector2(900, 100);
        // The second pair matters as much as the first: a press that starts elsewhere and is let
        // go on the button must not count either.
        foreach (var (press, release) in new[] { (on, off), (off, on) })
        {
            _ui.Input.MousePosition = press;
            _ui.Input.Hold(KeyCode.Mouse0);
            _ui.Frame();
            _ui.Input.MousePosition = release;
            _ui.Input.Release(KeyCode.Mouse0);
            _ui.Frame();
        }
        Assert.Empty(_receiver.Calls);
    }

    [Fact]
    public void ClickOnTheLabelReachesTheButtonBeneathIt()
    {
        // The label is a child with the same size as the button, so no part of the button is left
        // uncovered.
        var label = _ui.Element("Label", new Rect(0, 0, 200, 50), _button.SceneObject).AddComponent<Text>();
        label.Value = "Return";
        _ui.Click(UiScene.ScreenPoint(ButtonRect));
        Assert.Equal(new[] { "ReturnToGame" }, _receiver.Calls);
    }

    [Theory]
    [InlineData(KeyCode.Return)]
    [InlineData(KeyCode.Space)]
    [InlineData(KeyCode.Joystick1Button0)]
    public void SubmitPressesTheSelectedButton(KeyCode key)
    {
        _ui.EventSystem.SetSelected(_button.SceneObject);
        // The key stays down for two frames but must press the button once, on the frame in which
        // it goes down.
        _ui.Input.Hold(key);
        _ui.Frame();
        _ui.Frame();
        Assert.Equal(new[] { "ReturnToGame" }, _receiver.Calls);
    }

    [Fact]
    public void SubmitDoesNothingWithoutSelectionOrOnANonInteractableButton()
    {
        // Nothing has been selected yet, so this tap has no target. The second one has a target
        // that refuses it.
        _ui.Input.Tap(KeyCode.Return);
        _ui.Frame();
        _button.Select();
        _button.Interactable = false;
        _ui.Input.Tap(KeyCode.Return);
        _ui.Frame();
        Assert.Empty(_receiver.Calls);
    }

    public static TheoryData<bool, bool, bool, bool> CoveringPanelCases => new()
    {
        // panel active, interactable, blocks raycasts → does the click reach the button beneath?
        { false, true, true, true },
        { true, false, false, true },  // the hidden pause menu: no alpha, no interaction, lets the pointer through
        { true, false, true, false },  // visible but disabled: catches the pointer
        { true, true, true, false },
    };

    [Theory]
    [MemberData(nameof(CoveringPanelCases))]
    public void APanelOverTheButtonBlocksThePointerOnlyWhileItBlocksRaycasts(bool active, bool interactable, bool blocks, bool clickReachesButton)
    {
        // Created after the button and as large as the screen, so it lies over the button.
        var panel = _ui.Element("Panel", new Rect(0, 0, 1280, 720));
        panel.AddComponent<Image>();
        var group = panel.AddComponent<CanvasGroup>();
        // Alpha follows the interactable flag, so the third case is fully transparent as well and
        // still catches the pointer. What decides is BlocksRaycasts, not whether the panel can be
        // seen.
        group.Alpha = interactable ? 1 : 0;
        group.Interactable = interactable;
        group.BlocksRaycasts = blocks;
        panel.SetActive(active);

        _ui.Click(UiScene.ScreenPoint(ButtonRect));
        Assert.Equal(clickReachesButton, _receiver.Calls.Count == 1);
    }

    [Fact]
    public void ButtonInANonInteractableGroupIgnoresClicksAndShowsDisabled()
    {
        // The group sits on the button's own object, and the button's own Interactable flag stays
        // untouched, so the disabled look comes from the group alone.
        var group = _button.SceneObject.AddComponent<CanvasGroup>();
        group.Interactable = false;
        _ui.Click(UiScene.ScreenPoint(ButtonRect));
        Assert.Empty(_receiver.Calls);
        Assert.Equal(_button.DisabledColor, _button.TargetGraphic!.StateTint);
    }

    [Fact]
    public void HoverHighlightsAndLeavingRestores()
    {
        _ui.Input.MousePosition = UiScene.ScreenPoint(ButtonRect);
        _ui.Frame();
        Assert.True(_button.IsHighlighted);
        Assert.Equal(_button.HighlightedColor, _button.TargetGraphic!.StateTint);
        Assert.True(_ui.EventSystem.IsPointerOverElement);

        _ui.Input.MousePosition = new Vector2(900, 100);
        _ui.Frame();
        Assert.False(_button.IsHighlighted || _ui.EventSystem.IsPointerOverElement);
        Assert.Equal(_button.NormalColor, _button.TargetGraphic.StateTint);
    }

    [Fact]
    public void TheHoverHighlightStandsApartFromRestSelectionAndPress()
    {
        var tints = new List<Color>();
        // Notes the tint as it stands, so it must be called after the frame that applies the
        // change.
        void See() => tints.Add(_button.TargetGraphic!.StateTint);
        var on = UiScene.ScreenPoint(ButtonRect);
        var off = new Vector2(900, 100);

        _ui.Frame();
        See();
        _ui.EventSystem.SetSelected(_button.SceneObject);
        _ui.Frame();
        See();
        _ui.Input.MousePosition = on;
        _ui.Frame();
        See();
        // The button stays selected and hovered from here on, so the list also shows which look
        // wins: hover over selection, and press over both.
        _ui.Input.Hold(KeyCode.Mouse0);
        _ui.Frame();
        See();
        _ui.Input.Release(KeyCode.Mouse0);
        _ui.Input.MousePosition = off;
        _ui.Frame();

        Assert.Equal(new[] { _button.NormalColor, _button.SelectedColor, _button.HighlightedColor, _button.PressedColor }, tints);
        // Without this check the comparison above would also pass if two of the button's colours
        // were equal.
        Assert.Equal(4, tints.Distinct().Count());
        // The pointer has left and the mouse button is up, but the selection remains, so the tint
        // falls back to selected and not to normal.
        Assert.Equal(_button.SelectedColor, _button.TargetGraphic!.StateTint);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AClickQuickerThanAFrameStillClicks(bool onTheButton)
    {
        // The probe shares the button's object and sees the same pointer events. The mouse appears
        // as pointer -1, while touches carry their own number.
        var probe = _button.SceneObject.AddComponent<PointerProbe>();
        _ui.Input.MousePosition = onTheButton ? UiScene.ScreenPoint(ButtonRect) : new Vector2(900, 100);
        // Both edges fall between two frames, so the key is already up when the frame looks at it.
        // Enter, down, up and the click must all happen in that one frame.
        _ui.Input.PressAndRelease(KeyCode.Mouse0);
        _ui.Frame();

        Assert.Equal(onTheButton ? new[] { "ReturnToGame" } : Array.Empty<string>(), _receiver.Calls);
        Assert.Equal(onTheButton ? new[] { "enter -1", "down -1", "up -1" } : Array.Empty<string>(), probe.Events);
        Assert.False(_button.IsPressed);

        // The next frame is an ordinary one: no second click, no release.
        _ui.Frame();
        Assert.Equal(onTheButton ? 1 : 0, _receiver.Calls.Count);
    }

    [Fact]
    public void EachFingerPressesAndReleasesItsOwnElement()
    {
        var left = _ui.Element("Left", new Rect(0, 0, 100, 100));
        left.AddComponent<Image>();
        var leftProbe = left.AddComponent<PointerProbe>();
        var jump = _ui.Element("Jump", new Rect(1180, 0, 100, 100));
        jump.AddComponent<Image>();
        var jumpProbe = jump.AddComponent<PointerProbe>();

        // Screen y 670 is canvas y 50, the middle of both elements. The second finger lands before
        // the first is lifted, so the two presses overlap and must not be mixed up.
        _ui.Input.SetTouch(1, new Vector2(50, 670));
        _ui.Frame();
        _ui.Input.SetTouch(2, new Vector2(1230, 670));
        _ui.Frame();
        _ui.Input.EndTouch(1);
        _ui.Frame();
        _ui.Input.EndTouch(2);
        _ui.Frame();

        // A lifted finger is no longer anywhere, so exit follows up, unlike the mouse, which stays
        // over the element after a click.
        Assert.Equal(new[] { "enter 1", "down 1", "up 1", "exit 1" }, leftProbe.Events);
        Assert.Equal(new[] { "enter 2", "down 2", "up 2", "exit 2" }, jumpProbe.Events);
    }

    [Fact]
    public void HiddenOrDisabledElementsAreNotHit()
    {
        var probeObject = _ui.Element("Probe", new Rect(0, 0, 100, 100));
        var image = probeObject.AddComponent<Image>();
        var probe = probeObject.AddComponent<PointerProbe>();
        // Two separate reasons not to be hit are tried in turn: first the image is disabled, then
        // it is enabled but not a raycast target. Not even an enter event may arrive.
        image.Enabled = false;
        _ui.Click(new Vector2(50, 670));
        image.Enabled = true;
        image.RaycastTarget = false;
        _ui.Click(new Vector2(50, 670));
        Assert.Empty(probe.Events);
    }

    [Fact]
    public void HigherSortOrderCanvasGetsThePointerFirst()
    {
        var overlay = _ui.Engine.Scene.CreateObject("Overlay").AddComponent<Canvas>();
        overlay.SortOrder = 1;
        var cover = _ui.Element("Cover", new Rect(0, 0, 1280, 720), overlay.SceneObject);
        // The cover has no handler for clicks, yet it stops them, since the topmost hit decides.
        cover.AddComponent<Image>();
        _ui.Click(UiScene.ScreenPoint(ButtonRect));
        Assert.Empty(_receiver.Calls);

        overlay.Enabled = false;
        _ui.Click(UiScene.ScreenPoint(ButtonRect));
        // Exactly one call means that the first click was lost and not merely delayed.
        Assert.Single(_receiver.Calls);
    }
}
