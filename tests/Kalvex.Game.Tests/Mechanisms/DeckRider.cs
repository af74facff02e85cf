using Kalvex.Game.Movement;
using Kalvex.Platform;

namespace Kalvex.Game.Tests.Mechanisms;

/// <summary>Frame-by-frame checks of a character riding a moving deck.</summary>
internal static class DeckRider
{
    /// <summary>
    /// Each frame for <paramref name="frames"/> frames: the rider stands on the deck with its feet on
    /// the deck's top, is carried along with it to the same place on it, and has no speed of its own.
    /// </summary>
    public static void RideFor(GameWorld world, CharacterController2D rider, float halfRider, Transform deck, float halfDeck, int frames)
    {
        var body = rider.Transform;
        var offset = body.Position.X - deck.Position.X;
        for (var i = 0; i < frames; i++)
        {
            world.Run(1);
            var at = $"frame {i}: {rider.Name} {body.Position}, deck {deck.Position}";
            Assert.True(rider.State.IsGrounded, at);
            Assert.Same(deck.SceneObject, rider.StandingOn);
            Near(deck.Position.Y + halfDeck, body.Position.Y - halfRider, .01f, at);
            Near(offset, body.Position.X - deck.Position.X, .001f, at);
            Near(0f, rider.Velocity.Y, .001f, at);
            Near(0f, rider.Velocity.X, .001f, at);
        }
    }

    private static void Near(float expected, float actual, float tolerance, string at) =>
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"{at}: expected {expected}, got {actual}");
}
