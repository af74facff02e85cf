using Kalvex.Game.Level.Hero;
using Kalvex.Platform;
using Kalvex.Platform.Physics;

namespace Kalvex.Game.Mechanisms;

/// <summary>
/// Lets objects that wait inactive out when the hero walks into its trigger area, such as a drone
/// that would set off towards him the moment it exists. Objects already gone stay gone.
/// </summary>
public sealed class ActivateObjectsTrigger : Component
{
    public List<SceneObject?> Objects = new();

    protected override void OnTriggerEnter(Collider2D other)
    {
        if (other.GetComponent<Player>() == null) return;
        if (Objects == null || Objects.Count == 0)
        {
            Engine?.Log.Info($"{Name} has no Objects to activate");
            return;
        }
        foreach (var target in Objects)
            if (target != null && !target.IsDestroyed) target.SetActive(true);
    }
}
