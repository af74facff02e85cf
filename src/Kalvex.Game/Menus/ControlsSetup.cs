using System.Collections;
using Kalvex.Game.Input;
using Kalvex.Platform;
using Kalvex.Platform.Input;
using Kalvex.Platform.UI;

namespace Kalvex.Game.Menus;

/// <summary>
/// The controls panel: one button per rebindable control, labelled with its binding. A click
/// listens for two seconds for a new key, joystick button or joystick axis; a save is refused while
/// two controls would share an input, and otherwise goes through <see cref="MyInputManager"/>.
/// Each button's object is named after its logical control, which is how every operation tells
/// them apart.
/// </summary>
public sealed class ControlsSetup : Component
{
    private const string PressAKey = "Press a key";
    private const string ConflictMessage = "Can't Save - Fix Conflict Buttons";
    private const string SavedMessage = "-- Changes Saved --";
    private const string ErrorMessage = "-- Error --";
    private const float ListenDelay = 0.1f;
    private const float ListenSeconds = 2f;
    private const float MessageSeconds = 2f;

    // The logical controls, which are also the names of their fields and button objects, in the
    // order conflicts are looked for: the keyboard ones first.
    private static readonly string[] ControlNames = ["MoveRight", "MoveLeft", "JumpK", "FireK", "JumpC", "FireC"];
    private const int KeyboardControls = 4;

    private static readonly Color ConflictColor = new(1, 0, 0, 1);
    private static readonly Color NormalColor = new(1, 1, 1, 1);

    public Button? Done;
    public Button? RestoreDefaults;
    public Button? MoveRight;
    public Button? MoveLeft;
    public Button? JumpK;
    public Button? JumpC;
    public Button? FireK;
    public Button? FireC;
    public Text? StatusText;

    private readonly Dictionary<string, string> changedButtons = new(StringComparer.Ordinal);
    private bool availableToChange;
    private bool restoringToDefaults;

    // The six buttons in the order of ControlNames, with their labels and images.
    private Button?[] _buttons = [];
    private Text?[] _labels = [];
    private Image?[] _images = [];
    private Routine? _changeInput;

    // What a capture scans, with each code's written name alongside, so listening allocates nothing.
    private KeyCode[] _keyboardKeys = [];
    private string[] _keyboardNames = [];
    private KeyCode[] _joystickKeys = [];
    private string[] _joystickNames = [];

    protected override void OnStart()
    {
        _buttons = [MoveRight, MoveLeft, JumpK, FireK, JumpC, FireC];
        _labels = new Text?[_buttons.Length];
        _images = new Image?[_buttons.Length];
        for (var i = 0; i < _buttons.Length; i++)
        {
            var button = _buttons[i];
            if (button == null)
            {
                Engine?.Log.Info($"{Name}: please assign the {ControlNames[i]} button");
                continue;
            }
            _labels[i] = button.SceneObject.GetComponentInChildren<Text>();
            _images[i] = button.GetComponent<Image>();
            if (_labels[i] == null) Engine?.Log.Info($"{Name}: the {button.Name} button has no label");
        }
        if (StatusText == null) Engine?.Log.Info($"{Name}: please assign StatusText");

        var manager = MyInputManager.Instance;
        var names = NamesByCode(manager);
        _keyboardKeys = manager.KeyboardKeyCodesOnly;
        _keyboardNames = NamesOf(_keyboardKeys, names);
        _joystickKeys = manager.JoystickKeyCodesOnly;
        _joystickNames = NamesOf(_joystickKeys, names);

        changedButtons.Clear();
        for (var i = 0; i < ControlNames.Length; i++)
        {
            var name = ControlNames[i];
            if (manager.GetButtonKey(name) is [var key, ..]) SetLabel(name, names[key]);
            // A controller control bound to both shows its axis.
            if (i >= KeyboardControls && manager.GetGamePadAxis(name) is [var axis, ..]) SetLabel(name, axis);
        }
        if (StatusText != null) StatusText.Value = "";
        availableToChange = true;
        restoringToDefaults = false;
    }

    public void MoveRightOnClick() => onclick(MoveRight);
    public void MoveLeftOnClick() => onclick(MoveLeft);
    public void JumpKOnClick() => onclick(JumpK);
    public void ShotKOnClick() => onclick(FireK);
    public void JumpCOnClick() => onclick(JumpC);
    public void ShotCOnClick() => onclick(FireC);

    /// <summary>Refuses to save while a changed control shares its label with another; otherwise saves through the input manager.</summary>
    public void SaveChangesOnClick()
    {
        foreach (var (name, binding) in changedButtons)
        {
            if (isKeyColliding_WithAnotherButton(name, binding) == null) continue;
            // The pending changes are dropped; the labels keep showing them until they are fixed.
            paintButton(name, ConflictColor, false);
            restoringToDefaults = false;
            changedButtons.Clear();
            StartRoutine(ShowMessages(ConflictMessage));
            return;
        }

        paintButton("", NormalColor, true);
        var manager = MyInputManager.Instance;
        var saved = restoringToDefaults ? manager.SaveRestoreToDefaults() : manager.SaveAllNewButtons(changedButtons);
        restoringToDefaults = false;
        changedButtons.Clear();
        StartRoutine(ShowMessages(saved ? SavedMessage : ErrorMessage));
    }

    /// <summary>Shows the built-in bindings and marks them pending; nothing is saved before <see cref="SaveChangesOnClick"/>.</summary>
    public void RestoreDefaultsOnClick()
    {
        var defaults = MyInputManager.Instance.getDefaultControls();
        Pend("MoveRight", defaults.MoveRightKey);
        Pend("MoveLeft", defaults.MoveLeftKey);
        Pend("JumpK", defaults.JumpKey);
        Pend("FireK", defaults.FireKey);
        Pend("JumpC", defaults.JumpController is [var jump, ..] ? jump : null);
        Pend("FireC", defaults.FireController is [var fire, ..] ? fire : null);
        restoringToDefaults = true;
    }

    private void Pend(string name, string? binding)
    {
        SetLabel(name, binding);
        if (binding != null) changedButtons[name] = binding;
    }

    /// <summary>Only one control listens at a time: clicks while one does are ignored.</summary>
    private void onclick(Button? button)
    {
        if (!availableToChange || button == null) return;
        StopRoutine(_changeInput);
        _changeInput = StartRoutine(ChangeInput(button));
    }

    private static ControlMethod getControlMethod(Button button) => button.Name switch
    {
        "MoveRight" or "MoveLeft" or "JumpK" or "FireK" => ControlMethod.Keyboard,
        "JumpC" or "FireC" => ControlMethod.Joystick,
        _ => ControlMethod.None,
    };

    /// <summary>
    /// Listens for two seconds. A held key or joystick button is taken in every frame, so the last
    /// one held wins; a fully pushed joystick axis is taken at once and ends the listening.
    /// </summary>
    private IEnumerator ChangeInput(Button button)
    {
        availableToChange = false;
        var method = getControlMethod(button);
        var label = button.SceneObject.GetComponentInChildren<Text>();
        var remembered = label?.Value;
        if (label != null) label.Value = PressAKey;

        yield return new WaitForSeconds(ListenDelay);

        var captured = false;
        var elapsed = 0f;
        var input = Engine!.Input;
        var manager = MyInputManager.Instance;
        while (true)
        {
            if (method == ControlMethod.Keyboard)
                captured |= CaptureHeldKey(button.Name, label, input, _keyboardKeys, _keyboardNames);
            else if (method == ControlMethod.Joystick)
            {
                captured |= CaptureHeldKey(button.Name, label, input, _joystickKeys, _joystickNames);
                if (manager.IsAnyAxisPressed() is { } axis)
                {
                    if (label != null) label.Value = axis;
                    changedButtons[button.Name] = axis;
                    restoringToDefaults = false;
                    availableToChange = true;
                    yield break;
                }
            }
            yield return null;
            elapsed += Engine!.Time.DeltaTime;
            if (elapsed >= ListenSeconds) break;
        }

        if (!captured && label != null) label.Value = remembered ?? "";
        restoringToDefaults = false;
        availableToChange = true;
    }

    /// <summary>Takes the first of <paramref name="keys"/> held in this frame; false when none is.</summary>
    private bool CaptureHeldKey(string buttonName, Text? label, InputSystem input, KeyCode[] keys, string[] names)
    {
        for (var i = 0; i < keys.Length; i++)
        {
            if (!input.GetKey(keys[i])) continue;
            if (label != null) label.Value = names[i];
            changedButtons[buttonName] = names[i];
            return true;
        }
        return false;
    }

    /// <summary>Each message clears two seconds after it was shown, whatever was shown since.</summary>
    private IEnumerator ShowMessages(string message)
    {
        if (StatusText != null) StatusText.Value = message;
        yield return new WaitForSeconds(MessageSeconds);
        if (StatusText != null) StatusText.Value = "";
    }

    /// <summary>The first other control whose label shows <paramref name="keyName"/>; null when none does.</summary>
    private string? isKeyColliding_WithAnotherButton(string buttonName, string keyName)
    {
        for (var i = 0; i < _buttons.Length; i++)
        {
            var button = _buttons[i];
            if (button == null || button.Name == buttonName) continue;
            if (_labels[i]?.Value == keyName) return button.Name;
        }
        return null;
    }

    private void paintButton(string _ButtonName, Color color, bool _PaintAll)
    {
        for (var i = 0; i < _buttons.Length; i++)
            if (_images[i] != null && (_PaintAll || _buttons[i]!.Name == _ButtonName)) _images[i]!.Color = color;
    }

    private void SetLabel(string buttonName, string? text)
    {
        if (text == null) return;
        for (var i = 0; i < _buttons.Length; i++)
            if (_buttons[i]?.Name == buttonName && _labels[i] != null) _labels[i]!.Value = text;
    }

    /// <summary>The written name of every code: the first of its names (RightCommand, not RightApple).</summary>
    private static Dictionary<KeyCode, string> NamesByCode(MyInputManager manager)
    {
        var names = new Dictionary<KeyCode, string>();
        var list = manager.KeyList;
        var codes = manager.KeyCodes;
        for (var i = 0; i < codes.Length; i++) names.TryAdd(codes[i], list[i]);
        return names;
    }

    private static string[] NamesOf(KeyCode[] keys, Dictionary<KeyCode, string> names)
    {
        var result = new string[keys.Length];
        for (var i = 0; i < keys.Length; i++) result[i] = names[keys[i]];
        return result;
    }
}
