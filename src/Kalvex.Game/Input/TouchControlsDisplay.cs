using Kalvex.Game.Menus;
using Kalvex.Platform;
using Kalvex.Platform.Input;
using Kalvex.Platform.UI;

namespace Kalvex.Game.Input;

/// <summary>
/// Shows the touch buttons to a player who touches the screen or clicks one of them, and hides them
/// while the keyboard or a gamepad is used. The preference "TouchControls" ("Auto", "On", "Off")
/// can force them. They never show while the scene's cover is not fully open. Sits on the touch
/// buttons' canvas and works through a canvas group there.
/// </summary>
/// <remarks>
/// Hidden in "Auto", the buttons still catch the pointer, so a click where one is presses it and
/// brings them back. Forced off, or under the cover, they let the pointer through.
/// </remarks>
public sealed class TouchControlsDisplay : Component
{
    public const string PreferenceKey = "TouchControls";

    public enum Mode { Auto, On, Off }

    // Pushing a stick or pulling a trigger this far counts as using the gamepad.
    private const float AxisUsed = 0.5f;
    private static readonly string[] PadAxes = { "Horizontal", "Vertical", "9Axis", "10Axis" };

    private readonly List<VirtualButton> _buttons = new();
    private CanvasGroup? _group;
    private SceneTranstion? _cover;
    private Mode _mode;
    private bool _touching;

    /// <summary>The mode read from the preferences at start.</summary>
    public Mode Setting => _mode;

    /// <summary>Whether the buttons are drawn.</summary>
    public bool IsShown { get; private set; }

    protected override void OnStart()
    {
        _group = GetComponent<CanvasGroup>();
        if (_group == null) Engine?.Log.Info($"{Name}: TouchControlsDisplay needs a CanvasGroup on its object");
        _cover = SceneObject.Scene?.FindObjectOfType<SceneTranstion>();
        SceneObject.GetComponentsInChildren(_buttons);
        _mode = ReadSetting(Engine!);
        Show();
    }

    // Late, so a press the event system delivered this frame is seen in the same frame.
    protected override void OnLateUpdate()
    {
        if (_mode == Mode.Auto)
        {
            if (Engine!.Input.Touches.Count > 0 || AnyButtonPressed()) _touching = true;
            else if (KeyboardOrPadUsed(Engine.Input)) _touching = false;
        }
        Show();
    }

    private void Show()
    {
        var open = _cover == null || _cover.IsOpen;
        IsShown = open && (_mode == Mode.On || (_mode == Mode.Auto && _touching));
        if (_group == null) return;
        _group.Alpha = IsShown ? 1f : 0f;
        _group.BlocksRaycasts = open && _mode != Mode.Off;
    }

    private bool AnyButtonPressed()
    {
        for (var i = 0; i < _buttons.Count; i++)
            if (_buttons[i].IsPressed) return true;
        return false;
    }

    private static bool KeyboardOrPadUsed(InputSystem input)
    {
        // Most frames nothing goes down, and then the keys need no look one by one.
        if (input.AnyKeyDown)
            for (var key = KeyCode.None + 1; key <= KeyCode.Joystick8Button19; key++)
                if ((key < KeyCode.Mouse0 || key > KeyCode.Mouse6) && input.GetKeyDown(key)) return true;
        for (var i = 0; i < PadAxes.Length; i++)
            if (MathF.Abs(input.GetAxis(PadAxes[i])) >= AxisUsed) return true;
        return false;
    }

    private static Mode ReadSetting(Engine engine)
    {
        var text = engine.Storage.Preferences.GetString(PreferenceKey, nameof(Mode.Auto));
        if (Enum.TryParse<Mode>(text, ignoreCase: false, out var mode) && Enum.IsDefined(mode)) return mode;
        engine.Log.Info($"unknown {PreferenceKey} setting '{text}', using Auto");
        return Mode.Auto;
    }
}
