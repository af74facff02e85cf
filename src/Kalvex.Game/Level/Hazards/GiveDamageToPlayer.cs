using System.Numerics;
using Kalvex.Platform;
using Kalvex.Platform.Physics;

namespace Kalvex.Game.Level.Hazards;

/// <summary>A zone that damages the hero on contact and throws him back; shields do not protect him here.</summary>
public sealed class GiveDamageToPlayer : Component, IPooledObject
{
    public int DamageToGive = 10;
    private ZoneMotion _motion;

    /// <summary>A reused zone (a fire ball) tracks its motion afresh from where it now appears.</summary>
    public void OnTakenFromPool() => _motion = default;

    protected override void OnLateUpdate() => _motion.Track(Transform, Engine!.Time.DeltaTime);

    protected override void OnTriggerEnter(Collider2D other)
    {
        var player = other.GetComponent<Hero.Player>();
        if (player == null) return;
        player.TakeDamage(DamageToGive, SceneObject);
        if (player.Controller is { } controller) controller.SetForce(KnockBack.Away(controller.Velocity + _motion.Backwards));
    }
}
