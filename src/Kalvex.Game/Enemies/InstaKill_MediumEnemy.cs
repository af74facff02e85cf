using Kalvex.Platform;
using Kalvex.Platform.Physics;

namespace Kalvex.Game.Enemies;

/// <summary>The robots' kill zone: a robot that enters or stays in its area dies.</summary>
public sealed class InstaKill_MediumEnemy : Component
{
    protected override void OnTriggerEnter(Collider2D other) => Kill(other);

    protected override void OnTriggerStay(Collider2D other) => Kill(other);

    private static void Kill(Collider2D other) => other.GetComponent<MediumEnemyAi>()?.Died();
}
