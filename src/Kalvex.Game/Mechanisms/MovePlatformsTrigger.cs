using Kalvex.Game.Level.Hero;
using Kalvex.Platform;
using Kalvex.Platform.Physics;

namespace Kalvex.Game.Mechanisms;

/// <summary>
/// Starts the movers it lists: when the hero walks into its trigger area, or, when
/// <see cref="TriggerManually"/> is set, only when code presses it (a button's reaction). Movers
/// that start by themselves are left alone.
/// </summary>
public sealed class MovePlatformsTrigger : Component, IPlatformTrigger
{
    public bool TriggerManually;
    public List<MovePlatforms?>? MovePlatformsList;

    protected override void OnTriggerEnter(Collider2D other)
    {
        if (!TriggerManually && other.GetComponent<Player>() != null) Fire();
    }

    public void PressTrigger()
    {
        if (TriggerManually) Fire();
    }

    private void Fire()
    {
        if (MovePlatformsList == null) return;
        for (var i = 0; i < MovePlatformsList.Count; i++)
        {
            var mover = MovePlatformsList[i];
            if (mover != null && !mover.SceneObject.IsDestroyed && mover.Trigger == MovePlatforms.TriggerCause.External) mover.PressTrigger();
        }
    }
}
