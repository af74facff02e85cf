/*
 * Plays the shipped playground scene through a simulated input device and checks what a player
 * would see: a crate broken by held fire, shots removed with the gun, walking right by touch,
 * gamepad or rebound key, and a touch jump. A test sets device state and then steps the scene,
 * because input has no effect on the body or the gun until frames run. The scene run is created
 * anew for each test and disposed after it, so held keys and broken crates don't carry over.
 */
using Kalvex.Game.Input;
using Kalvex.Game.Movement;
using Kalvex.Game.Playground;
using Kalvex.Game.Projectiles;
using Kalvex.Game.Tests.Content;
using Kalvex.Platform.Input;
using Kalvex.Platform.UI;

namespace Kalvex.Game.Tests.Playground;

/// <summary>The shipped playground driven as a person would: bound keys, a gamepad, the touch buttons and the fire control.</summary>
public sealed class PlaygroundTests : IDisposable
{
    private readonly ShippedScene _run = new("Playground");

    public void Dispose() => _run.Dispose();

    private CharacterController2D Body => _run.Find<CharacterController2D>("Player");

    [Fact]
    public void HoldingFireBreaksTheCrateAheadWhichStandsAgainLater()
    {
        var crate = _run.Find<PlaygroundTarget>("Target Ground");
        _run.Run(30);
        _run.Device.Hold(KeyCode.Z);
        // One shot every quarter second: the third hit breaks the crate.
        _run.Run(45);
        // The key is released before the extra 15 frames, so these only give the last shot time to
        // land and can't add a fourth hit.
        _run.Device.Release(KeyCode.Z);
        _run.Run(15);
        Assert.Equal(3, crate.HitsTaken);
        Assert.True(crate.IsBroken);

        // The crate repairs itself with nothing touching it, so the wait alone must be enough.
        _run.Run(200);
        Assert.False(crate.IsBroken);
    }

    [Fact]
    public void ShotsFlyAheadOfTheBodyAndAreTakenBackWhenTheGunGoes()
    {
        var gun = _run.Find<PlaygroundGun>("Player");
        _run.Run(30);
        _run.Device.Hold(KeyCode.Z);
        _run.Run(2);
        var shots = new List<SimpleProjectile>();
        _run.Scene.FindObjectsOfType(shots);
        var shot = Assert.Single(shots);
        Assert.Equal(gun.SceneObject, shot.Owner);
        Assert.Equal(new System.Numerics.Vector2(1, 0), shot.Direction);
        Assert.True(shot.Transform.Position.X > Body.Transform.Position.X);

        // Disabling the gun must remove a shot already in flight, and the removal shows after one
        // more frame.
        gun.Enabled = false;
        _run.Run(1);
        shots.Clear();
        _run.Scene.FindObjectsOfType(shots);
        Assert.Empty(shots);
    }

    [Theory]
    [InlineData("touch")]
    [InlineData("gamepad")]
    [InlineData("rebound key")]
    public void EveryKindOfControlWalksTheBodyRight(string control)
    {
        _run.Run(30);
        var start = Body.Transform.Position.X;
        switch (control)
        {
            case "touch":
                var canvas = _run.Find<Canvas>("TouchControls");
                var right = _run.Find<RectTransform>("TouchControls/Right");
                // The canvas converts the button's rectangle to screen pixels, so the press still
                // hits if the layout or scaling changes.
                _run.Device.MousePosition = canvas.ToScreen(right.Rect).Center;
                _run.Device.Hold(KeyCode.Mouse0);
                break;
            case "gamepad":
                _run.Device.SetJoystickName(0, "Test Pad");
                _run.Device.SetAxis(0, 1, 1f);
                break;
            default:
                // The rebinding must be accepted before L is held; otherwise the key would move
                // nothing and the failure would look like a walking fault.
                Assert.True(MyInputManager.Instance.SaveAllNewButtons(new() { ["MoveRight"] = "L" }));
                _run.Device.Hold(KeyCode.L);
                break;
        }
        _run.Run(30);
        Assert.True(Body.Transform.Position.X > start + 2f, $"{control}: moved from {start} to {Body.Transform.Position.X}");
    }

    [Fact]
    public void TheJumpTouchButtonJumps()
    {
        _run.Run(30);
        var canvas = _run.Find<Canvas>("TouchControls");
        var jump = _run.Find<RectTransform>("TouchControls/Jump");
        _run.Device.MousePosition = canvas.ToScreen(jump.Rect).Center;
        _run.Device.Hold(KeyCode.Mouse0);
        _run.Run(15);
        // Both checks are needed: leaving the ground alone could be a fall, while the height shows
        // a rise.
        Assert.False(Body.State.IsGrounded);
        Assert.True(Body.Transform.Position.Y > 3f);
    }
}
