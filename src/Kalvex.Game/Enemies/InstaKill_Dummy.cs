using Kalvex.Platform;
using Kalvex.Platform.Physics;

namespace Kalvex.Game.Enemies;

/// <summary>
/// The decoys' deadly zone: a decoy whose body touches it, or stays in it, vanishes. Its reach
/// area (a trigger, larger than the body) does not count, or a decoy would vanish short of the zone.
/// </summary>
public sealed class InstaKill_Dummy : Component
{
    protected override void OnTriggerEnter(Collider2D other) => Touch(other);

    protected override void OnTriggerStay(Collider2D other) => Touch(other);

    private static void Touch(Collider2D other)
    {
        if (!other.IsTrigger) other.GetComponent<EnemyLoveInterest>()?.Died();
    }
}
