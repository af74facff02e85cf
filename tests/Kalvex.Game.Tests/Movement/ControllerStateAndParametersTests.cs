/*
 * Checks the controller's plain data without a scene: ControllerState2D takes its collision
 * answers from the contact flags, clears in Reset and prints its values in a fixed order, and
 * ControllerParameters2D starts from known defaults.
 */
using Kalvex.Game.Movement;

namespace Kalvex.Game.Tests.Movement;

public class ControllerStateAndParametersTests
{
    [Fact]
    public void FreshAndResetStatesReportNothing()
    {
        // Starts with everything set, so that Reset has each value to clear.
        var state = new ControllerState2D
        {
            IsCollidingRight = true, IsCollidingLeft = true, IsCollidingAbove = true, IsCollidingBelow = true,
            IsMovingDownSlope = true, IsMovingUpSlope = true, SlopeAngle = 12,
        };
        Assert.True(state.IsGrounded);
        Assert.True(state.HasCollisions);
        state.Reset();
        // The same checks run on the reset state and on a new one, so the two must agree.
        foreach (var s in new[] { state, new ControllerState2D() })
        {
            Assert.False(s.IsGrounded);
            Assert.False(s.HasCollisions);
            Assert.Equal(0, s.SlopeAngle);
        }
    }

    [Fact]
    public void SlopeFlagsAloneAreNoCollision()
    {
        // Slope flags describe the movement, not a contact, so they must not feed HasCollisions.
        Assert.False(new ControllerState2D { IsMovingUpSlope = true, IsMovingDownSlope = true }.HasCollisions);
    }

    [Fact]
    public void TextListsTheSevenValuesInOrder()
    {
        var state = new ControllerState2D { IsCollidingLeft = true, IsMovingUpSlope = true, SlopeAngle = 1.5f };
        Assert.Equal("(controller: r:False l:True a:False b:False down-slope:False up-slope:True angle:1.5", state.ToString());
        Assert.StartsWith("(controller: r:", new ControllerState2D().ToString());
    }

    [Fact]
    public void NewParametersHaveTheDefaults()
    {
        var p = new ControllerParameters2D();
        Assert.Equal(30, p.SlopeLimit);
        Assert.Equal(-25, p.Gravity);
        Assert.Equal(.25f, p.JumpFrequency);
        Assert.Equal(12, p.JumpMagnitude);
        Assert.Equal(ControllerParameters2D.JumpBehavior.CanJumpOnGround, p.JumpRestrictions);
        Assert.Equal(float.MaxValue, p.MaxVelocity.X);
        Assert.Equal(float.MaxValue, p.MaxVelocity.Y);
        // Pins the numbers behind the enum as well, so reordering its members fails here.
        Assert.Equal(new[] { 0, 1, 2 }, Enum.GetValues<ControllerParameters2D.JumpBehavior>().Select(v => (int)v));
    }
}
