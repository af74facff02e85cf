using System.Numerics;

namespace Kalvex.Game.Movement;

/// <summary>Tunable movement values, authored per controller and per parameter volume.</summary>
[Serializable]
public sealed class ControllerParameters2D
{
    public enum JumpBehavior
    {
        CanJumpOnGround = 0,
        CanJumpAnywhere = 1,
        CantJump = 2,
    }

    /// <summary>Upper limit of each velocity component after a move; negative speeds are not limited.</summary>
    public Vector2 MaxVelocity = new(float.MaxValue, float.MaxValue);

    /// <summary>Steepest slope, in degrees, that walking may climb.</summary>
    public float SlopeLimit = 30;

    public float Gravity = -25f;

    public JumpBehavior JumpRestrictions = JumpBehavior.CanJumpOnGround;

    /// <summary>Seconds before another jump is allowed when jumping anywhere.</summary>
    public float JumpFrequency = .25f;

    public float JumpMagnitude = 12;
}
