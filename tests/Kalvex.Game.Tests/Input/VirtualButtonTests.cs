/*
 * Checks how a virtual button turns pointer events into IsPressed and a GetButtonUp signal that
 * lasts one frame, and which of its two pictures it shows. Tests change the mouse or call the
 * pointer handlers between frames, and Watch then runs frames and records both values after each.
 * A new button gives one release signal on its first active update, so most tests run two frames
 * first to use it up. Inactivity and DisablePress are checked against holds that are already under
 * way.
 */
using Kalvex.Game.Input;
using Kalvex.Platform.UI;

namespace Kalvex.Game.Tests.Input;

public class VirtualButtonTests
{
    private readonly TouchButtonScene _scene = new();

    /// <summary>Runs frames and notes, per frame, (IsPressed, GetButtonUp).</summary>
    private List<(bool Pressed, bool Up)> Watch(VirtualButton button, int frames)
    {
        // Each pair is read after its frame, so the first entry shows the effect of input set just
        // before the call.
        var seen = new List<(bool, bool)>();
        for (var i = 0; i < frames; i++)
        {
            _scene.Run();
            seen.Add((button.IsPressed, button.GetButtonUp));
        }
        return seen;
    }

    [Fact]
    public void TheFirstFrameGivesOneReleaseSignalBeforeAnyPress()
    {
        Assert.Equal(new[] { (false, true), (false, false), (false, false) }, Watch(_scene.Jump, 3));
        // Shown answers for the released picture first and the pressed picture second.
        Assert.Equal((true, false), TouchButtonScene.Shown(_scene.Jump));
    }

    [Fact]
    public void AMouseHoldPressesTheButtonAndItsReleaseGivesOneFrameOfButtonUp()
    {
        _scene.Run(2);
        _scene.HoldMouseOn(_scene.Left);
        // GetButtonUp stays false throughout the hold; it reports only its end.
        Assert.Equal(new[] { (true, false), (true, false) }, Watch(_scene.Left, 2));
        Assert.Equal((false, true), TouchButtonScene.Shown(_scene.Left));
        Assert.False(_scene.Right.IsPressed);

        // The pressed picture now covers the button; sliding off it still ends in the release.
        _scene.Device.MousePosition = new(640, 360);
        _scene.Run();
        Assert.True(_scene.Left.IsPressed);
        // The pointer is now far from the button, so the release has to go to the object that took
        // the press, not to what lies under the pointer.
        _scene.ReleaseMouse();
        Assert.Equal(new[] { (false, true), (false, false) }, Watch(_scene.Left, 2));
        Assert.Equal((true, false), TouchButtonScene.Shown(_scene.Left));
    }

    [Fact]
    public void APressedButtonHidingTheReleasedPictureOnItsOwnObjectStillGetsTheRelease()
    {
        // Here the picture is an Image on the button's own object. Pressing disables that
        // component only, and the object must stay able to receive the pointer-up.
        var button = _scene.ButtonWearingItsReleasedPicture("Extra", new(500, 300, 100, 100));
        _scene.Run(2);
        _scene.HoldMouseOn(button);
        _scene.Run();
        Assert.True(button.IsPressed);
        Assert.False(button.GetComponent<Image>()!.Enabled);
        _scene.ReleaseMouse();
        Assert.Equal(new[] { (false, true) }, Watch(button, 1));
        Assert.True(button.GetComponent<Image>()!.Enabled);
    }

    [Fact]
    public void ATapBetweenTwoUpdatesIsNeverSeen()
    {
        _scene.Run(2);
        var pointer = new PointerEventData();
        // Both handlers run before the next update, which finds the hold already gone. Neither a
        // press nor a release signal comes of it, so code polling the button misses such a tap.
        _scene.Fire.OnPointerDown(pointer);
        _scene.Fire.OnPointerUp(pointer);
        Assert.Equal(new[] { (false, false), (false, false), (false, false) }, Watch(_scene.Fire, 3));
    }

    [Fact]
    public void GoingInactiveWhileHeldHidesThePicturesAndKeepsThePressUntilActiveAndReleased()
    {
        _scene.Run(2);
        _scene.HoldMouseOn(_scene.Fire);
        _scene.Run();
        _scene.Fire.IsActive = false;
        _scene.Run();
        Assert.Equal((false, false), TouchButtonScene.Shown(_scene.Fire));

        // The finger lifts while the button is off: the release is ignored.
        _scene.ReleaseMouse();
        // With no update while inactive, the press stays as it was, although the mouse button is
        // up by now.
        Assert.Equal(new[] { (true, false), (true, false) }, Watch(_scene.Fire, 2));
        Assert.Equal((false, false), TouchButtonScene.Shown(_scene.Fire));

        _scene.Fire.IsActive = true;
        Assert.Equal(new[] { (true, false) }, Watch(_scene.Fire, 1));
        Assert.Equal((false, true), TouchButtonScene.Shown(_scene.Fire));

        // A tap on the pressed picture brings the release at last.
        _scene.HoldMouseOn(_scene.Fire);
        _scene.Run();
        _scene.ReleaseMouse();
        // The new press changes nothing, as the button still counts as held; its release then ends
        // the old hold with a single signal.
        Assert.Equal(new[] { (false, true), (false, false) }, Watch(_scene.Fire, 2));
        Assert.Equal((true, false), TouchButtonScene.Shown(_scene.Fire));
    }

    [Fact]
    public void APointerFindsNothingWhereAnInactiveButtonIs()
    {
        _scene.Jump.IsActive = false;
        _scene.Run(2);
        _scene.HoldMouseOn(_scene.Jump);
        _scene.Run();
        _scene.Jump.IsActive = true;
        // The three earlier frames ran while the button was off, so its first-update signal comes
        // only now. The mouse is still held, yet there is no press, since the pointer went down
        // where nothing could take it.
        Assert.Equal(new[] { (false, true), (false, false) }, Watch(_scene.Jump, 2));
    }

    [Fact]
    public void DisablePressWhileHeldDropsTheHoldFromTheNextFrameUntilTheFingerLifts()
    {
        _scene.Run(2);
        _scene.HoldMouseOn(_scene.Right);
        _scene.Run();
        Assert.True(_scene.Right.DisablePress());
        // The dropped hold ends like a release: the signal follows one update later.
        Assert.Equal(new[] { (false, false), (false, true), (false, false) }, Watch(_scene.Right, 3));

        // Lifting the finger ends the effect of DisablePress: the next press counts with no call
        // to enablePress.
        _scene.ReleaseMouse();
        _scene.Run();
        _scene.HoldMouseOn(_scene.Right);
        Assert.Equal(new[] { (true, false), (true, false) }, Watch(_scene.Right, 2));
    }

    [Fact]
    public void WhileInactiveDisablePressAndEnablePressRefuseAndChangeNothing()
    {
        _scene.Run(2);
        // Calling the handlers directly starts a hold without the mouse, so nothing releases it
        // during the frames that follow.
        var pointer = new PointerEventData();

        // A disable refused while off: the hold still counts once the button is back.
        _scene.Left.OnPointerDown(pointer);
        _scene.Left.IsActive = false;
        Assert.False(_scene.Left.DisablePress());
        _scene.Left.IsActive = true;
        _scene.Run(2);
        // Had the refused call taken effect, the hold would have been dropped by the first of
        // these two frames.
        Assert.True(_scene.Left.IsPressed);

        // An enable refused while off: the earlier disable still drops the hold once the button is back.
        _scene.Right.OnPointerDown(pointer);
        Assert.True(_scene.Right.DisablePress());
        _scene.Right.IsActive = false;
        _scene.Run();
        Assert.False(_scene.Right.enablePress());
        // The accepted disable drops the hold only in an active update, so while the button is off
        // it still reads as pressed.
        Assert.True(_scene.Right.IsPressed);
        _scene.Right.IsActive = true;
        _scene.Run();
        Assert.False(_scene.Right.IsPressed);
    }
}
