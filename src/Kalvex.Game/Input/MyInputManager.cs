using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Kalvex.Platform;
using Kalvex.Platform.Input;
using Kalvex.Platform.Storage;

namespace Kalvex.Game.Input;

/// <summary>
/// Answers for the whole game whether a logical control ("MoveRight", "JumpK", "FireC", ...) is
/// used. It owns the bindings, keeps them in the bindings file of the data folder and applies new
/// ones from the controls screen. Created on first use and kept for the whole run; it reads the
/// input of the current engine at every call, so the reading methods allocate nothing.
/// </summary>
public class MyInputManager
{
    /// <summary>Appended directly to the data folder's path.</summary>
    public const string BindingsFileName = "/CurrentControls.xml";

    private const string MoveRight = "MoveRight";
    private const string MoveLeft = "MoveLeft";
    private const string JumpK = "JumpK";
    private const string JumpC = "JumpC";
    private const string FireK = "FireK";
    private const string FireC = "FireC";
    private const string Horizontal = "Horizontal";

    private const string RefusedBinding = "{0} is not a valid button name\nButton name should be like the keys in MyInputMabager";

    private readonly Dictionary<string, List<KeyCode>> buttonKeys;
    private readonly Dictionary<string, List<string>> gamePadAxis;
    private ControlsValue currentControls;
    private readonly ControlsValue defaultControls;
    private readonly List<string> keysList;
    private readonly List<KeyCode> keyCodes;
    private readonly List<KeyCode> keyboardKeyCodesOnly;
    private readonly List<KeyCode> joystickKeyCodesOnly;
    private readonly List<string> axisList;
    private static MyInputManager? _instance;
    private InputType _inputType;
    private Vector2 _lastMousePosition;
    private bool _mouseSeen;

    // A mouse that moves less than this between two frames is resting on the desk, not in use.
    private const float MouseMoved = 2f;
    // A stick or trigger pushed this far is in use.
    private const float PadAxisUsed = 0.5f;
    private const string Vertical = "Vertical";

    private MyInputManager()
    {
        _inputType = InputType.Mouse;
        buttonKeys = new Dictionary<string, List<KeyCode>>(StringComparer.Ordinal);
        gamePadAxis = new Dictionary<string, List<string>>(StringComparer.Ordinal);

        // Names come in ascending value order; 309 and 310 appear once under each of their names.
        keysList = new List<string>(Enum.GetNames<KeyCode>());
        keyCodes = new List<KeyCode>(keysList.Count);
        foreach (var name in keysList) keyCodes.Add(Enum.Parse<KeyCode>(name));
        axisList = ["3Axis", "4Axis", "5Axis", "6Axis", "7Axis", "8Axis", "9Axis", "10Axis"];

        keyboardKeyCodesOnly = new List<KeyCode>();
        joystickKeyCodesOnly = new List<KeyCode>();
        for (var i = 0; i < keyCodes.Count; i++)
        {
            var name = keysList[i];
            if (name.Contains("Joystick", StringComparison.Ordinal)) joystickKeyCodesOnly.Add(keyCodes[i]);
            else if (!name.Contains("Mouse", StringComparison.Ordinal)) keyboardKeyCodesOnly.Add(keyCodes[i]);
        }

        defaultControls = new ControlsValue
        {
            MoveRightKey = nameof(KeyCode.RightArrow),
            MoveLeftKey = nameof(KeyCode.LeftArrow),
            JumpKey = nameof(KeyCode.X),
            JumpController = [nameof(KeyCode.JoystickButton0)],
            FireKey = nameof(KeyCode.Z),
            FireController = ["9Axis", "10Axis"],
        };
        currentControls = new ControlsValue();

        if (BindingsFilePath is { } path && SettingsFile.Exists(path)) LoadBindingsFile(path);
        else
        {
            currentControls.CopyControlsValue(defaultControls);
            WriteBindingsFile();
        }
        BuildBindingMaps();
    }

    /// <summary>The manager; the first read creates it and reads (or writes) the bindings file.</summary>
    public static MyInputManager Instance => _instance ??= new MyInputManager();

    public string[] KeyList => keysList.ToArray();
    public KeyCode[] KeyCodes => keyCodes.ToArray();
    public KeyCode[] KeyboardKeyCodesOnly => keyboardKeyCodesOnly.ToArray();
    public KeyCode[] JoystickKeyCodesOnly => joystickKeyCodesOnly.ToArray();
    public string[] AxisList => axisList.ToArray();

    /// <summary>
    /// The kind of device the menus are laid out for: <see cref="InputType.Mouse"/> at first, then
    /// the kind used last, as <see cref="FollowDeviceInUse"/> sees it.
    /// </summary>
    public InputType _InputType => _inputType;

    /// <summary>
    /// Takes the kind of device used in this frame as the menus' input type: a keyboard key going
    /// down is the keyboard; a pad button going down, or a stick, d-pad or trigger pushed halfway
    /// with no key held, the gamepad; the mouse moving, clicking or scrolling, the mouse. A frame
    /// in which nothing is used keeps the type. The menus' event system calls it each frame.
    /// </summary>
    public void FollowDeviceInUse()
    {
        var input = CurrentInput;
        if (input == null) return;
        var used = DeviceUsed(input);
        if (used != InputType.None) _inputType = used;
    }

    private InputType DeviceUsed(InputSystem input)
    {
        var mouse = input.MousePosition;
        var mouseMoved = _mouseSeen && Vector2.Distance(mouse, _lastMousePosition) >= MouseMoved;
        _lastMousePosition = mouse;
        _mouseSeen = true;

        // Most frames nothing goes down, and then the keys need no look one by one.
        if (input.AnyKeyDown)
        {
            for (var i = 0; i < keyboardKeyCodesOnly.Count; i++)
                if (input.GetKeyDown(keyboardKeyCodesOnly[i])) return InputType.Keyboard;
            for (var i = 0; i < joystickKeyCodesOnly.Count; i++)
                if (input.GetKeyDown(joystickKeyCodesOnly[i])) return InputType.Gamepad;
        }
        if (PadAxisPushed(input)) return InputType.Gamepad;
        if (mouseMoved || input.MouseScrollDelta != Vector2.Zero || input.GetMouseButtonDown(0) || input.GetMouseButtonDown(1))
            return InputType.Mouse;
        return InputType.None;
    }

    /// <summary>The stick's axes also read the arrow keys, so they count only while no key is held.</summary>
    private bool PadAxisPushed(InputSystem input)
    {
        for (var i = 0; i < axisList.Count; i++)
            if (MathF.Abs(input.GetAxis(axisList[i])) >= PadAxisUsed) return true;
        return !input.AnyKey && (MathF.Abs(input.GetAxis(Horizontal)) >= PadAxisUsed || MathF.Abs(input.GetAxis(Vertical)) >= PadAxisUsed);
    }

    private static InputSystem? CurrentInput => Engine.Current?.Input;
    private static Log? CurrentLog => Engine.Current?.Log;

    /// <summary>The bindings file of the current engine's data folder; null while no folder is open.</summary>
    private static string? BindingsFilePath =>
        Engine.Current?.Storage.DataPath is { } dataPath ? dataPath + BindingsFileName : null;

    /// <summary>True while any key bound to <paramref name="buttonName"/> is held.</summary>
    public bool GetKey(string buttonName) => AnyBoundKey(buttonName, released: false);

    /// <summary>True in the frame in which a key bound to <paramref name="buttonName"/> was released.</summary>
    public bool GetKeyUp(string buttonName) => AnyBoundKey(buttonName, released: true);

    /// <summary>
    /// -1, 0 or +1 from the axes bound to <paramref name="axis"/>, in order: the first that reads
    /// exactly +1 or -1 decides. A half-pulled trigger or a tilted stick counts as 0.
    /// </summary>
    public int GetAxisRaw(string axis)
    {
        var input = CurrentInput;
        if (input == null || axis == null || !gamePadAxis.TryGetValue(axis, out var axes)) return 0;
        for (var i = 0; i < axes.Count; i++)
        {
            var value = input.GetAxisRaw(axes[i]);
            if (value == 1f) return 1;
            if (value == -1f) return -1;
        }
        return 0;
    }

    /// <summary>The first bindable controller axis that reads exactly +1; null when none does.</summary>
    public string? IsAnyAxisPressed()
    {
        var input = CurrentInput;
        if (input == null) return null;
        for (var i = 0; i < axisList.Count; i++)
            if (input.GetAxisRaw(axisList[i]) == 1f) return axisList[i];
        return null;
    }

    /// <summary>True while any joystick button is held.</summary>
    public bool isAnyJoystickButtonClicked()
    {
        var input = CurrentInput;
        if (input == null) return false;
        for (var i = 0; i < joystickKeyCodesOnly.Count; i++)
            if (input.GetKey(joystickKeyCodesOnly[i])) return true;
        return false;
    }

    /// <summary>True in the frame in which mouse button <paramref name="button"/> went down.</summary>
    public bool GetMouseButton(int button) => CurrentInput?.GetMouseButtonDown(button) ?? false;

    /// <summary>A copy of the keys bound to <paramref name="buttonName"/>; null when it has none.</summary>
    public KeyCode[]? GetButtonKey(string buttonName) =>
        !string.IsNullOrEmpty(buttonName) && buttonKeys.TryGetValue(buttonName, out var keys) ? keys.ToArray() : null;

    /// <summary>A copy of the axes bound to <paramref name="axisName"/>; null when it has none.</summary>
    public string[]? GetGamePadAxis(string axisName) =>
        !string.IsNullOrEmpty(axisName) && gamePadAxis.TryGetValue(axisName, out var axes) ? axes.ToArray() : null;

    /// <summary>A new record with the built-in bindings.</summary>
    public ControlsValue getDefaultControls()
    {
        var copy = new ControlsValue();
        copy.CopyControlsValue(defaultControls);
        return copy;
    }

    /// <summary>False when <paramref name="key"/>'s name is already one of the current bindings.</summary>
    public bool CheckIfKeyAvailable(KeyCode key)
    {
        var name = NameOf(key);
        var c = currentControls;
        return name != c.MoveRightKey && name != c.MoveLeftKey && name != c.JumpKey && name != c.FireKey
            && !(c.JumpController?.Contains(name) ?? false)
            && !(c.FireController?.Contains(name) ?? false);
    }

    /// <summary>
    /// Applies each new binding (logical name to key or axis name) in order, logging each one that
    /// is refused, then saves the bindings file. The result is whether the file was written.
    /// </summary>
    public bool SaveAllNewButtons(Dictionary<string, string> _ChangedButtons)
    {
        foreach (var (name, binding) in _ChangedButtons)
            if (!ApplyBinding(name, binding)) CurrentLog?.Info(string.Format(RefusedBinding, name));
        return WriteBindingsFile();
    }

    /// <summary>Goes back to the built-in bindings and saves them; the result is whether the file was written.</summary>
    public bool SaveRestoreToDefaults()
    {
        currentControls.CopyControlsValue(defaultControls);
        BuildBindingMaps();
        return WriteBindingsFile();
    }

    /// <summary>Lets a test start again from "no instance yet".</summary>
    internal static void DropInstance() => _instance = null;

    private bool AnyBoundKey(string buttonName, bool released)
    {
        var input = CurrentInput;
        if (input == null || buttonName == null || !buttonKeys.TryGetValue(buttonName, out var keys)) return false;
        for (var i = 0; i < keys.Count; i++)
            if (released ? input.GetKeyUp(keys[i]) : input.GetKey(keys[i])) return true;
        return false;
    }

    /// <summary>A broken file is left on disk for the next save to replace; this run uses the defaults.</summary>
    private void LoadBindingsFile(string path)
    {
        if (XmlSettingsFile.TryRead<ControlsValue>(path, out var loaded, out var error))
        {
            currentControls = loaded;
            return;
        }
        currentControls.CopyControlsValue(defaultControls);
        CurrentLog?.Info(error);
    }

    private bool WriteBindingsFile()
    {
        var dataPath = Engine.Current?.Storage.DataPath;
        if (dataPath == null)
        {
            CurrentLog?.Info("the bindings are not saved: no data folder is open");
            return false;
        }
        CurrentLog?.Info(dataPath);
        if (XmlSettingsFile.TryWrite(dataPath + BindingsFileName, currentControls, out var error)) return true;
        CurrentLog?.Info(error);
        return false;
    }

    /// <summary>Replaces the maps' entries of the bound controls from the current record; other entries stay.</summary>
    private void BuildBindingMaps()
    {
        var c = currentControls;
        gamePadAxis[Horizontal] = [Horizontal];
        buttonKeys[MoveRight] = [KeyOf(c.MoveRightKey)];
        buttonKeys[MoveLeft] = [KeyOf(c.MoveLeftKey)];
        buttonKeys[JumpK] = [KeyOf(c.JumpKey)];
        BuildControllerBinding(JumpC, c.JumpController);
        buttonKeys[FireK] = [KeyOf(c.FireKey)];
        BuildControllerBinding(FireC, c.FireController);
    }

    /// <summary>A controller control takes keys and axes at once: each entry goes to the map its name belongs to.</summary>
    private void BuildControllerBinding(string name, List<string>? entries)
    {
        var keys = new List<KeyCode>();
        var axes = new List<string>();
        if (entries != null)
        {
            foreach (var entry in entries)
            {
                if (IsAxisName(entry)) axes.Add(entry);
                else keys.Add(KeyOf(entry));
            }
        }
        buttonKeys[name] = keys;
        gamePadAxis[name] = axes;
    }

    /// <summary>
    /// Binds <paramref name="name"/> to one key or one axis and writes it into the current record.
    /// False when refused: a name neither map holds, an axis for a control other than the
    /// controller ones, or a key for one that is not saved. The maps keep the change even then.
    /// </summary>
    private bool ApplyBinding(string name, string? binding)
    {
        if (!buttonKeys.ContainsKey(name) && !gamePadAxis.ContainsKey(name)) return false;
        var c = currentControls;
        if (IsAxisName(binding))
        {
            buttonKeys.Remove(name);
            gamePadAxis[name] = [binding];
            switch (name)
            {
                case JumpC: c.JumpController = [binding]; return true;
                case FireC: c.FireController = [binding]; return true;
                default: return false;
            }
        }

        gamePadAxis.Remove(name);
        var key = KeyOf(binding);
        buttonKeys[name] = [key];
        var keyName = NameOf(key);
        switch (name)
        {
            case MoveRight: c.MoveRightKey = keyName; return true;
            case MoveLeft: c.MoveLeftKey = keyName; return true;
            case JumpK: c.JumpKey = keyName; return true;
            case FireK: c.FireKey = keyName; return true;
            case JumpC: c.JumpController = [keyName]; return true;
            case FireC: c.FireController = [keyName]; return true;
            default: return false;
        }
    }

    private static bool IsAxisName([NotNullWhen(true)] string? binding) =>
        binding != null && binding.Contains("Axis", StringComparison.Ordinal);

    /// <summary>The key of an exact, case-sensitive name; anything else is None, which is never held.</summary>
    private static KeyCode KeyOf(string? name) =>
        name != null && KeyNames.TryParse(name, out var key) ? key : KeyCode.None;

    /// <summary>The written name of a key: the first of its names in <see cref="keysList"/> (RightCommand, not RightApple).</summary>
    internal string NameOf(KeyCode key)
    {
        var index = keyCodes.IndexOf(key);
        return index >= 0 ? keysList[index] : key.ToString();
    }
}
