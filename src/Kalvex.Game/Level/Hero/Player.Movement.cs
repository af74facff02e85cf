/*
 * Turns steering and jump controls into horizontal and vertical motion on the character
 * controller. Steer only records a direction and turns the hero; MoveHorizontally, run later in
 * the same update, eases the velocity toward it. HandleJump carries its state across frames, so a
 * held control prolongs the rise until JumpTime runs out or it is released. The private methods
 * that dereference _controller rely on OnUpdate having checked it for null.
 */
using System.Numerics;
using Kalvex.Game.Input;
using static Kalvex.Game.Level.Hero.PlayerAnimation;

namespace Kalvex.Game.Level.Hero;

// Steering, facing, the held jump and the forces the level adds.
public sealed partial class Player
{
    private const float WalkFactorWhileSteering = 0.01f;
    private const float WalkFactorAtRest = 0.09f;

    private void MoveHorizontally(float deltaTime)
    {
        var controller = _controller!;
        var acceleration = controller.State.IsGrounded ? SpeedAccelerationOnGround : SpeedAccelerationInAir;
        // Input is skipped in both states, so _normalizedHorizontalSpeed keeps its last direction;
        // without this stop he would go on moving that way.
        if (IsParalyzed_X_ONLY || IsDead)
        {
            controller.SetHorizontalForce(0);
            return;
        }
        // Share of the remaining speed gap closed this frame. With acceleration 10 and 0.02 s it
        // is 0.2, so from rest toward 8 the speed goes 1.6, then 2.88. The clamp keeps a long
        // frame from overshooting the target.
        var factor = Math.Clamp(acceleration * deltaTime, 0f, 1f);
        var current = controller.Velocity.X;
        controller.SetHorizontalForce(current + (_normalizedHorizontalSpeed * MaxSpeed - current) * factor);
    }

    private void Steer(MyInputManager controls)
    {
        walkAnimationLimitFactor = WalkFactorAtRest;
        var axis = controls.GetAxisRaw("Horizontal");
        // Right is tested first, so it wins when both directions are held.
        if (controls.GetKey("MoveRight") || axis == 1 || IsPressed(RightVirtualButton))
        {
            walkAnimationLimitFactor = WalkFactorWhileSteering;
            _normalizedHorizontalSpeed = 1;
            if (!_isFacingRight) Flip();
        }
        else if (controls.GetKey("MoveLeft") || axis == -1 || IsPressed(LeftVirtualButton))
        {
            walkAnimationLimitFactor = WalkFactorWhileSteering;
            _normalizedHorizontalSpeed = -1;
            if (_isFacingRight) Flip();
        }
        else
        {
            _normalizedHorizontalSpeed = 0;
        }
    }

    private void Flip()
    {
        // The mirrored scale and the flag must change together: OnCreate reads the facing from the
        // sign of X, and Fire aims by the flag.
        var scale = Transform.LocalScale;
        Transform.LocalScale = new Vector3(-scale.X, scale.Y, scale.Z);
        _isFacingRight = !_isFacingRight;
    }

    private void HandleJump(MyInputManager controls, float deltaTime)
    {
        var controller = _controller!;
        var canJump = controller.CanJump;
        var held = controls.GetKey("JumpK") || controls.GetKey("JumpC") || controls.GetAxisRaw("JumpC") == 1 || playerPressedVirtualJump;
        // After DisableJumpTemporary, jumping waits for an update in which CanJump is true. That
        // update only re-arms and returns, so the earliest jump comes one update later.
        if (!ableToJump)
        {
            if (canJump) ableToJump = true;
            return;
        }
        // Tests the held state, not a fresh press, so keeping the control down jumps again as soon
        // as CanJump allows.
        if (canJump && held)
        {
            RequestJumpTriggerOnGround();
            isJumping = true;
            jumpTimeCounter = JumpTime;
            controller.Jump(controller.Parameters.JumpMagnitude);
            PlaySound(PlayerJumpSound);
        }
        // Also runs in the frame that starts the jump. Each pass renews the jump speed and uses up
        // time: unless CanJump reloads the counter, 0.25 s at 0.125 s a frame gives two passes,
        // and the third ends the jump.
        if (held && isJumping)
        {
            if (jumpTimeCounter > 0)
            {
                RequestJumpTriggerOnGround();
                controller.Jump(controller.Parameters.JumpMagnitude);
                jumpTimeCounter -= deltaTime;
            }
            else
            {
                isJumping = false;
            }
        }
        var axis = controls.GetAxisRaw("JumpC");
        // An axis has no key-up event, so its release is detected as a drop from 1 at the previous
        // reading to 0 now.
        jumpAxisUp = oldJumpAxisValue == 1 && axis == 0;
        oldJumpAxisValue = axis;
        if (controls.GetKeyUp("JumpK") || controls.GetKeyUp("JumpC") || JumpVirtualButton is { GetButtonUp: true } || jumpAxisUp)
            isJumping = false;
    }

    private void RequestJumpTriggerOnGround()
    {
        // The jump speed is renewed over several frames; these checks keep the trigger from being
        // requested again once the take-off or rise is playing.
        if (_controller!.State.IsGrounded && !IsInState(BodyLayer, ReadyToJump) && !IsInState(BodyLayer, GoingUp))
            RequestTrigger(JumpTrigger);
    }

    public void DisableJumpTemporary() => ableToJump = false;

    public void AddForce(Vector2 force) => _controller?.AddForce(force);
}
