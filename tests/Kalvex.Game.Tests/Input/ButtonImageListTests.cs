/*
 * Checks which picture the shipped ButtonImageList gives for pad buttons, pad axes and keyboard
 * keys. Place sets the operating system and the pad's name, runs a frame and spawns the list; the
 * tests then compare sprite names with the tables written out here. A pad name without a picture
 * gives null, while a key without one gives the blank keycap. The last tests build a list with two
 * pictures by hand and check that lookups allocate nothing.
 */
using Kalvex.Tests;
using Kalvex.Game.Input;
using Kalvex.Game.Tests.Content;
using Kalvex.Platform.Application;
using Kalvex.Platform.Input;
using Kalvex.Platform.Rendering;

namespace Kalvex.Game.Tests.Input;

/// <summary>The shipped picture list, placed in a bare scene as if the game ran on a chosen system.</summary>
public sealed class ButtonImageListTests : IDisposable
{
    /// <summary>
    /// Built with the shipped content, so the template's sprites are at hand.
    /// </summary>
    private readonly GameWorld _world = new(1f / 60f, content: ShippedContent.Shared);

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The system is set and the pad named before the frame and the spawn, so both are in place
    /// when the list starts. A null name leaves the device without a pad.
    /// </summary>
    private ButtonImageList Place(OperatingSystemFamily system, string? padName = "Controller (XBOX 360 For Windows)")
    {
        _world.Engine.Application.OperatingSystem = system;
        if (padName != null) _world.Device.SetJoystickName(0, padName);
        _world.Run(1);
        return _world.Scene.Spawn(ShippedContent.Shared.GetTemplate("ButtonImageList")!).GetComponent<ButtonImageList>()!;
    }

    // Pictures are compared by their shipped names: a field's sprite is the field's name in lower case.
    private static string? SpriteName(Sprite? sprite) => sprite?.Name;

    // Button number or axis to picture, for each system; what is not listed has no picture.
    private static readonly Dictionary<OperatingSystemFamily, Dictionary<string, string>> PadTables = new()
    {
        [OperatingSystemFamily.Windows] = new()
        {
            ["3Axis"] = "xbox360_rt", ["9Axis"] = "xbox360_lt", ["10Axis"] = "xbox360_rt",
            ["0"] = "xbox360_a", ["1"] = "xbox360_b", ["2"] = "xbox360_x", ["3"] = "xbox360_y", ["4"] = "xbox360_lb",
            ["5"] = "xbox360_rb", ["6"] = "xbox360_back_alt", ["7"] = "xbox360_start_alt", ["8"] = "xbox360_left_stick",
            ["9"] = "xbox360_right_stick",
        },
        [OperatingSystemFamily.Linux] = new()
        {
            ["3Axis"] = "xbox360_lt", ["6Axis"] = "xbox360_rt",
            ["0"] = "xbox360_a", ["1"] = "xbox360_b", ["2"] = "xbox360_x", ["3"] = "xbox360_y", ["4"] = "xbox360_lb",
            ["5"] = "xbox360_rb", ["6"] = "xbox360_back_alt", ["7"] = "xbox360_start_alt", ["9"] = "xbox360_left_stick",
            ["10"] = "xbox360_right_stick", ["11"] = "xbox360_dpad_left", ["12"] = "xbox360_dpad_right",
            ["13"] = "xbox360_dpad_up", ["14"] = "xbox360_dpad_down",
        },
        [OperatingSystemFamily.MacOS] = new()
        {
            ["5Axis"] = "xbox360_lt", ["6Axis"] = "xbox360_rt",
            ["5"] = "xbox360_dpad_up", ["6"] = "xbox360_dpad_down", ["7"] = "xbox360_dpad_left", ["8"] = "xbox360_dpad_right",
            ["9"] = "xbox360_start_alt", ["10"] = "xbox360_back_alt", ["11"] = "xbox360_left_stick",
            ["12"] = "xbox360_right_stick", ["13"] = "xbox360_lb", ["14"] = "xbox360_rb", ["16"] = "xbox360_a",
            ["17"] = "xbox360_b", ["18"] = "xbox360_x", ["19"] = "xbox360_y",
        },
        [OperatingSystemFamily.Other] = new(),
    };

    [Theory]
    [InlineData(OperatingSystemFamily.Windows)]
    [InlineData(OperatingSystemFamily.Linux)]
    [InlineData(OperatingSystemFamily.MacOS)]
    [InlineData(OperatingSystemFamily.Other)]
    public void EveryPadButtonAndAxisShowsTheShippedPictureOfItsSystemsTable(OperatingSystemFamily system)
    {
        // A name missing from the table gives null on the expected side, and a null sprite gives a
        // null name, so the loops also check which buttons and axes have no picture. For the Other
        // system that is all of them.
        var list = Place(system);
        var table = PadTables[system];
        for (var axis = 3; axis <= 10; axis++)
            Assert.Equal(table.GetValueOrDefault(axis + "Axis"), SpriteName(list.GetButtonImage(axis + "Axis")));
        // Runs past the highest listed button, 19 on MacOS. The numbered form cycles through pads
        // 1 to 8: button 9, for example, is asked for as Joystick2Button9.
        for (var button = 0; button < 20; button++)
        {
            var expected = table.GetValueOrDefault(button.ToString());
            Assert.Equal(expected, SpriteName(list.GetButtonImage("JoystickButton" + button)));
            // A numbered pad's button shows the same picture as any pad's.
            Assert.Equal(expected, SpriteName(list.GetButtonImage($"Joystick{1 + button % 8}Button{button}")));
        }
        // Names without a picture must be passed over without a log line.
        Assert.Empty(_world.Log);
    }

    /// <summary>
    /// Only the number at the end counts, not the pad's: Joystick3Button16 is read as 16, which is
    /// the A button on MacOS. Button 0 has no picture there, because that table's buttons begin at
    /// 5.
    /// </summary>
    [Theory]
    [InlineData(OperatingSystemFamily.Windows, "JoystickButton15", null)]
    [InlineData(OperatingSystemFamily.Windows, "Joystick2Button7", "xbox360_start_alt")]
    [InlineData(OperatingSystemFamily.Windows, "Joystick8Button12", null)]
    [InlineData(OperatingSystemFamily.MacOS, "JoystickButton0", null)]
    [InlineData(OperatingSystemFamily.MacOS, "Joystick3Button16", "xbox360_a")]
    [InlineData(OperatingSystemFamily.Linux, "Joystick1Button13", "xbox360_dpad_up")]
    [InlineData(OperatingSystemFamily.Windows, "0", null)]              // too short to end in a number
    [InlineData(OperatingSystemFamily.Windows, "JoystickButton", null)] // no number at its end
    [InlineData(OperatingSystemFamily.Windows, "Button-1", null)]       // "-1" is a number the table lacks
    [InlineData(OperatingSystemFamily.Windows, "11Axis", null)]
    [InlineData(OperatingSystemFamily.Windows, "9axis", null)]          // not an axis ("Axis" is case-sensitive), and no number at its end
    public void ButtonNamesAreReadByTheNumberTheyEndWith(OperatingSystemFamily system, string buttonName, string? expected)
    {
        Assert.Equal(expected, SpriteName(Place(system).GetButtonImage(buttonName)));
    }

    [Theory]
    [InlineData(OperatingSystemFamily.Windows)]
    [InlineData(OperatingSystemFamily.Other)]
    public void WithoutAConnectedPadNoPadPictureIsShownWhateverTheSystem(OperatingSystemFamily system)
    {
        // Without a name no pad is set on the device, which is the one difference from the other
        // tests' setup.
        var list = Place(system, padName: null);
        Assert.Null(list.GetButtonImage("JoystickButton0"));
        Assert.Null(list.GetButtonImage("9Axis"));
        // The table is there all the same; it is the missing pad that hides it.
        Assert.Equal(system == OperatingSystemFamily.Windows ? "xbox360_a" : null, SpriteName(list.getButtonImage("Xbox360", "JoystickButton0")));
        // No table answers to this pad name, on either system.
        Assert.Null(list.getButtonImage("PS4", "JoystickButton0"));
    }

    [Fact]
    public void APadOfAnyMakeIsShownAsAnXbox360Pad()
    {
        // The name does not mention the Xbox pad, yet the same table is used.
        Assert.Equal("xbox360_a", SpriteName(Place(OperatingSystemFamily.Windows, "Wireless Controller").GetButtonImage("JoystickButton0")));
    }

    // Key name to picture for the keys that have one; every other name shows key_none.
    private static Dictionary<string, string> KeyboardTable()
    {
        // Several keys share a keycap, such as the left and right Shift, so the table has more
        // rows than there are pictures. Keys with a tall cap of their own, KeypadEnter and
        // KeypadPlus, are kept apart from Return and Plus.
        var table = new Dictionary<string, string>
        {
            ["LeftAlt"] = "key_alt", ["RightAlt"] = "key_alt", ["UpArrow"] = "key_arrow_up", ["DownArrow"] = "key_arrow_down",
            ["LeftArrow"] = "key_arrow_left", ["RightArrow"] = "key_arrow_right", ["Asterisk"] = "key_asterisk",
            ["Backspace"] = "key_backspace", ["LeftBracket"] = "key_bracket_left", ["RightBracket"] = "key_bracket_right",
            ["CapsLock"] = "key_caps_lock", ["LeftCommand"] = "key_command", ["RightCommand"] = "key_command",
            ["LeftControl"] = "key_ctrl", ["RightControl"] = "key_ctrl", ["Delete"] = "key_del", ["End"] = "key_end",
            ["Return"] = "key_enter", ["KeypadEnter"] = "key_enter_tall", ["Escape"] = "key_esc", ["Home"] = "key_home",
            ["Insert"] = "key_insert", ["Less"] = "key_mark_left", ["Greater"] = "key_mark_right", ["Minus"] = "key_minus",
            ["KeypadMinus"] = "key_minus", ["Numlock"] = "key_num_lock", ["PageUp"] = "key_page_up",
            ["PageDown"] = "key_page_down", ["Plus"] = "key_plus", ["KeypadPlus"] = "key_plus_tall",
            ["Question"] = "key_question", ["Quote"] = "key_quote", ["BackQuote"] = "key_quote",
            ["Semicolon"] = "key_semicolon", ["LeftShift"] = "key_shift", ["RightShift"] = "key_shift",
            ["Slash"] = "key_slash", ["Space"] = "key_space", ["Tab"] = "key_tab", ["Tilde"] = "key_tilda",
            ["LeftWindows"] = "key_win", ["RightWindows"] = "key_win",
        };
        // The key names are upper case and the sprite names lower case: A becomes key_a.
        for (var c = 'A'; c <= 'Z'; c++) table[c.ToString()] = "key_" + char.ToLowerInvariant(c);
        // One assignment fills two rows: Alpha5 and Keypad5 both show key_5.
        for (var d = 0; d <= 9; d++) table["Alpha" + d] = table["Keypad" + d] = "key_" + d;
        for (var f = 1; f <= 12; f++) table["F" + f] = "key_f" + f;
        return table;
    }

    [Fact]
    public void EveryKeyNameShowsItsShippedKeycapAndTheRestTheBlankOne()
    {
        var list = Place(OperatingSystemFamily.Linux);
        var table = KeyboardTable();
        // Guards the table itself: 43 rows written out, 26 letters, 20 digits and 12 function keys
        // make 101.
        Assert.Equal(101, table.Count);
        // Walks every name of the enum, so a key without a row is checked too and must show
        // key_none. The message names the key that failed.
        foreach (var name in Enum.GetNames<KeyCode>())
            Assert.True(table.GetValueOrDefault(name, "key_none") == SpriteName(list.GetKeyboardImage(name)), $"key {name}");
        // Names outside the vocabulary, and the one picture no key name reaches.
        Assert.Equal("key_none", SpriteName(list.GetKeyboardImage("x")));
        // Like the lower-case x above, which differs from the key X only in case, this name falls
        // back to the blank keycap.
        Assert.Equal("key_none", SpriteName(list.GetKeyboardImage("Print")));
        Assert.Equal("key_none", SpriteName(list.GetKeyboardImage("")));
        // The picture is set on the template although the lookups above do not lead to it.
        Assert.NotNull(list.Key_Print_Screen);
    }

    [Fact]
    public void AKeyWhosePictureIsNotSetShowsTheBlankKeycap()
    {
        // The list is made by hand instead of with Place, since the shipped template would bring
        // its other pictures along.
        _world.Engine.Application.OperatingSystem = OperatingSystemFamily.Windows;
        var blank = ShippedContent.Shared.Assets.Find<Sprite>("key_none");
        var a = ShippedContent.Shared.Assets.Find<Sprite>("key_a");
        var list = (ButtonImageList)_world.Scene.CreateObject("Pictures").AddComponent(new ButtonImageList { Key_None = blank, Key_A = a });

        // Same compares references: the list hands out the very sprite it was given.
        Assert.Same(a, list.GetKeyboardImage("A"));
        Assert.Same(blank, list.GetKeyboardImage("Space"));
        // This key has a picture in the shipped list; here its field is empty, so the blank one
        // stands in.
        Assert.Same(blank, list.GetKeyboardImage("Keypad5"));
        // A pad button whose picture is not set shows none.
        _world.Device.SetJoystickName(0, "Controller (XBOX 360 For Windows)");
        // With a pad connected and a frame run, the null below comes from the unset picture and
        // not from a missing pad.
        _world.Run(1);
        Assert.Null(list.GetButtonImage("JoystickButton0"));
    }

    [Fact]
    public void LookingUpPicturesAllocatesNothing()
    {
        var list = Place(OperatingSystemFamily.MacOS);
        // The names cover a plain button, a numbered pad's button, an axis, a name without a
        // number, a key and an unknown key. Each goes through both lookups, so the failing paths
        // are measured as well.
        string[] names = ["JoystickButton16", "Joystick4Button7", "5Axis", "JoystickButton", "Space", "x"];
        // A first pass outside the measurement takes any one-time cost. The discarded pair is a
        // value tuple, so the test adds no heap allocation of its own.
        foreach (var name in names) _ = (list.GetButtonImage(name), list.GetKeyboardImage(name));

        Assert.Equal(0, Allocations.Fewest(() =>
        {
            foreach (var name in names) _ = (list.GetButtonImage(name), list.GetKeyboardImage(name));
        }));
    }
}
