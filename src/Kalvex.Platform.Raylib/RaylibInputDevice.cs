using Kalvex.Platform.Input;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Kalvex.Platform.Raylib;

/// <summary>
/// Keyboard, mouse and gamepads of the Raylib window. Gamepad buttons use the usual numbering
/// (0 south/A, 1 east/B, 2 west/X, 3 north/Y, 4 LB, 5 RB, 6 back, 7 start, 8 and 9 stick presses).
/// Axes: 1/2 left stick (2 is positive down, as the pad reports), 3 left minus right trigger,
/// 4/5 right stick (5 positive down), 6/7 d-pad (right and up positive), 9/10 left and right
/// trigger from 0 released to exactly 1 fully pulled. Touches are not read: on the desktop Raylib
/// reports the mouse as a touch, which would make the pointer count twice.
/// </summary>
public sealed class RaylibInputDevice : IInputDevice, IDisposable
{
    /// <summary>The X11 numbers of <see cref="MouseButtons"/>' first three: left 1, right 3, middle 2.</summary>
    private static readonly int[] XButtons = [1, 3, 2];

    private static readonly (KeyboardKey From, KeyCode To)[] Keys = BuildKeyTable();
    private static readonly KeyCode[] KeyCodeByRaylibKey = IndexKeys();

    private static readonly GamepadButton[] Buttons =
    [
        GamepadButton.RightFaceDown, GamepadButton.RightFaceRight, GamepadButton.RightFaceLeft, GamepadButton.RightFaceUp,
        GamepadButton.LeftTrigger1, GamepadButton.RightTrigger1, GamepadButton.MiddleLeft, GamepadButton.MiddleRight,
        GamepadButton.LeftThumb, GamepadButton.RightThumb,
    ];

    private static readonly MouseButton[] MouseButtons =
    [
        MouseButton.Left, MouseButton.Right, MouseButton.Middle, MouseButton.Side, MouseButton.Extra, MouseButton.Forward, MouseButton.Back,
    ];

    // Asking Raylib for a name makes a new string, so names are fetched only when a pad connects.
    private readonly string[] _padNames = new string[InputSnapshot.MaxJoysticks];
    private readonly X11ButtonPresses? _x11Clicks = X11ButtonPresses.TryOpen();

    public RaylibInputDevice() => Array.Fill(_padNames, "");

    public void Sample(InputSnapshot snapshot)
    {
        // Alt+Enter belongs to the full-screen switch; the game must not also see Enter and submit a menu.
        var altHeld = RL.IsKeyDown(KeyboardKey.LeftAlt) || RL.IsKeyDown(KeyboardKey.RightAlt);
        foreach (var (from, to) in Keys)
            if (RL.IsKeyDown(from) && !(altHeld && IsEnter(to))) snapshot.SetKey(to, true);
        SampleBriefKeyPresses(snapshot, altHeld);

        for (var b = 0; b < MouseButtons.Length; b++)
            if (RL.IsMouseButtonDown(MouseButtons[b])) snapshot.SetMouseButton(b, true);
        snapshot.MousePosition = RL.GetMousePosition();
        snapshot.MouseScrollDelta = RL.GetMouseWheelMoveV();
        SampleBriefClicks(snapshot);

        for (var pad = 0; pad < InputSnapshot.MaxJoysticks; pad++) SamplePad(pad, snapshot);
    }

    /// <summary>
    /// raylib queues every key that went down since the last frame; one of them that is up again
    /// was a press quicker than a frame.
    /// </summary>
    private static void SampleBriefKeyPresses(InputSnapshot snapshot, bool altHeld)
    {
        for (var key = RL.GetKeyPressed(); key != 0; key = RL.GetKeyPressed())
        {
            var code = (uint)key < KeyCodeByRaylibKey.Length ? KeyCodeByRaylibKey[key] : KeyCode.None;
            if (code != KeyCode.None && !(altHeld && IsEnter(code)) && !RL.IsKeyDown((KeyboardKey)key)) snapshot.AddBriefPress(code);
        }
    }

    private static bool IsEnter(KeyCode key) => key is KeyCode.Return or KeyCode.KeypadEnter;

    /// <summary>Clicks that went down and up within one poll, which raylib's button state never shows (X11 only).</summary>
    private void SampleBriefClicks(InputSnapshot snapshot)
    {
        if (_x11Clicks == null) return;
        _x11Clicks.Poll();
        // The raw events are the whole desktop's: only a click over our window while it has the focus is ours.
        if (!RL.IsWindowFocused() || !RL.IsCursorOnScreen()) return;
        for (var b = 0; b < XButtons.Length; b++)
            if (_x11Clicks.Clicked(XButtons[b]) && !RL.IsMouseButtonDown(MouseButtons[b])) snapshot.AddBriefPress(KeyCode.Mouse0 + b);
    }

    public void Dispose() => _x11Clicks?.Dispose();

    private static KeyCode[] IndexKeys()
    {
        var max = 0;
        foreach (var (from, _) in Keys) max = Math.Max(max, (int)from);
        var index = new KeyCode[max + 1];
        foreach (var (from, to) in Keys) index[(int)from] = to;
        return index;
    }

    private void SamplePad(int pad, InputSnapshot snapshot)
    {
        if (!RL.IsGamepadAvailable(pad))
        {
            _padNames[pad] = "";
            return;
        }
        if (_padNames[pad].Length == 0)
        {
            var name = RL.GetGamepadName_(pad);
            _padNames[pad] = string.IsNullOrEmpty(name) ? $"Gamepad {pad + 1}" : name;
        }
        snapshot.SetJoystickName(pad, _padNames[pad]);

        for (var b = 0; b < Buttons.Length; b++)
            if (RL.IsGamepadButtonDown(pad, Buttons[b])) snapshot.SetJoystickButton(pad, b, true);

        var leftTrigger = Trigger(pad, GamepadAxis.LeftTrigger);
        var rightTrigger = Trigger(pad, GamepadAxis.RightTrigger);
        snapshot.SetAxis(pad, 1, RL.GetGamepadAxisMovement(pad, GamepadAxis.LeftX));
        snapshot.SetAxis(pad, 2, RL.GetGamepadAxisMovement(pad, GamepadAxis.LeftY));
        snapshot.SetAxis(pad, 3, leftTrigger - rightTrigger);
        snapshot.SetAxis(pad, 4, RL.GetGamepadAxisMovement(pad, GamepadAxis.RightX));
        snapshot.SetAxis(pad, 5, RL.GetGamepadAxisMovement(pad, GamepadAxis.RightY));
        snapshot.SetAxis(pad, 6, Direction(pad, GamepadButton.LeftFaceRight, GamepadButton.LeftFaceLeft));
        snapshot.SetAxis(pad, 7, Direction(pad, GamepadButton.LeftFaceUp, GamepadButton.LeftFaceDown));
        snapshot.SetAxis(pad, 9, leftTrigger);
        snapshot.SetAxis(pad, 10, rightTrigger);
    }

    /// <summary>Raylib reports a trigger from -1 (released) to 1 (pulled); the game wants 0 to 1.</summary>
    private static float Trigger(int pad, GamepadAxis axis) =>
        Math.Clamp((RL.GetGamepadAxisMovement(pad, axis) + 1f) / 2f, 0f, 1f);

    private static float Direction(int pad, GamepadButton positive, GamepadButton negative) =>
        (RL.IsGamepadButtonDown(pad, positive) ? 1f : 0f) - (RL.IsGamepadButtonDown(pad, negative) ? 1f : 0f);

    private static (KeyboardKey, KeyCode)[] BuildKeyTable()
    {
        var table = new List<(KeyboardKey, KeyCode)>
        {
            (KeyboardKey.Backspace, KeyCode.Backspace), (KeyboardKey.Tab, KeyCode.Tab), (KeyboardKey.Enter, KeyCode.Return),
            (KeyboardKey.Pause, KeyCode.Pause), (KeyboardKey.Escape, KeyCode.Escape), (KeyboardKey.Space, KeyCode.Space),
            (KeyboardKey.Apostrophe, KeyCode.Quote), (KeyboardKey.Comma, KeyCode.Comma), (KeyboardKey.Minus, KeyCode.Minus),
            (KeyboardKey.Period, KeyCode.Period), (KeyboardKey.Slash, KeyCode.Slash), (KeyboardKey.Semicolon, KeyCode.Semicolon),
            (KeyboardKey.Equal, KeyCode.Equals), (KeyboardKey.LeftBracket, KeyCode.LeftBracket), (KeyboardKey.Backslash, KeyCode.Backslash),
            (KeyboardKey.RightBracket, KeyCode.RightBracket), (KeyboardKey.Grave, KeyCode.BackQuote), (KeyboardKey.Delete, KeyCode.Delete),
            (KeyboardKey.Up, KeyCode.UpArrow), (KeyboardKey.Down, KeyCode.DownArrow), (KeyboardKey.Right, KeyCode.RightArrow),
            (KeyboardKey.Left, KeyCode.LeftArrow), (KeyboardKey.Insert, KeyCode.Insert), (KeyboardKey.Home, KeyCode.Home),
            (KeyboardKey.End, KeyCode.End), (KeyboardKey.PageUp, KeyCode.PageUp), (KeyboardKey.PageDown, KeyCode.PageDown),
            (KeyboardKey.NumLock, KeyCode.Numlock), (KeyboardKey.CapsLock, KeyCode.CapsLock), (KeyboardKey.ScrollLock, KeyCode.ScrollLock),
            (KeyboardKey.RightShift, KeyCode.RightShift), (KeyboardKey.LeftShift, KeyCode.LeftShift),
            (KeyboardKey.RightControl, KeyCode.RightControl), (KeyboardKey.LeftControl, KeyCode.LeftControl),
            (KeyboardKey.RightAlt, KeyCode.RightAlt), (KeyboardKey.LeftAlt, KeyCode.LeftAlt),
            (KeyboardKey.LeftSuper, OperatingSystem.IsMacOS() ? KeyCode.LeftCommand : KeyCode.LeftWindows),
            (KeyboardKey.RightSuper, OperatingSystem.IsMacOS() ? KeyCode.RightCommand : KeyCode.RightWindows),
            (KeyboardKey.PrintScreen, KeyCode.Print), (KeyboardKey.KeyboardMenu, KeyCode.Menu),
            (KeyboardKey.KpDecimal, KeyCode.KeypadPeriod), (KeyboardKey.KpDivide, KeyCode.KeypadDivide),
            (KeyboardKey.KpMultiply, KeyCode.KeypadMultiply), (KeyboardKey.KpSubtract, KeyCode.KeypadMinus),
            (KeyboardKey.KpAdd, KeyCode.KeypadPlus), (KeyboardKey.KpEnter, KeyCode.KeypadEnter), (KeyboardKey.KpEqual, KeyCode.KeypadEquals),
        };
        for (var i = 0; i < 26; i++) table.Add((KeyboardKey.A + i, KeyCode.A + i));
        for (var i = 0; i < 10; i++) table.Add((KeyboardKey.Zero + i, KeyCode.Alpha0 + i));
        for (var i = 0; i < 10; i++) table.Add((KeyboardKey.Kp0 + i, KeyCode.Keypad0 + i));
        for (var i = 0; i < 12; i++) table.Add((KeyboardKey.F1 + i, KeyCode.F1 + i));
        return table.ToArray();
    }
}
