using System.Numerics;
using Kalvex.Platform;

namespace Kalvex.Game.Level.Hazards;

/// <summary>The throw a zone gives the hero, shared by the damaging and the knock-back zones.</summary>
internal static class KnockBack
{
    /// <summary>
    /// The negative of the zone's own motion over the last frame: added to the hero's velocity it
    /// gives his velocity relative to the zone. A frame without time counts as resting.
    /// </summary>
    public static void TrackZone(Transform zone, float deltaTime, ref Vector2 lastPosition, ref Vector2 velocity)
    {
        var position = new Vector2(zone.Position.X, zone.Position.Y);
        velocity = deltaTime > 0 ? (lastPosition - position) / deltaTime : Vector2.Zero;
        lastPosition = position;
    }

    /// <summary>
    /// Away from the way the hero moves relative to the zone, harder the faster he moves, within
    /// fixed bounds per axis. No relative motion counts as moving right and up, so a hero at rest is thrown left and down.
    /// </summary>
    public static Vector2 Away(Vector2 relativeVelocity) => new(
        -Sign(relativeVelocity.X) * Math.Clamp(MathF.Abs(relativeVelocity.X) * 6, 10, 40),
        -Sign(relativeVelocity.Y) * Math.Clamp(MathF.Abs(relativeVelocity.Y) * 4, 3, 20));

    private static float Sign(float a) => a >= 0 ? 1 : -1;
}
