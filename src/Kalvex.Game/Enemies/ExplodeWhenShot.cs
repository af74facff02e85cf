using Kalvex.Game.Projectiles;
using Kalvex.Platform;

namespace Kalvex.Game.Enemies;

/// <summary>
/// Lets a shot start a chain of explosives. An explosive reacts only to explosives and explosions,
/// so the part a shot meets (the barrel's solid body) spawns an explosion where it stands, which
/// sets off the explosive it belongs to and, through it, its neighbours.
/// </summary>
public sealed class ExplodeWhenShot : Component, ITakeDamage
{
    public SceneObject? ExplosionEffect;
    private bool shot;

    public void TakeDamage(int damage, SceneObject instigator)
    {
        if (shot) return;
        shot = true;
        if (ExplosionEffect == null)
        {
            Engine?.Log.Info($"{Name} needs an ExplosionEffect");
            return;
        }
        SceneObject.Scene?.Spawn(ExplosionEffect, Transform.Position, Transform.Rotation);
    }
}
