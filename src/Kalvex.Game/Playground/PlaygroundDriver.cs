/*
 * Turns the controls held in each frame into calls on the character controller and gun found on
 * the same object at start. Without a controller, or while the level is paused, a frame does
 * nothing; without a gun only firing drops out. Walking is handled before firing, so a shot leaves
 * in the direction chosen in that same frame. The facing and the jump's hold time carry over
 * between frames.
 */
using System.Numerics;
using Kalvex.Game.Input;
using Kalvex.Game.Level;
using Kalvex.Game.Movement;
using Kalvex.Platform;

namespace Kalvex.Game.Playground;

/// <summary>
/// Lets a person try movement, controls and shots in the playground. It reads the logical controls
/// (keyboard and gamepad bindings) and the touch buttons: walk, jump (held for a little longer
/// jump) and fire through a <see cref="PlaygroundGun"/> on the same object.
/// </summary>
public sealed class PlaygroundDriver : Component
{
    public float Speed = 7;
    public float JumpHoldSeconds = .18f;
    public VirtualButton? LeftButton;
    public VirtualButton? RightButton;
    public VirtualButton? JumpButton;
    public VirtualButton? FireButton;

    private CharacterController2D? _controller;
    private PlaygroundGun? _gun;
    /// <summary>
    /// Seconds the current jump has been held on; float.MaxValue means there is none to prolong.
    /// </summary>
    private float _jumpHeldFor = float.MaxValue;
    private bool _jumpWasHeld;
    private int _facing = 1;

    protected override void OnStart()
    {
        _controller = GetComponent<CharacterController2D>();
        _gun = GetComponent<PlaygroundGun>();
        if (_controller == null) Engine!.Log.Warning("please add a CharacterController2D next to the PlaygroundDriver");
    }

    protected override void OnUpdate()
    {
        if (_controller == null || LevelPause.IsOn) return;
        var controls = MyInputManager.Instance;
        Walk(controls);
        Jump(controls);
        // Asked on every frame the control is held; the gun itself spaces the shots.
        if (_gun != null && (controls.GetKey("FireK") || controls.GetKey("FireC") || controls.GetAxisRaw("FireC") == 1 || IsHeld(FireButton)))
            _gun.TryFire(_facing);
    }

    private void Walk(MyInputManager controls)
    {
        var axis = controls.GetAxisRaw("Horizontal");
        var right = controls.GetKey("MoveRight") || axis == 1 || IsHeld(RightButton);
        var left = controls.GetKey("MoveLeft") || axis == -1 || IsHeld(LeftButton);
        // Opposite directions cancel (1 - 1 = 0). The zero is still passed on as the horizontal
        // force, but facing and rotation stay as they last were.
        var direction = (right ? 1 : 0) - (left ? 1 : 0);
        _controller!.SetHorizontalForce(direction * Speed);
        if (direction == 0) return;
        _facing = direction;
        Transform.LocalEulerAngles = new Vector3(0, direction > 0 ? 0 : 180, 0);
    }

    private void Jump(MyInputManager controls)
    {
        var held = controls.GetKey("JumpK") || controls.GetKey("JumpC") || controls.GetAxisRaw("JumpC") == 1 || IsHeld(JumpButton);
        var pressed = held && !_jumpWasHeld;
        _jumpWasHeld = held;
        // Only a fresh press starts a jump, so a button held through a landing does not jump
        // again.
        if (pressed && _controller!.CanJump)
        {
            _controller.Jump();
            _jumpHeldFor = 0;
        }
        else if (held && _jumpHeldFor < JumpHoldSeconds)
        {
            // The time is added after the check: with frames of 0.05 s and a limit of 0.18, the
            // checks see 0, 0.05, 0.10 and 0.15, giving four more pushes before 0.20 ends the
            // hold.
            _jumpHeldFor += Engine!.Time.DeltaTime;
            _controller!.Jump(_controller.Parameters.JumpMagnitude);
        }
        else
        {
            _jumpHeldFor = float.MaxValue;
        }
    }

    private static bool IsHeld(VirtualButton? button) => button is { IsPressed: true };
}
