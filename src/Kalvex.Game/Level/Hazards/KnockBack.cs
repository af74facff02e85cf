using System.Numerics;
using Kalvex.Platform;

namespace Kalvex.Game.Level.Hazards;

/// <summary>The throw a zone gives the hero, shared by the damaging and the knock-back zones.</summary>
internal static class KnockBack
{
    /// <summary>
    /// Away from the way the hero moves relative to the zone, harder the faster he moves, within
    /// fixed bounds per axis. No relative motion counts as moving right and up, so a hero at rest is thrown left and down.
    /// </summary>
    public static Vector2 Away(Vector2 relativeVelocity) => new(
        -Sign(relativeVelocity.X) * Math.Clamp(MathF.Abs(relativeVelocity.X) * 6, 10, 40),
        -Sign(relativeVelocity.Y) * Math.Clamp(MathF.Abs(relativeVelocity.Y) * 4, 3, 20));

    private static float Sign(float a) => a >= 0 ? 1 : -1;
}

/// <summary>
/// The negative of a zone's own motion over the last frame: added to the hero's velocity it gives
/// his velocity relative to the zone. A zone not yet seen in a frame before (one that has just
/// appeared) and a frame without time count as resting.
/// </summary>
internal struct ZoneMotion
{
    private Vector2 _lastPosition;
    private bool _seen;

    public Vector2 Backwards { get; private set; }

    public void Track(Transform zone, float deltaTime)
    {
        var position = new Vector2(zone.Position.X, zone.Position.Y);
        Backwards = _seen && deltaTime > 0 ? (_lastPosition - position) / deltaTime : Vector2.Zero;
        _lastPosition = position;
        _seen = true;
    }
}
