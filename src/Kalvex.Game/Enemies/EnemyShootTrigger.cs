using Kalvex.Game.Level.Hero;
using Kalvex.Platform;
using Kalvex.Platform.Physics;

namespace Kalvex.Game.Enemies;

/// <summary>An area that switches a robot's shots off, or on again, each time the hero walks into it.</summary>
public sealed class EnemyShootTrigger : Component
{
    public MediumEnemyAi? Enemy;
    public bool TurnOnShooting;

    protected override void OnTriggerEnter(Collider2D other)
    {
        if (other.GetComponent<Player>() == null) return;
        if (Enemy == null)
        {
            Engine?.Log.Info($"{Name} needs an Enemy");
            return;
        }
        Enemy.DisableShooting = !TurnOnShooting;
    }
}
