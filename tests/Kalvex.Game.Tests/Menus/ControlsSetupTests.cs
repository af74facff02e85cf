/*
 * Drives the real controls panel from click to bindings file. Most tests open the panel, capture
 * an input for a control, click Save, then compare four places: the labels and colours on the
 * buttons, the status line, the bindings held by the input manager, and the bytes of the file.
 * These can differ on purpose, since a capture changes only a label until a save is accepted. Time
 * passes only through the world's eighth-second frames, so sixteen frames make the two-second
 * listening window.
 */
using System.Numerics;
using Kalvex.Game.Input;
using Kalvex.Platform;
using Kalvex.Platform.Input;
using Kalvex.Platform.UI;
using Kalvex.Tests;
using static Kalvex.Game.Tests.Input.BindingsFileTexts;

namespace Kalvex.Game.Tests.Menus;

/// <summary>The controls panel: capturing keys, joystick buttons and axes, refusing conflicts, saving and restoring the defaults.</summary>
public sealed class ControlsSetupTests : IDisposable
{
    private const string Conflict = "Can't Save - Fix Conflict Buttons";
    private const string Saved = "-- Changes Saved --";

    /// <summary>
    /// The order here is the order in which AssertLabels expects its texts: four keyboard controls,
    /// then the two controller ones.
    /// </summary>
    private static readonly string[] Controls = ["MoveRight", "MoveLeft", "JumpK", "FireK", "JumpC", "FireC"];

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each gets its own world and
    /// data folder.
    /// </summary>
    private readonly ControlsPanelWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// At most one control may be red. With null no name matches, so all six must be white.
    /// </summary>
    private void AssertPainted(string? red)
    {
        foreach (var control in Controls)
            Assert.True((control == red ? Color.Red : Color.White) == _world.Paint(control), $"{control} is painted {_world.Paint(control)}");
    }

    private void AssertLabels(params string[] labels) => Assert.Equal(labels, Controls.Select(_world.Label));

    [Fact]
    public void TheLabelsShowTheBindingsInForceAndAControllerAxisWinsOverItsKey()
    {
        File.WriteAllText(_world.BindingsFile, Custom);
        _world.Open();
        AssertLabels("D", "A", "W", "Z", "4Axis", "9Axis");
        Assert.Equal("", _world.Status);
        Assert.DoesNotContain(_world.Log, line => line.Contains("ControlsPanel"));
    }

    /// <summary>
    /// The defaults behind these rows are X for JumpK, Z for FireK, RightArrow for MoveRight,
    /// JoystickButton0 for JumpC, and 9Axis plus 10Axis for FireC.
    /// </summary>
    public static TheoryData<string, string, string?> Rebindings => new()
    {
        // control, input held, the control it collides with (null: it saves)
        { "JumpK", "Z", "FireK" },
        { "MoveLeft", "RightArrow", "MoveRight" },
        { "MoveRight", "X", "JumpK" },
        { "FireK", "A", null },
        { "FireC", "JoystickButton0", "JumpC" },
        { "JumpC", "9Axis", "FireC" },
        // Only the label's first binding counts: "10Axis" is bound to fire, but its label shows "9Axis".
        { "JumpC", "10Axis", null },
        // A control's own label is no conflict.
        { "JumpC", "JoystickButton0", null },
    };

    [Theory]
    [MemberData(nameof(Rebindings))]
    public void ASaveIsRefusedWhileAChangedControlSharesItsLabelWithAnother(string control, string input, string? collidesWith)
    {
        _world.Open();
        _world.Rebind(control, input);
        Assert.Equal(input, _world.Label(control));
        _world.Click("Save");

        // An accepted save must reach the manager. A refused one must leave both manager and file
        // as they were, and paint the changed control red but not the one it collides with.
        if (collidesWith == null)
        {
            Assert.Equal(Saved, _world.Status);
            AssertPainted(null);
            Assert.Equal(input, ControlsPanelWorld.Bound(control));
            return;
        }
        Assert.Equal(Conflict, _world.Status);
        AssertPainted(control);
        Assert.Equal(input, _world.Label(collidesWith));
        Assert.NotEqual(input, ControlsPanelWorld.Bound(control));
        Assert.Equal(Bytes(Defaults), File.ReadAllBytes(_world.BindingsFile));
    }

    /// <summary>
    /// One conflict refuses the whole save: MoveRight's D collides with nothing, yet it is dropped
    /// together with JumpK's Z.
    /// </summary>
    [Fact]
    public void ARefusedSaveDropsThePendingChangesAndAFixedOneSavesAndPaintsAllWhite()
    {
        _world.Open();
        _world.Rebind("MoveRight", "D");
        _world.Rebind("JumpK", "Z");
        _world.Click("Save");
        Assert.Equal(Conflict, _world.Status);

        // The refused changes are gone: saving again writes nothing new, though the labels still show them.
        _world.Run(16);
        _world.Click("Save");
        Assert.Equal(Saved, _world.Status);
        AssertPainted(null);
        AssertLabels("D", "LeftArrow", "Z", "Z", "JoystickButton0", "9Axis");
        Assert.Equal(Bytes(Defaults), File.ReadAllBytes(_world.BindingsFile));

        // The label already reads Z, but capturing Z again makes JumpK a changed control once
        // more, so the conflict with FireK returns.
        _world.Rebind("JumpK", "Z");
        _world.Click("Save");
        AssertPainted("JumpK");
        _world.Rebind("JumpK", "C");
        _world.Click("Save");
        Assert.Equal(Saved, _world.Status);
        AssertPainted(null);
        Assert.Equal("C", ControlsPanelWorld.Bound("JumpK"));
        // D is still on MoveRight's label, but that change went with the first refusal and was
        // never captured again, so the default stays in force.
        Assert.Equal("RightArrow", ControlsPanelWorld.Bound("MoveRight"));
    }

    /// <summary>
    /// The conflict message is shown in the first click's frame. Eight frames, the second click's
    /// one and eight more make seventeen, past the sixteen of its two seconds. The later message is
    /// only eight frames old by then, yet it is cleared too.
    /// </summary>
    [Fact]
    public void EachMessageClearsTwoSecondsAfterItWasShownEvenOverALaterOne()
    {
        _world.Open();
        _world.Rebind("JumpK", "Z");
        _world.Click("Save");
        _world.Run(8);
        Assert.Equal(Conflict, _world.Status);
        _world.Click("Save");
        Assert.Equal(Saved, _world.Status);
        _world.Run(8);
        Assert.Equal("", _world.Status);
    }

    [Fact]
    public void AKeyboardControlKeepsTheLastKeyHeldBeforeTheWindowCloses()
    {
        _world.Open();
        _world.Click("MoveLeft");
        Assert.Equal("Press a key", _world.Label("MoveLeft"));
        _world.Press("A");
        _world.Run(3);
        Assert.Equal("A", _world.Label("MoveLeft"));
        // A must be let go first, so that B is the only key held in the frames that follow.
        _world.Device.ReleaseAll();
        _world.Press("B");
        _world.Run(3);
        _world.Device.ReleaseAll();
        _world.Run(16);
        Assert.Equal("B", _world.Label("MoveLeft"));

        _world.Click("Save");
        Assert.Equal("B", ControlsPanelWorld.Bound("MoveLeft"));
    }

    /// <summary>
    /// The pad number is dropped in the capture, so the label and the binding both name button 5
    /// without a pad.
    /// </summary>
    [Fact]
    public void AJoystickButtonOfANumberedPadIsCapturedAsTheButtonOfAnyPad()
    {
        _world.Open();
        _world.Rebind("JumpC", "Joystick2Button5");
        Assert.Equal("JoystickButton5", _world.Label("JumpC"));
        _world.Click("Save");
        Assert.Equal([KeyCode.JoystickButton5], MyInputManager.Instance.GetButtonKey("JumpC")!);
    }

    [Fact]
    public void AFullAxisEndsTheListeningAtOnceAndWinsOverAButtonHeldWithIt()
    {
        _world.Open();
        _world.Click("FireC");
        _world.Run(1);
        _world.Press("JoystickButton2");
        _world.Press("4Axis");
        _world.Run(1);
        Assert.Equal("4Axis", _world.Label("FireC"));

        // Listening is over, so another control takes a click at once.
        _world.Device.ReleaseAll();
        // While a control listens, clicks on others are ignored, so the new prompt on JumpC proves
        // that FireC's window closed early. The inputs were released first so that JumpC does not
        // capture them.
        _world.Click("JumpC");
        Assert.Equal("Press a key", _world.Label("JumpC"));
        // Eighteen frames outlast JumpC's window. Nothing is held, so it ends without a change and
        // the save concerns FireC alone.
        _world.Run(18);

        _world.Click("Save");
        // The captured axis replaces both default fire axes, and the button held along with it
        // leaves no trace in the binding.
        Assert.Equal(["4Axis"], MyInputManager.Instance.GetGamePadAxis("FireC")!);
        Assert.Null(MyInputManager.Instance.GetButtonKey("FireC"));
    }

    [Theory]
    [InlineData("MoveRight", "A")]
    [InlineData("JumpC", "JoystickButton4")]
    public void ListeningWhileAnInputIsHeldAllocatesNothing(string control, string input)
    {
        _world.Open();
        _world.Click(control);
        _world.Press(input);
        // These frames make the capture itself, so the measured ones only see the same input still
        // held. A full axis cannot be a case here, because it ends the listening at once.
        _world.Run(2);
        Assert.Equal(input, _world.Label(control));
        Assert.Equal(0, Allocations.Fewest(() => _world.Run(4)));
    }

    [Fact]
    public void WithNothingItListensToTheWindowEndsWithTheOldLabelAndNoChange()
    {
        _world.Open();
        _world.Click("MoveRight");
        // A keyboard control hears no pad; a controller control no half-pulled trigger.
        _world.Press("JoystickButton3");
        // This click falls inside MoveRight's window. It neither starts JumpC listening nor gets
        // captured as a mouse button, as the two labels show.
        _world.Click("JumpC");
        Assert.Equal("JoystickButton0", _world.Label("JumpC"));
        _world.Run(18);
        Assert.Equal("RightArrow", _world.Label("MoveRight"));

        _world.Device.ReleaseAll();
        _world.Click("FireC");
        _world.Device.SetAxis(0, 9, 0.6f);
        _world.Run(18);
        // A capture of axis 9 would show this same text, so the label alone proves little. The
        // saved file, still holding both fire axes, is the stronger check.
        Assert.Equal("9Axis", _world.Label("FireC"));

        _world.Click("Save");
        Assert.Equal(Saved, _world.Status);
        Assert.Equal(Bytes(Defaults), File.ReadAllBytes(_world.BindingsFile));
    }

    [Fact]
    public void ASaveReplacesTheFileWholeAndTheNextStartShowsIt()
    {
        _world.Open();
        // A stray temporary file beside the bindings must be gone after a save, and its text must
        // not end up in the result.
        var leftover = _world.BindingsFile + "." + new string('0', 32) + ".kalvex-tmp";
        File.WriteAllText(leftover, "<ControlsValue>");
        _world.Rebind("MoveRight", "D");
        _world.Rebind("FireC", "JoystickButton2");
        _world.Click("Save");

        // The expected file is the default text with only the two rebound entries edited, so a
        // change anywhere else fails the byte comparison. One joystick button takes the place of
        // both axes.
        var expected = Defaults
            .Replace("<MoveRightKey>RightArrow<", "<MoveRightKey>D<")
            .Replace("    <string>9Axis</string>\n    <string>10Axis</string>\n", "    <string>JoystickButton2</string>\n");
        Assert.Equal(Bytes(expected), File.ReadAllBytes(_world.BindingsFile));
        Assert.False(File.Exists(leftover), "the save left a temporary file behind");

        // Without dropping the manager, the reopened panel could show bindings from memory. A new
        // instance has to read them from the file.
        MyInputManager.DropInstance();
        _world.Open();
        AssertLabels("D", "LeftArrow", "X", "Z", "JoystickButton0", "JoystickButton2");
        Assert.Equal("D", ControlsPanelWorld.Bound("MoveRight"));
    }

    [Fact]
    public void AFailedSaveShowsTheErrorAndKeepsTheChangeInMemory()
    {
        _world.Open();
        // A directory under the file's name makes the write fail, and it can only be created once
        // the file of that name is gone.
        File.Delete(_world.BindingsFile);
        Directory.CreateDirectory(_world.BindingsFile);
        _world.Rebind("FireK", "F");
        _world.Click("Save");
        Assert.Equal("-- Error --", _world.Status);
        // The manager takes the new binding even though writing it failed, so the change lasts
        // only as long as the manager does.
        Assert.Equal("F", ControlsPanelWorld.Bound("FireK"));
    }

    [Fact]
    public void RestoreDefaultsShowsThemAndOnlyASaveWritesThemWithBothFireAxes()
    {
        File.WriteAllText(_world.BindingsFile, Custom);
        _world.Open();
        _world.Click("Restore Defaults");
        AssertLabels("RightArrow", "LeftArrow", "X", "Z", "JoystickButton0", "9Axis");
        // Restoring touches only the panel, so the custom file must be unchanged until Save is
        // clicked.
        Assert.Equal(Custom, File.ReadAllText(_world.BindingsFile));

        _world.Click("Save");
        Assert.Equal(Saved, _world.Status);
        Assert.Equal(Bytes(Defaults), File.ReadAllBytes(_world.BindingsFile));
    }

    /// <summary>
    /// A restore saved untouched writes the full defaults. Once a rebind follows, each control is
    /// saved from its label instead, and FireC's label names only 9Axis, so 10Axis is lost from the
    /// file.
    /// </summary>
    [Fact]
    public void RestoreDefaultsThenARebindAppliesTheShownTextsOneByOne()
    {
        File.WriteAllText(_world.BindingsFile, Custom);
        _world.Open();
        _world.Click("Restore Defaults");
        _world.Rebind("MoveLeft", "Q");
        _world.Click("Save");

        var expected = Defaults
            .Replace("<MoveLeftKey>LeftArrow<", "<MoveLeftKey>Q<")
            .Replace("    <string>9Axis</string>\n    <string>10Axis</string>\n", "    <string>9Axis</string>\n");
        Assert.Equal(Bytes(expected), File.ReadAllBytes(_world.BindingsFile));
    }

    /// <summary>
    /// The shapes run from square (720x720) to three times as wide as high (1200x400).
    /// </summary>
    public static TheoryData<int, int> Screens => new() { { 1280, 720 }, { 800, 600 }, { 720, 720 }, { 1200, 400 }, { 3440, 1440 } };

    [Theory]
    [MemberData(nameof(Screens))]
    public void ThePanelIsWholeOnScreenAndTheLongestBindingFitsItsButton(int width, int height)
    {
        _world.Open();
        var canvas = _world.Scene.Find("ControlsPanel")!.GetComponent<Canvas>()!;
        canvas.SetScreenSize(new Vector2(width, height));
        var frame = canvas.ToScreen(_world.Scene.Find("ControlsPanel/Frame")!.GetComponent<RectTransform>()!.Rect);
        Assert.True(frame.X >= 0 && frame.Y >= 0 && frame.XMax <= width && frame.YMax <= height, $"the panel at {frame} leaves the {width}x{height} screen");

        var label = _world.Find<Text>("FireC/Label");
        // Captured labels carry no pad number, so this text is one character longer than
        // JoystickButton19. It must still leave more than 16 units of the button's width free.
        label.Value = "Joystick8Button19";
        Assert.True(label.PreferredWidth < _world.Find<RectTransform>("FireC").Rect.Width - 16, $"{label.Value} is {label.PreferredWidth} wide");
    }
}
