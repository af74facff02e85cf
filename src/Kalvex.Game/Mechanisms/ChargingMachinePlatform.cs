using Kalvex.Game.Level.Hero;
using Kalvex.Platform;
using Kalvex.Platform.Physics;

namespace Kalvex.Game.Mechanisms;

/// <summary>
/// The plate of a charging machine. Its object is solid, so the hero can stand on it, and carries a
/// trigger area around it; the first time the hero is in that area while standing on a charging
/// plate it announces him, once for the rest of the scene. Touching the area from the floor beside
/// the plate does nothing.
/// </summary>
public sealed class ChargingMachinePlatform : Component
{
    /// <summary>Raised once, when the hero first stands on the plate.</summary>
    public event Action? PlayerCollided;

    private Player? player;
    private bool triggerd;

    protected override void OnTriggerEnter(Collider2D other) => Check(other);

    protected override void OnTriggerStay(Collider2D other) => Check(other);

    private void Check(Collider2D other)
    {
        if (triggerd) return;
        player = other.GetComponent<Player>();
        var standOn = player?.StandOn;
        if (standOn == null || standOn.GetComponent<ChargingMachinePlatform>() == null) return;
        PlayerCollided?.Invoke();
        triggerd = true;
    }
}
