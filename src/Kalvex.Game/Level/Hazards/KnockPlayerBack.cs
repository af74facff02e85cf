using System.Numerics;
using Kalvex.Platform;
using Kalvex.Platform.Physics;

namespace Kalvex.Game.Level.Hazards;

/// <summary>A zone that only pushes the hero back, on top of his own motion.</summary>
public sealed class KnockPlayerBack : Component
{
    private Vector2 _lastPosition;
    private Vector2 _velocity;

    protected override void OnLateUpdate() =>
        KnockBack.TrackZone(Transform, Engine!.Time.DeltaTime, ref _lastPosition, ref _velocity);

    protected override void OnTriggerEnter(Collider2D other)
    {
        var player = other.GetComponent<Player.Player>();
        if (player?.Controller is { } controller) controller.AddForce(KnockBack.Away(controller.Velocity + _velocity));
    }
}
