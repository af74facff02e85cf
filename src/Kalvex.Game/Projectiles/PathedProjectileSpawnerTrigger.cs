/*
 * Relays hero contacts to StartEventManually, which ignores them while the spawner is active, so
 * walking through again adds no shot sequence.
 */
using Kalvex.Game.Level.Hero;
using Kalvex.Platform;
using Kalvex.Platform.Physics;

namespace Kalvex.Game.Projectiles;

/// <summary>Starts an event spawner when the hero walks through.</summary>
public sealed class PathedProjectileSpawnerTrigger : Component
{
    public PathedProjectileSpawner? ProjectileSpawner;

    protected override void OnTriggerEnter(Collider2D other)
    {
        if (other.GetComponent<Player>() == null) return;
        // A missing spawner is logged at each hero entry, not at start.
        if (ProjectileSpawner == null) Engine?.Log.Info($"{Name} need a ProjectileSpawner");
        else ProjectileSpawner.StartEventManually();
    }
}
