using System.Numerics;
using Kalvex.Platform;
using Kalvex.Platform.Physics;

namespace Kalvex.Game.Level.Hazards;

/// <summary>A zone that damages the hero on contact and throws him back; shields do not protect him here.</summary>
public sealed class GiveDamageToPlayer : Component, IPooledObject
{
    public int DamageToGive = 10;
    private Vector2 _lastPosition;
    private Vector2 _velocity;

    /// <summary>A reused zone (a fire ball) tracks its motion from nothing, as a fresh one does.</summary>
    public void OnTakenFromPool()
    {
        _lastPosition = Vector2.Zero;
        _velocity = Vector2.Zero;
    }

    protected override void OnLateUpdate() =>
        KnockBack.TrackZone(Transform, Engine!.Time.DeltaTime, ref _lastPosition, ref _velocity);

    protected override void OnTriggerEnter(Collider2D other)
    {
        var player = other.GetComponent<Hero.Player>();
        if (player == null) return;
        player.TakeDamage(DamageToGive, SceneObject);
        if (player.Controller is { } controller) controller.SetForce(KnockBack.Away(controller.Velocity + _velocity));
    }
}
