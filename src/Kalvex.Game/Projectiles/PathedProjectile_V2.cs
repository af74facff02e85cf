using Kalvex.Platform;
using Kalvex.Platform.Physics;

namespace Kalvex.Game.Projectiles;

/// <summary>A pathed projectile that also bursts on anything on its collision layers, except copies of its own template.</summary>
public sealed class PathedProjectile_V2 : PathedProjectile
{
    public LayerMask CollisionMask;

    protected override void OnTriggerEnter(Collider2D other)
    {
        var hit = other.SceneObject;
        // The shift counts modulo 32, as the mask's bits do.
        if ((CollisionMask.Value & (1 << hit.Layer)) == 0 || hit.Name == SceneObject.Name) return;
        Burst();
    }
}
