using System.Globalization;

namespace Kalvex.Game.Movement;

/// <summary>What the character controller touched during its last move.</summary>
public sealed class ControllerState2D
{
    public bool IsCollidingRight { get; set; }
    public bool IsCollidingLeft { get; set; }
    public bool IsCollidingAbove { get; set; }
    public bool IsCollidingBelow { get; set; }
    public bool IsMovingDownSlope { get; set; }
    public bool IsMovingUpSlope { get; set; }

    /// <summary>Degrees between the ground's normal and straight up; set only while moving down a slope.</summary>
    public float SlopeAngle { get; set; }

    public bool IsGrounded => IsCollidingBelow;

    /// <summary>Touching anything on any side; the slope flags do not count.</summary>
    public bool HasCollisions => IsCollidingRight || IsCollidingLeft || IsCollidingAbove || IsCollidingBelow;

    public void Reset()
    {
        IsMovingUpSlope = IsMovingDownSlope = IsCollidingLeft = IsCollidingRight = IsCollidingAbove = IsCollidingBelow = false;
        SlopeAngle = 0;
    }

    public override string ToString() => string.Format(
        CultureInfo.InvariantCulture,
        "(controller: r:{0} l:{1} a:{2} b:{3} down-slope:{4} up-slope:{5} angle:{6}",
        IsCollidingRight, IsCollidingLeft, IsCollidingAbove, IsCollidingBelow, IsMovingDownSlope, IsMovingUpSlope, SlopeAngle);
}
