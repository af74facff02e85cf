using Kalvex.Platform;
using Kalvex.Platform.Physics;

namespace Kalvex.Game.Enemies;

/// <summary>The decoys' deadly zone: a decoy that touches it, or stays in it, vanishes.</summary>
public sealed class InstaKill_Dummy : Component
{
    protected override void OnTriggerEnter(Collider2D other) => Touch(other);

    protected override void OnTriggerStay(Collider2D other) => Touch(other);

    private static void Touch(Collider2D other) => other.GetComponent<EnemyLoveInterest>()?.Died();
}
