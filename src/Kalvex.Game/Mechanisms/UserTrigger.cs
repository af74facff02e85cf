using Kalvex.Game.Input;
using Kalvex.Platform;

namespace Kalvex.Game.Mechanisms;

/// <summary>
/// Watches the player's controls for the actions of one guide hint and raises
/// <see cref="OnTrigger"/> every frame one of them is used (once per watched action in use).
/// Two triggers are equal when they watch the same actions, so the guide counts a hint as done
/// when another hint teaching the same thing was.
/// </summary>
public sealed class UserTrigger : Component
{
    private const string MoveRight = "MoveRight";
    private const string MoveLeft = "MoveLeft";
    private const string Horizontal = "Horizontal";
    private const string JumpK = "JumpK";
    private const string JumpC = "JumpC";
    private const string FireK = "FireK";
    private const string FireC = "FireC";

    public bool MoveTriggerRight;
    public bool MoveTriggerLeft;
    public bool JumpTrigger;
    public bool ShootTrigger;

    /// <summary>The trigger watches nothing.</summary>
    public bool DisableTrigger;

    public event Action<UserTrigger>? OnTrigger;

    protected override void OnUpdate()
    {
        if (DisableTrigger) return;
        var input = MyInputManager.Instance;
        if (MoveTriggerRight && (input.GetKey(MoveRight) || input.GetAxisRaw(Horizontal) == 1)) OnTrigger?.Invoke(this);
        if (MoveTriggerLeft && (input.GetKey(MoveLeft) || input.GetAxisRaw(Horizontal) == -1)) OnTrigger?.Invoke(this);
        if (JumpTrigger && (input.GetKey(JumpK) || input.GetKey(JumpC) || input.GetAxisRaw(JumpC) == 1)) OnTrigger?.Invoke(this);
        if (ShootTrigger && (input.GetKey(FireK) || input.GetAxisRaw(FireC) == 1 || input.GetKey(FireC))) OnTrigger?.Invoke(this);
    }

    /// <summary>Equal to another trigger watching the same four actions; <see cref="DisableTrigger"/> does not count.</summary>
    public override bool Equals(object? obj) =>
        obj is UserTrigger other && other.MoveTriggerRight == MoveTriggerRight && other.MoveTriggerLeft == MoveTriggerLeft
        && other.JumpTrigger == JumpTrigger && other.ShootTrigger == ShootTrigger;

    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);
}
