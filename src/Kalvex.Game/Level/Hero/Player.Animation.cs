using static Kalvex.Game.Level.Hero.PlayerAnimation;

namespace Kalvex.Game.Level.Hero;

// The body's animation on the ground and in the air, and the shorthands for the animation controller.
public sealed partial class Player
{
    private const float FallHeightForLanding = 2f;

    private void AnimateOnGround()
    {
        ResetTrigger(DownTrigger);
        setFallingStartHeight = false;
        if (IsInState(BodyLayer, Land)) RequestTrigger(OnGroundTrigger);
        else
        {
            var walking = MathF.Abs(_controller!.Velocity.X) / MaxSpeed > walkAnimationLimitFactor;
            if (!IsInState(BodyLayer, walking ? Walking : Idle)) RequestTrigger(walking ? WalkTrigger : IdleTrigger);
        }
        if (IsInState(BodyLayer, GoingUp))
        {
            ResetTriggers(UpTrigger, JumpTrigger, DownTrigger, OnGroundTrigger);
            PlayState(Idle, BodyLayer);
        }
    }

    private void AnimateInAir()
    {
        var verticalSpeed = _controller!.Velocity.Y;
        var height = Transform.Position.Y;
        if (verticalSpeed < 0 && !setFallingStartHeight)
        {
            fallingStartHeight = height;
            setFallingStartHeight = true;
        }
        if (IsInState(BodyLayer, Idle) || IsInState(BodyLayer, Walking) || IsInState(BodyLayer, OnGround))
        {
            if (verticalSpeed > 0)
            {
                ResetTriggers(UpTrigger, JumpTrigger);
                PlayState(GoingUp, BodyLayer);
            }
            else if (MathF.Abs(height - fallingStartHeight) > FallHeightForLanding)
            {
                ResetTriggers(UpTrigger, JumpTrigger, DownTrigger);
                PlayState(Land, BodyLayer);
            }
        }
        if (verticalSpeed < 0 || (verticalSpeed > 0 && verticalSpeed < _controller.Parameters.JumpMagnitude / 1.5f))
        {
            if (!IsInState(BodyLayer, ReadyToLand) && !IsInState(BodyLayer, Land)) RequestTrigger(DownTrigger);
        }
        else
        {
            ResetTriggers(UpTrigger, JumpTrigger, IdleTrigger, WalkTrigger, OnGroundTrigger);
            PlayState(GoingUp, BodyLayer);
        }
    }

    private bool IsInState(int layer, string state) => AnimationController != null && AnimationController.IsInState(layer, state);

    private void PlayState(string state, int layer) => AnimationController?.Play(state, layer);

    /// <summary>Sets the trigger unless it is already pending or the body layer is blending between states.</summary>
    private void RequestTrigger(string trigger)
    {
        var animator = AnimationController;
        if (animator == null || animator.GetTrigger(trigger) || animator.IsInTransition(BodyLayer)) return;
        animator.SetTrigger(trigger);
    }

    private void ResetTrigger(string trigger) => AnimationController?.ResetTrigger(trigger);

    private void ResetTriggers(string a, string b, string? c = null, string? d = null, string? e = null)
    {
        ResetTrigger(a);
        ResetTrigger(b);
        if (c != null) ResetTrigger(c);
        if (d != null) ResetTrigger(d);
        if (e != null) ResetTrigger(e);
    }
}
