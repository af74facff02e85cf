/*
 * Checks the key and axis names the controls screen can offer, and how the bindings record is
 * copied. Tests that need the manager get it from the fixture, whose first read of Manager creates
 * it over an empty data folder, so default bindings are in force. The copying tests change what
 * they were handed and then ask again, since a shared array or list would let a caller alter the
 * manager. The ControlsValue tests build records directly and need no manager.
 */
using Kalvex.Game.Input;
using Kalvex.Platform.Input;

namespace Kalvex.Game.Tests.Input;

/// <summary>The key and axis lists the controls screen offers, and the bindings record.</summary>
public sealed class KeyVocabularyTests : IDisposable
{
    private readonly InputFixture _fx = new();

    public void Dispose() => _fx.Dispose();

    [Fact]
    public void KeyNamesAndCodesRunTogetherInAscendingValueOrderWithBothNamesOfSharedValues()
    {
        var manager = _fx.Manager;
        var names = manager.KeyList;
        var codes = manager.KeyCodes;
        Assert.Equal(names.Length, codes.Length);
        for (var i = 0; i < names.Length; i++)
        {
            Assert.Equal(Enum.Parse<KeyCode>(names[i]), codes[i]);
            // Equal neighbours are allowed because two names can share one value, as RightCommand
            // and RightApple do.
            if (i > 0) Assert.True(codes[i - 1] <= codes[i], $"{names[i - 1]} comes before {names[i]}");
        }
        Assert.Equal("None", names[0]);
        Assert.Equal("Joystick8Button19", names[^1]);
        var rightCommand = Array.IndexOf(names, "RightCommand");
        Assert.Equal(["RightCommand", "RightApple", "LeftCommand", "LeftApple"], names[rightCommand..(rightCommand + 4)]);
    }

    [Fact]
    public void KeysFallIntoJoystickMouseAndKeyboardClasses()
    {
        var manager = _fx.Manager;
        var joystick = manager.JoystickKeyCodesOnly;
        var keyboard = manager.KeyboardKeyCodesOnly;
        // 20 buttons without a pad number plus 20 for each of 8 numbered pads make 180 codes.
        Assert.Equal(20 + 8 * 20, joystick.Length);
        Assert.Equal(KeyCode.JoystickButton0, joystick[0]);
        Assert.Equal(KeyCode.Joystick8Button19, joystick[^1]);
        Assert.Equal(KeyCode.None, keyboard[0]);
        Assert.Contains(KeyCode.RightApple, keyboard);
        Assert.Equal(KeyCode.Menu, keyboard[^1]);
        Assert.DoesNotContain(KeyCode.Mouse0, keyboard);
        // Joystick and keyboard codes do not overlap, and the seven entries left over are in
        // neither list; Mouse0 is missing from the keyboard list for that reason.
        Assert.Equal(manager.KeyCodes.Length, joystick.Length + keyboard.Length + 7);
        Assert.Equal(manager.KeyCodes.Where(k => k >= KeyCode.JoystickButton0), joystick);
    }

    [Fact]
    public void TheAxesOfferedAreThreeToTen()
    {
        Assert.Equal(["3Axis", "4Axis", "5Axis", "6Axis", "7Axis", "8Axis", "9Axis", "10Axis"], _fx.Manager.AxisList);
    }

    [Fact]
    public void ListsAreHandedOutAsCopies()
    {
        var manager = _fx.Manager;
        // These writes go into the returned arrays; the fresh reads below must still show the
        // manager's own values.
        manager.KeyCodes[0] = KeyCode.A;
        manager.AxisList[0] = "Fly";
        manager.GetButtonKey("JumpK")![0] = KeyCode.A;
        manager.GetGamePadAxis("FireC")![0] = "Fly";
        Assert.Equal(KeyCode.None, manager.KeyCodes[0]);
        Assert.Equal("3Axis", manager.AxisList[0]);
        Assert.Equal([KeyCode.X], manager.GetButtonKey("JumpK")!);
        Assert.Equal("9Axis", manager.GetGamePadAxis("FireC")![0]);
    }

    [Fact]
    public void TheMenusAreLaidOutForTheMouse()
    {
        Assert.Equal(InputType.Mouse, _fx.Manager._InputType);
    }

    [Fact]
    public void TheDefaultsAreANewRecordEachTime()
    {
        var manager = _fx.Manager;
        var defaults = manager.getDefaultControls();
        defaults.JumpKey = "C";
        // Emptying the list as well as changing a text shows that the list inside the record is
        // new too, not just the record around it.
        defaults.FireController!.Clear();
        var again = manager.getDefaultControls();
        Assert.NotSame(defaults, again);
        Assert.Equal("X", again.JumpKey);
        Assert.Equal(["9Axis", "10Axis"], again.FireController!);
    }

    [Fact]
    public void CopyControlsValueCopiesTextsAndGivesTheCopyListsOfItsOwn()
    {
        // The two nulls behave differently: a null text overwrites the target, so JumpKey goes
        // from X to null, while a null list leaves the target's list alone, so FireController
        // keeps 9Axis.
        var source = new ControlsValue { MoveRightKey = "D", JumpKey = null, JumpController = ["JoystickButton1"], FireController = null };
        var target = new ControlsValue { MoveRightKey = "RightArrow", JumpKey = "X", FireController = ["9Axis"] };
        target.CopyControlsValue(source);
        // Added after the copy, so 4Axis would turn up in the target if both records held the same
        // list.
        source.JumpController.Add("4Axis");
        Assert.Equal("D", target.MoveRightKey);
        Assert.Null(target.JumpKey);
        Assert.Equal(["JoystickButton1"], target.JumpController!);
        Assert.Equal(["9Axis"], target.FireController!);

        // A null source changes nothing and does not throw.
        target.CopyControlsValue(null);
        Assert.Equal("D", target.MoveRightKey);
    }

    [Fact]
    public void ANewRecordIsEmpty()
    {
        var record = new ControlsValue();
        Assert.All(new object?[] { record.MoveRightKey, record.MoveLeftKey, record.JumpKey, record.JumpController, record.FireKey, record.FireController }, Assert.Null);
    }
}
