/*
 * Checks how control names turn into answers from keys, joystick buttons and axes. A test scripts
 * the device, runs a frame so the input takes over that state, and then asks the manager. Keys
 * stay held and axes keep their value until changed, so later steps build on earlier ones. Where
 * Custom bindings are wanted, the file is written before the first use of Manager, because that is
 * when it is loaded.
 */
using Kalvex.Tests;
using Kalvex.Game.Input;
using Kalvex.Platform;
using Kalvex.Platform.Input;
using static Kalvex.Game.Tests.Input.BindingsFileTexts;

namespace Kalvex.Game.Tests.Input;

/// <summary>What the logical controls read from keys, buttons and axes.</summary>
public sealed class MyInputManagerReadingTests : IDisposable
{
    private readonly InputFixture _fx = new();

    public void Dispose() => _fx.Dispose();

    private MyInputManager Manager => _fx.Manager;

    /// <summary>
    /// Runs one frame per call. Tests that need two axes to change in the same frame set them on
    /// the device and run the frame themselves.
    /// </summary>
    private void SetAxis(int axis, float value)
    {
        _fx.Device.SetAxis(0, axis, value);
        _fx.Frame();
    }

    [Theory]
    [InlineData("MoveRight", KeyCode.RightArrow)]
    [InlineData("MoveLeft", KeyCode.LeftArrow)]
    [InlineData("JumpK", KeyCode.X)]
    [InlineData("JumpC", KeyCode.JoystickButton0)]
    [InlineData("FireK", KeyCode.Z)]
    public void EachDefaultKeyBindingIsHeldWithItsKeyOnly(string control, KeyCode key)
    {
        var manager = Manager;
        // Space is bound to none of these controls. It stays down while the bound key is added, so
        // the change to true comes from that key.
        _fx.Hold(KeyCode.Space);
        Assert.False(manager.GetKey(control));
        _fx.Hold(key);
        Assert.True(manager.GetKey(control));
    }

    [Fact]
    public void AJumpOnAButtonAndAnAxisAnswersToBoth()
    {
        File.WriteAllText(_fx.BindingsFile, Custom);
        var manager = Manager;
        Assert.Equal([KeyCode.JoystickButton1], manager.GetButtonKey("JumpC")!);
        Assert.Equal(["4Axis"], manager.GetGamePadAxis("JumpC")!);

        // The binding is JoystickButton1 without a pad number, and button 1 of the third pad
        // satisfies it. The button does not feed GetAxisRaw, which stays 0 until axis 4 moves.
        _fx.Hold(KeyCode.Joystick3Button1);
        Assert.True(manager.GetKey("JumpC"));
        Assert.Equal(0, manager.GetAxisRaw("JumpC"));
        SetAxis(4, 1f);
        Assert.Equal(1, manager.GetAxisRaw("JumpC"));
        SetAxis(4, -1f);
        Assert.Equal(-1, manager.GetAxisRaw("JumpC"));
    }

    /// <summary>
    /// A partly pulled trigger counts as 0: 0.99 gives 0, where rounding would give 1. The first
    /// axis in the list with a non-zero result wins, so -1 on axis 9 beats 1 on axis 10, but 0.6 on
    /// axis 9 counts as 0 and lets the -1 on axis 10 through.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0)]
    [InlineData(0.6f, 0f, 0)]
    [InlineData(0.99f, 0f, 0)]
    [InlineData(1f, 0f, 1)]
    [InlineData(0f, 1f, 1)]
    [InlineData(-1f, 1f, -1)]
    [InlineData(0.6f, -1f, -1)]
    public void TheFireTriggersGiveOneOnlyWhenFullyPulledAndTheFirstInListOrderDecides(float axis9, float axis10, int expected)
    {
        var manager = Manager;
        _fx.Device.SetAxis(0, 9, axis9);
        _fx.Device.SetAxis(0, 10, axis10);
        _fx.Frame();
        Assert.Equal(expected, manager.GetAxisRaw("FireC"));
    }

    [Fact]
    public void HorizontalIsTheVirtualAxisAndHasNoKeys()
    {
        var manager = Manager;
        _fx.Hold(KeyCode.RightArrow);
        Assert.Equal(1, manager.GetAxisRaw("Horizontal"));
        Assert.False(manager.GetKey("Horizontal"));
        Assert.Null(manager.GetButtonKey("Horizontal"));
        // Released first so that it does not pull against A. A is not the MoveLeft binding, which
        // shows that the virtual axis has keys of its own, independent of the rebindable controls.
        _fx.Device.Release(KeyCode.RightArrow);
        _fx.Hold(KeyCode.A);
        Assert.Equal(-1, manager.GetAxisRaw("Horizontal"));
    }

    [Theory]
    [InlineData("Fly")]
    [InlineData("")]
    [InlineData(null)]
    public void UnknownNamesReadNothing(string? name)
    {
        // A dictionary lookup throws on a null key, so the null row requires the name to be
        // checked before any lookup.
        var manager = Manager;
        _fx.Hold(KeyCode.X);
        Assert.False(manager.GetKey(name!));
        Assert.False(manager.GetKeyUp(name!));
        Assert.Equal(0, manager.GetAxisRaw(name!));
        Assert.Null(manager.GetButtonKey(name!));
        Assert.Null(manager.GetGamePadAxis(name!));
    }

    [Fact]
    public void GetKeyUpIsTrueInTheFrameOfTheRelease()
    {
        var manager = Manager;
        _fx.Hold(KeyCode.Z);
        Assert.False(manager.GetKeyUp("FireK"));
        _fx.Device.Release(KeyCode.Z);
        _fx.Frame();
        Assert.True(manager.GetKeyUp("FireK"));
        _fx.Frame();
        Assert.False(manager.GetKeyUp("FireK"));
    }

    [Fact]
    public void GetMouseButtonIsTrueInTheFrameItWentDown()
    {
        var manager = Manager;
        _fx.Hold(KeyCode.Mouse1);
        Assert.True(manager.GetMouseButton(1));
        Assert.False(manager.GetMouseButton(0));
        // The button is still down in this second frame, yet the answer is false: the method
        // reports the press, not the holding.
        _fx.Frame();
        Assert.False(manager.GetMouseButton(1));
    }

    [Fact]
    public void IsAnyAxisPressedNamesTheFirstAxisFullyPushedPositive()
    {
        var manager = Manager;
        Assert.Null(manager.IsAnyAxisPressed());
        SetAxis(3, -1f);
        Assert.Null(manager.IsAnyAxisPressed());
        // Axis 7 is pushed before axis 5, but 5 is named, so the search goes by axis number and
        // not by time. Axis 3 is still at -1 and is passed over.
        SetAxis(7, 1f);
        SetAxis(5, 1f);
        Assert.Equal("5Axis", manager.IsAnyAxisPressed());
    }

    [Theory]
    [InlineData(KeyCode.Joystick2Button3, true)]
    [InlineData(KeyCode.JoystickButton19, true)]
    [InlineData(KeyCode.Space, false)]
    [InlineData(KeyCode.Mouse0, false)]
    public void AnyJoystickButtonCountsAsAClick(KeyCode key, bool expected)
    {
        var manager = Manager;
        // The idle state is checked first, so a true below must come from the key just held.
        Assert.False(manager.isAnyJoystickButtonClicked());
        _fx.Hold(key);
        Assert.Equal(expected, manager.isAnyJoystickButtonClicked());
    }

    [Theory]
    [InlineData(KeyCode.RightArrow, false)]
    [InlineData(KeyCode.LeftArrow, false)]
    [InlineData(KeyCode.X, false)]
    [InlineData(KeyCode.Z, false)]
    [InlineData(KeyCode.JoystickButton0, false)]
    [InlineData(KeyCode.A, true)]
    [InlineData(KeyCode.JoystickButton1, true)]
    [InlineData(KeyCode.None, true)]
    public void CheckIfKeyAvailableRefusesTheKeysInUse(KeyCode key, bool available)
    {
        // None counts as available because it belongs to no control in the default bindings.
        Assert.Equal(available, Manager.CheckIfKeyAvailable(key));
    }

    [Fact]
    public void CheckIfKeyAvailableFollowsARebinding()
    {
        var manager = Manager;
        manager.SaveAllNewButtons(new Dictionary<string, string> { ["FireC"] = "JoystickButton7" });
        Assert.False(manager.CheckIfKeyAvailable(KeyCode.JoystickButton7));
        // Moving FireC to an axis frees the button it used before.
        manager.SaveAllNewButtons(new Dictionary<string, string> { ["FireC"] = "9Axis" });
        Assert.True(manager.CheckIfKeyAvailable(KeyCode.JoystickButton7));
    }

    [Fact]
    public void TheCurrentEngineIsReadAtEveryCall()
    {
        var manager = Manager;
        // Creating this engine makes it the current one. X is held on its device alone, so true
        // means the manager looks up the engine at the call and did not keep the one it was
        // created under.
        var later = new Engine();
        var device = new ScriptedInputDevice();
        later.Input.Device = device;
        device.Hold(KeyCode.X);
        later.Frame(1f / 60f);
        Assert.True(manager.GetKey("JumpK"));
    }

    [Fact]
    public void TheReadingMethodsAllocateNothing()
    {
        // Custom gives JumpC a button and an axis, so both kinds of lookup are measured.
        File.WriteAllText(_fx.BindingsFile, Custom);
        var manager = Manager;
        _fx.Device.Hold(KeyCode.Joystick1Button1);
        _fx.Device.SetAxis(0, 10, 1f);
        _fx.Frame();

        var hits = 0;
        void Read()
        {
            if (manager.GetKey("JumpC")) hits++;
            if (manager.GetKey("MoveRight")) hits++;
            if (manager.GetKeyUp("FireK")) hits++;
            hits += manager.GetAxisRaw("FireC") + manager.GetAxisRaw("Horizontal") + manager.GetAxisRaw("JumpC");
            if (manager.IsAnyAxisPressed() != null) hits++;
            if (manager.isAnyJoystickButtonClicked()) hits++;
            if (manager.GetMouseButton(0)) hits++;
        }

        // One run outside the measurement lets first-call costs happen before allocations are
        // counted.
        Read();
        // The helper decides how often it runs the delegate, so the runs are counted here.
        var runs = 0;
        Assert.Equal(0, Allocations.Fewest(() =>
        {
            runs++;
            for (var i = 0; i < 1000; i++) Read();
        }));
        // Each Read adds 4: JumpC's button, FireC through axis 10, the pressed axis and the
        // clicked joystick button. The other reads give false or 0. With 3 runs that makes 4 *
        // 3001 = 12004, which proves that the measured calls did real work.
        Assert.Equal(4 * (1 + 1000 * runs), hits);
    }
}
