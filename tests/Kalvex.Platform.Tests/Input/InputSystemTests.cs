/*
 * Tests how InputSystem turns device samples into keys, buttons and axes. A scripted device is
 * changed first, then BeginFrame takes a sample, and only then do the queries show the change.
 * Down and up come from comparing a frame with the one before, so the number and order of
 * NextFrame calls is part of each test. Tests that need named axes rely on the settings the system
 * starts with.
 */
using Kalvex.Platform.Input;

namespace Kalvex.Platform.Tests.Input;

public class InputSystemTests
{
    private readonly Log _log = new();
    private readonly List<string> _lines;
    private readonly ScriptedInputDevice _device = new();
    private readonly InputSystem _input;

    /// <summary>
    /// Joins the fresh log, device and system for each test. The log is captured first so that
    /// nothing logged while the system is built is lost.
    /// </summary>
    public InputSystemTests()
    {
        _lines = _log.Capture();
        _input = new InputSystem(_log) { Device = _device };
    }

    private void NextFrame() => _input.BeginFrame();

    [Fact]
    public void KeyGoesDownIsHeldAndGoesUpOverFrames()
    {
        var seen = new List<(bool Down, bool Held, bool Up)>();
        // Reads all three states in the same frame. Held covers the frame of the press but not
        // that of the release, so a full press gives down with held, held alone, then up alone.
        void Record() => seen.Add((_input.GetKeyDown(KeyCode.X), _input.GetKey(KeyCode.X), _input.GetKeyUp(KeyCode.X)));

        NextFrame(); Record();
        _device.Hold(KeyCode.X);
        NextFrame(); Record();
        NextFrame(); Record();
        _device.Release(KeyCode.X);
        NextFrame(); Record();
        NextFrame(); Record();

        Assert.Equal(new[] { (false, false, false), (true, true, false), (false, true, false), (false, false, true), (false, false, false) }, seen);
    }

    [Fact]
    public void TapHoldsForExactlyOneFrameAndCountsAsAnyKey()
    {
        // No Release follows: the device lets go of a tapped key itself after one sample, which
        // makes the next frame the one with the up event.
        _device.Tap(KeyCode.Mouse0);
        NextFrame();
        Assert.True(_input.GetMouseButtonDown(0) && _input.GetMouseButton(0) && _input.AnyKey && _input.AnyKeyDown);
        NextFrame();
        Assert.True(_input.GetMouseButtonUp(0));
        Assert.False(_input.GetMouseButton(0) || _input.AnyKey || _input.AnyKeyDown);
    }

    [Fact]
    public void ABriefPressGoesDownAndUpInOneFrameWithoutBeingHeld()
    {
        _device.PressAndRelease(KeyCode.Space);
        NextFrame();
        // A press and release between two samples would be lost if only held keys were compared.
        // It is reported as down and up together, with held staying false, and it counts for
        // virtual buttons too.
        Assert.Equal((true, false, true, true), (_input.GetKeyDown(KeyCode.Space), _input.GetKey(KeyCode.Space), _input.GetKeyUp(KeyCode.Space), _input.AnyKeyDown));
        Assert.True(_input.GetButtonDown("SubmitKeyboard"));

        NextFrame();
        Assert.False(_input.GetKeyDown(KeyCode.Space) || _input.GetKeyUp(KeyCode.Space) || _input.AnyKeyDown);

        // Reset drops it like everything else.
        _device.PressAndRelease(KeyCode.Space);
        NextFrame();
        _input.ResetInputAxes();
        Assert.False(_input.GetKeyDown(KeyCode.Space) || _input.GetKeyUp(KeyCode.Space));
    }

    [Fact]
    public void NumberedJoystickButtonAlsoHoldsTheAnyJoystickButton()
    {
        // One physical button sets two codes, its own and the one for any joystick, but not that
        // of another pad. EscapeGamepad reacts to it as well.
        _device.Hold(KeyCode.Joystick2Button7);
        NextFrame();
        Assert.True(_input.GetKey(KeyCode.Joystick2Button7));
        Assert.True(_input.GetKey(KeyCode.JoystickButton7));
        Assert.False(_input.GetKey(KeyCode.Joystick1Button7));
        Assert.Equal(1f, _input.GetAxisRaw("EscapeGamepad"));
    }

    /// <summary>
    /// Horizontal has two key pairs. Keys of one direction do not add up (D with RightArrow is 1,
    /// not 2), and opposite keys cancel even across pairs, as A with RightArrow gives 0.
    /// </summary>
    public static TheoryData<KeyCode[], float> KeyAxisCases => new()
    {
        { [], 0f },
        { [KeyCode.RightArrow], 1f },
        { [KeyCode.D], 1f },
        { [KeyCode.LeftArrow], -1f },
        { [KeyCode.A], -1f },
        { [KeyCode.LeftArrow, KeyCode.RightArrow], 0f },
        { [KeyCode.A, KeyCode.RightArrow], 0f },
        { [KeyCode.D, KeyCode.RightArrow], 1f },
    };

    [Theory]
    [MemberData(nameof(KeyAxisCases))]
    public void KeysGiveFullAxisAndOppositeKeysCancel(KeyCode[] held, float expected)
    {
        foreach (var key in held) _device.Hold(key);
        NextFrame();
        Assert.Equal(expected, _input.GetAxisRaw("Horizontal"));
    }

    /// <summary>
    /// The raw value is -1, 0 or 1 in these cases: 0.999 still reads 0, and only a full push
    /// counts. GetAxis is the one that gives values in between.
    /// </summary>
    [Theory]
    [InlineData(9, 0.6f, 0f)]
    [InlineData(9, 0.999f, 0f)]
    [InlineData(9, 1f, 1f)]
    [InlineData(10, 1f, 1f)]
    [InlineData(1, -1f, -1f)]
    [InlineData(1, -0.9f, 0f)]
    [InlineData(1, 0.1f, 0f)]
    public void JoystickAxisReadsRawOnlyWhenFullyPushed(int axis, float reading, float expected)
    {
        // The joystick index starts at 0, the axis number at 1.
        _device.SetAxis(0, axis, reading);
        NextFrame();
        var name = axis == 1 ? "Horizontal" : $"{axis}Axis";
        Assert.Equal(expected, _input.GetAxisRaw(name));
    }

    [Fact]
    public void AxisFromAnyJoystickAndInvertedStick()
    {
        // The reading of 1 comes out as -1 because Vertical inverts its stick axis, and no
        // joystick is named in the query, so any pad can drive it.
        _device.SetAxis(3, 2, 1f); // fourth pad, left stick fully down
        NextFrame();
        Assert.Equal(-1f, _input.GetAxisRaw("Vertical"));
    }

    [Fact]
    public void AxisValueSkipsTheDeadZoneAndRescales()
    {
        _device.SetAxis(0, 4, 0.1f);
        NextFrame();
        Assert.Equal(0f, _input.GetAxis("4Axis"));
        // With a dead zone of 0.19 the remaining 0.81 is stretched to the full range. The reading
        // is -0.595, so (0.595 - 0.19) / 0.81 gives 0.5, and the sign is put back. A reading of
        // 0.1 lies inside the dead zone and gives 0.
        _device.SetAxis(0, 4, -(0.19f + 0.81f / 2));
        NextFrame();
        Assert.Equal(-0.5f, _input.GetAxis("4Axis"), 4);
    }

    /// <summary>
    /// After a reset, whatever is still held is ignored until it has been let go. Without that
    /// rule, a key that closed one screen would act on the next one a frame later.
    /// </summary>
    [Fact]
    public void ResetInputAxesReleasesUntilPhysicallyReleasedAndPressedAgain()
    {
        _device.Hold(KeyCode.Escape);
        _device.SetAxis(0, 9, 1f);
        NextFrame();
        Assert.Equal(1f, _input.GetAxisRaw("EscapeKeyboard"));

        _input.ResetInputAxes();
        Assert.Equal(0f, _input.GetAxisRaw("EscapeKeyboard"));
        Assert.False(_input.GetKey(KeyCode.Escape) || _input.GetKeyUp(KeyCode.Escape) || _input.AnyKey);
        Assert.Equal(0f, _input.GetAxisRaw("9Axis"));

        NextFrame(); // still held
        Assert.False(_input.GetKey(KeyCode.Escape) || _input.GetKeyDown(KeyCode.Escape));
        Assert.Equal(0f, _input.GetAxisRaw("9Axis"));

        _device.Release(KeyCode.Escape);
        // The trigger need not return to 0 to count as released; 0.2 is enough for the next full
        // push to be seen.
        _device.SetAxis(0, 9, 0.2f);
        NextFrame();
        // The key already read as up since the reset, so its physical release must not produce
        // another up event.
        Assert.False(_input.GetKeyUp(KeyCode.Escape));

        _device.Hold(KeyCode.Escape);
        _device.SetAxis(0, 9, 1f);
        NextFrame();
        Assert.True(_input.GetKeyDown(KeyCode.Escape));
        Assert.Equal(1f, _input.GetAxisRaw("9Axis"));
    }

    [Fact]
    public void UnknownAxisReadsZeroAndIsLoggedOnce()
    {
        // Six lookups over three frames, by axis and by button, must leave a single line, or a
        // query made each frame would flood the log.
        for (var i = 0; i < 3; i++)
        {
            NextFrame();
            Assert.Equal(0f, _input.GetAxisRaw("Jump"));
            Assert.False(_input.GetButton("Jump"));
        }
        Assert.Single(_lines, l => l.Contains("'Jump'"));
    }

    [Fact]
    public void VirtualButtonsFollowTheirPositiveKeys()
    {
        _device.Hold(KeyCode.Space);
        NextFrame();
        Assert.True(_input.GetButtonDown("SubmitKeyboard") && _input.GetButton("SubmitKeyboard"));
        NextFrame();
        Assert.False(_input.GetButtonDown("SubmitKeyboard"));
        _device.Release(KeyCode.Space);
        NextFrame();
        Assert.True(_input.GetButtonUp("SubmitKeyboard"));
        Assert.False(_input.GetButton("SubmitKeyboard"));
    }

    [Fact]
    public void MouseAndJoystickNamesComeFromTheDevice()
    {
        _device.MousePosition = new(320, 40);
        // Set out of order on purpose: the list follows the joystick index, skips slots without a
        // name and shrinks again when the names are cleared.
        _device.SetJoystickName(2, "Pad C");
        _device.SetJoystickName(0, "Pad A");
        NextFrame();
        Assert.Equal(new System.Numerics.Vector2(320, 40), _input.MousePosition);
        Assert.Equal(new[] { "Pad A", "Pad C" }, _input.JoystickNames);

        _device.SetJoystickName(0, "");
        _device.SetJoystickName(2, "");
        NextFrame();
        Assert.Empty(_input.JoystickNames);
    }

    [Fact]
    public void WithoutADeviceNothingIsPressed()
    {
        // Neither a log nor a device is given, so BeginFrame has to cope with having nothing to
        // sample.
        var input = new InputSystem();
        input.BeginFrame();
        Assert.False(input.AnyKey);
        Assert.Equal(0f, input.GetAxisRaw("Horizontal"));
    }
}
