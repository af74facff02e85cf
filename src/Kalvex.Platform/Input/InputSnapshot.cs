using System.Numerics;

namespace Kalvex.Platform.Input;

/// <summary>One finger on a touch screen.</summary>
public readonly record struct TouchPoint(int FingerId, Vector2 Position);

/// <summary>
/// What the devices report for one frame: held keys and buttons, joystick axes, the mouse and
/// touches. The input system clears it and lets its device fill it at the start of each frame;
/// it is reused, so filling it allocates nothing.
/// </summary>
public sealed class InputSnapshot
{
    public const int MaxJoysticks = 8;

    /// <summary>Joystick axes are numbered 1 to this.</summary>
    public const int MaxAxes = 10;

    public const int MouseButtonCount = 7;
    public const int JoystickButtonCount = 20;
    internal const int KeyCount = (int)KeyCode.Joystick8Button19 + 1;

    private readonly bool[] _keys = new bool[KeyCount];
    private readonly bool[] _brief = new bool[KeyCount];
    private readonly float[] _axes = new float[MaxJoysticks * MaxAxes];
    private readonly string[] _joystickNames = new string[MaxJoysticks];
    private readonly List<TouchPoint> _touches = new();

    public InputSnapshot() => Array.Fill(_joystickNames, "");

    /// <summary>The mouse in window pixels from the top-left corner.</summary>
    public Vector2 MousePosition { get; set; }

    /// <summary>The mouse wheel's turn since the last sample, in notches (y positive away from the user).</summary>
    public Vector2 MouseScrollDelta { get; set; }

    public IReadOnlyList<TouchPoint> Touches => _touches;

    public void Clear()
    {
        MouseScrollDelta = Vector2.Zero;
        Array.Clear(_keys);
        Array.Clear(_brief);
        Array.Clear(_axes);
        Array.Fill(_joystickNames, "");
        _touches.Clear();
    }

    /// <summary>
    /// Marks a key as held. A button of a numbered joystick also holds the same button of
    /// "any joystick" (JoystickButtonN).
    /// </summary>
    public void SetKey(KeyCode key, bool held)
    {
        var index = (int)key;
        if (index <= 0 || index >= KeyCount) return;
        _keys[index] = held;
        if (held && key >= KeyCode.Joystick1Button0)
            _keys[(int)KeyCode.JoystickButton0 + (index - (int)KeyCode.Joystick1Button0) % JoystickButtonCount] = true;
    }

    public bool IsHeld(KeyCode key)
    {
        var index = (int)key;
        return index > 0 && index < KeyCount && _keys[index];
    }

    /// <summary>
    /// The key went down and came back up since the last sample (a quick click or tap that falls
    /// between two frames); the frame sees it go down and up at once.
    /// </summary>
    public void AddBriefPress(KeyCode key)
    {
        var index = (int)key;
        if (index > 0 && index < KeyCount) _brief[index] = true;
    }

    public bool IsBriefPress(KeyCode key)
    {
        var index = (int)key;
        return index > 0 && index < KeyCount && _brief[index];
    }

    /// <summary>Holds button <paramref name="button"/> of joystick <paramref name="joystick"/> (0-based).</summary>
    public void SetJoystickButton(int joystick, int button, bool held)
    {
        if ((uint)joystick >= MaxJoysticks || (uint)button >= JoystickButtonCount) return;
        SetKey(JoystickButton(joystick, button), held);
    }

    public void SetMouseButton(int button, bool held)
    {
        if ((uint)button < MouseButtonCount) SetKey(KeyCode.Mouse0 + button, held);
    }

    /// <summary>Sets axis <paramref name="axis"/> (1 to <see cref="MaxAxes"/>) of joystick <paramref name="joystick"/> (0-based).</summary>
    public void SetAxis(int joystick, int axis, float value)
    {
        if ((uint)joystick < MaxJoysticks && axis >= 1 && axis <= MaxAxes) _axes[joystick * MaxAxes + axis - 1] = value;
    }

    public float GetAxis(int joystick, int axis) =>
        (uint)joystick < MaxJoysticks && axis >= 1 && axis <= MaxAxes ? _axes[joystick * MaxAxes + axis - 1] : 0f;

    /// <summary>Names a connected joystick; a slot without a name counts as disconnected.</summary>
    public void SetJoystickName(int joystick, string name)
    {
        if ((uint)joystick < MaxJoysticks) _joystickNames[joystick] = name;
    }

    public string GetJoystickName(int joystick) => (uint)joystick < MaxJoysticks ? _joystickNames[joystick] : "";

    public void AddTouch(TouchPoint touch) => _touches.Add(touch);

    /// <summary>The key code of button <paramref name="button"/> of joystick <paramref name="joystick"/> (0-based).</summary>
    public static KeyCode JoystickButton(int joystick, int button) =>
        KeyCode.Joystick1Button0 + joystick * JoystickButtonCount + button;
}
