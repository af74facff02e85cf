using System.Globalization;
using Kalvex.Platform;
using Kalvex.Platform.Application;
using Kalvex.Platform.Rendering;

namespace Kalvex.Game.Input;

/// <summary>
/// The pictures of keys and pad buttons for on-screen hints. A key name (the names of
/// <see cref="Kalvex.Platform.Input.KeyCode"/>) gives its keycap, or <see cref="Key_None"/> when it has
/// none; a pad binding (a joystick button name or an axis name) gives the Xbox 360 picture that the
/// running system's driver numbers so, or nothing.
/// </summary>
public sealed class ButtonImageList : Component
{
    /// <summary>The one controller whose pictures are held; every connected pad is shown as one.</summary>
    public const string Xbox360 = "Xbox360";

    private const string AxisMark = "Axis";

    // Keycaps. Key_None stands for a key without a picture of its own; no key name shows Key_Print_Screen.
    public Sprite? Key_0, Key_1, Key_2, Key_3, Key_4, Key_5;
    public Sprite? Key_6, Key_7, Key_8, Key_9, Key_A, Key_Alt;
    public Sprite? Key_Arrow_Down, Key_Arrow_Left, Key_Arrow_Right, Key_Arrow_Up, Key_Asterisk, Key_B;
    public Sprite? Key_Backspace, Key_Bracket_Left, Key_Bracket_Right, Key_C, Key_Caps_Lock, Key_Command;
    public Sprite? Key_Ctrl, Key_D, Key_Del, Key_E, Key_End, Key_Enter;
    public Sprite? Key_Enter_Tall, Key_Esc, Key_F, Key_F1, Key_F2, Key_F3;
    public Sprite? Key_F4, Key_F5, Key_F6, Key_F7, Key_F8, Key_F9;
    public Sprite? Key_F10, Key_F11, Key_F12, Key_G, Key_H, Key_Home;
    public Sprite? Key_I, Key_Insert, Key_J, Key_K, Key_L, Key_M;
    public Sprite? Key_Mark_Left, Key_Mark_Right, Key_Minus, Key_N, Key_None, Key_Num_Lock;
    public Sprite? Key_O, Key_P, Key_Page_Down, Key_Page_Up, Key_Plus, Key_Plus_Tall;
    public Sprite? Key_Print_Screen, Key_Q, Key_Question, Key_Quote, Key_R, Key_S;
    public Sprite? Key_Semicolon, Key_Shift, Key_Slash, Key_Space, Key_T, Key_Tab;
    public Sprite? Key_Tilda, Key_U, Key_V, Key_W, Key_Win, Key_X;
    public Sprite? Key_Y, Key_Z;

    // Xbox 360 pad. The guide shows walking with the left stick's two sides directly.
    public Sprite? Xbox360_A, Xbox360_B, Xbox360_Back, Xbox360_Back_Alt;
    public Sprite? Xbox360_DPad, Xbox360_DPad_Down, Xbox360_DPad_Left, Xbox360_DPad_Right;
    public Sprite? Xbox360_DPad_Up, Xbox360_LB, Xbox360_Left_Stick, Xbox360_Left_Stick_Down;
    public Sprite? Xbox360_Left_Stick_Left, Xbox360_Left_Stick_Right, Xbox360_Left_Stick_Up, Xbox360_LT;
    public Sprite? Xbox360_RB, Xbox360_Right_Stick, Xbox360_Right_Stick_Down, Xbox360_Right_Stick_Left;
    public Sprite? Xbox360_Right_Stick_Right, Xbox360_Right_Stick_Up, Xbox360_RT, Xbox360_Start;
    public Sprite? Xbox360_Start_Alt, Xbox360_X, Xbox360_Y;

    /// <summary>Controller name to its table, binding key (an axis name or a button number) to picture.</summary>
    private readonly Dictionary<string, Dictionary<string, Sprite?>> values = new(StringComparer.Ordinal);

    private readonly Dictionary<string, Sprite?> keyboard = new(StringComparer.Ordinal);

    protected override void OnCreate()
    {
        FillKeyboardTable();
        if (Engine != null && ControllerTable(Engine.Application.OperatingSystem) is { } table) values[Xbox360] = table;
    }

    /// <summary>The keycap of a key name; <see cref="Key_None"/> for names without one.</summary>
    public Sprite? GetKeyboardImage(string buttonName) =>
        keyboard.TryGetValue(buttonName, out var sprite) && sprite != null ? sprite : Key_None;

    /// <summary>The picture of a pad binding ("JoystickButton0", "9Axis"); nothing while no pad is connected.</summary>
    public Sprite? GetButtonImage(string buttonName) =>
        Engine is { } engine && engine.Input.JoystickNames.Count > 0 ? getButtonImage(Xbox360, buttonName) : null;

    /// <summary>
    /// The picture of a binding in one controller's table. An axis is looked up by its name; a button
    /// by the number its name ends with, its last two characters or else its last one.
    /// </summary>
    public Sprite? getButtonImage(string controllerName, string buttonName)
    {
        if (!values.TryGetValue(controllerName, out var table)) return null;
        if (buttonName.Contains(AxisMark, StringComparison.Ordinal)) return table.GetValueOrDefault(buttonName);
        if (buttonName.Length < 2) return null;

        // Looked up by a slice of the name, so asking costs no new text.
        var name = buttonName.AsSpan();
        ReadOnlySpan<char> key;
        if (IsNumber(name[^2..])) key = name[^2..];
        else if (IsNumber(name[^1..])) key = name[^1..];
        else return null;
        return table.GetAlternateLookup<ReadOnlySpan<char>>().TryGetValue(key, out var sprite) ? sprite : null;
    }

    private static bool IsNumber(ReadOnlySpan<char> text) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out _);

    private void FillKeyboardTable()
    {
        keyboard.Clear();
        Sprite?[] letters = [Key_A, Key_B, Key_C, Key_D, Key_E, Key_F, Key_G, Key_H, Key_I, Key_J, Key_K, Key_L, Key_M,
            Key_N, Key_O, Key_P, Key_Q, Key_R, Key_S, Key_T, Key_U, Key_V, Key_W, Key_X, Key_Y, Key_Z];
        for (var i = 0; i < letters.Length; i++) keyboard[((char)('A' + i)).ToString()] = letters[i];
        Sprite?[] digits = [Key_0, Key_1, Key_2, Key_3, Key_4, Key_5, Key_6, Key_7, Key_8, Key_9];
        for (var i = 0; i < digits.Length; i++) keyboard["Alpha" + i] = keyboard["Keypad" + i] = digits[i];
        Sprite?[] functionKeys = [Key_F1, Key_F2, Key_F3, Key_F4, Key_F5, Key_F6, Key_F7, Key_F8, Key_F9, Key_F10, Key_F11, Key_F12];
        for (var i = 0; i < functionKeys.Length; i++) keyboard["F" + (i + 1)] = functionKeys[i];

        keyboard["LeftAlt"] = keyboard["RightAlt"] = Key_Alt;
        keyboard["UpArrow"] = Key_Arrow_Up;
        keyboard["DownArrow"] = Key_Arrow_Down;
        keyboard["LeftArrow"] = Key_Arrow_Left;
        keyboard["RightArrow"] = Key_Arrow_Right;
        keyboard["Asterisk"] = Key_Asterisk;
        keyboard["Backspace"] = Key_Backspace;
        keyboard["LeftBracket"] = Key_Bracket_Left;
        keyboard["RightBracket"] = Key_Bracket_Right;
        keyboard["CapsLock"] = Key_Caps_Lock;
        keyboard["LeftCommand"] = keyboard["RightCommand"] = Key_Command;
        keyboard["LeftControl"] = keyboard["RightControl"] = Key_Ctrl;
        keyboard["Delete"] = Key_Del;
        keyboard["End"] = Key_End;
        keyboard["Return"] = Key_Enter;
        keyboard["KeypadEnter"] = Key_Enter_Tall;
        keyboard["Escape"] = Key_Esc;
        keyboard["Home"] = Key_Home;
        keyboard["Insert"] = Key_Insert;
        keyboard["Less"] = Key_Mark_Left;
        keyboard["Greater"] = Key_Mark_Right;
        keyboard["Minus"] = keyboard["KeypadMinus"] = Key_Minus;
        keyboard["Numlock"] = Key_Num_Lock;
        keyboard["PageUp"] = Key_Page_Up;
        keyboard["PageDown"] = Key_Page_Down;
        keyboard["Plus"] = Key_Plus;
        keyboard["KeypadPlus"] = Key_Plus_Tall;
        keyboard["Question"] = Key_Question;
        keyboard["Quote"] = keyboard["BackQuote"] = Key_Quote;
        keyboard["Semicolon"] = Key_Semicolon;
        keyboard["LeftShift"] = keyboard["RightShift"] = Key_Shift;
        keyboard["Slash"] = Key_Slash;
        keyboard["Space"] = Key_Space;
        keyboard["Tab"] = Key_Tab;
        keyboard["Tilde"] = Key_Tilda;
        keyboard["LeftWindows"] = keyboard["RightWindows"] = Key_Win;
    }

    /// <summary>How the running system's pad driver numbers an Xbox 360 pad; phones and other systems have no table.</summary>
    private Dictionary<string, Sprite?>? ControllerTable(OperatingSystemFamily system) => system switch
    {
        OperatingSystemFamily.Windows => new(StringComparer.Ordinal)
        {
            ["3Axis"] = Xbox360_RT, ["9Axis"] = Xbox360_LT, ["10Axis"] = Xbox360_RT,
            ["0"] = Xbox360_A, ["1"] = Xbox360_B, ["2"] = Xbox360_X, ["3"] = Xbox360_Y,
            ["4"] = Xbox360_LB, ["5"] = Xbox360_RB, ["6"] = Xbox360_Back_Alt, ["7"] = Xbox360_Start_Alt,
            ["8"] = Xbox360_Left_Stick, ["9"] = Xbox360_Right_Stick,
        },
        OperatingSystemFamily.Linux => new(StringComparer.Ordinal)
        {
            ["3Axis"] = Xbox360_LT, ["6Axis"] = Xbox360_RT,
            ["0"] = Xbox360_A, ["1"] = Xbox360_B, ["2"] = Xbox360_X, ["3"] = Xbox360_Y,
            ["4"] = Xbox360_LB, ["5"] = Xbox360_RB, ["6"] = Xbox360_Back_Alt, ["7"] = Xbox360_Start_Alt,
            ["9"] = Xbox360_Left_Stick, ["10"] = Xbox360_Right_Stick,
            ["11"] = Xbox360_DPad_Left, ["12"] = Xbox360_DPad_Right, ["13"] = Xbox360_DPad_Up, ["14"] = Xbox360_DPad_Down,
        },
        OperatingSystemFamily.MacOS => new(StringComparer.Ordinal)
        {
            ["5Axis"] = Xbox360_LT, ["6Axis"] = Xbox360_RT,
            ["5"] = Xbox360_DPad_Up, ["6"] = Xbox360_DPad_Down, ["7"] = Xbox360_DPad_Left, ["8"] = Xbox360_DPad_Right,
            ["9"] = Xbox360_Start_Alt, ["10"] = Xbox360_Back_Alt, ["11"] = Xbox360_Left_Stick, ["12"] = Xbox360_Right_Stick,
            ["13"] = Xbox360_LB, ["14"] = Xbox360_RB,
            ["16"] = Xbox360_A, ["17"] = Xbox360_B, ["18"] = Xbox360_X, ["19"] = Xbox360_Y,
        },
        _ => null,
    };
}
