using Kalvex.Platform;
using Kalvex.Platform.Physics;

namespace Kalvex.Game.Level.Hazards;

/// <summary>
/// A deadly zone. A shield absorbs the touch and leaves the hero invulnerable for a while; the
/// check repeats while he stays inside, so each shield buys one such while.
/// </summary>
public sealed class InstaKill : Component
{
    protected override void OnTriggerEnter(Collider2D other) => Touch(other);

    protected override void OnTriggerStay(Collider2D other) => Touch(other);

    private static void Touch(Collider2D other)
    {
        var player = other.GetComponent<Hero.Player>();
        if (player == null || player.Invensable) return;
        player.GotHit();
        if (player.ImmuneLevel > 0)
        {
            player.DecreaseImmuneLevel();
            // Owned by the hero, so the invulnerability outlives the zone.
            player.StartRoutine(player.Invincibility());
        }
        else LevelManager.Instance?.KillPlayer();
    }
}
