using Kalvex.Platform;

namespace Kalvex.Game.Level.Hazards;

/// <summary>On the hero: the health he starts the level with, which may be above his full health.</summary>
public sealed class PlayerStartHealth : Component
{
    public float HealthCount;
    private Hero.Player? player;
    private bool setPlayerHealth;

    protected override void OnCreate()
    {
        player = GetComponent<Hero.Player>() ?? SceneObject.Scene?.FindObjectOfType<Hero.Player>();
        if (player == null) Engine?.Log.Info("PlayerStartHealth found no Player");
    }

    // The first frame comes after the hero was spawned at the checkpoint with full health.
    protected override void OnUpdate()
    {
        if (setPlayerHealth) return;
        player?.SetHealth(HealthCount);
        setPlayerHealth = true;
        Destroy();
    }
}
