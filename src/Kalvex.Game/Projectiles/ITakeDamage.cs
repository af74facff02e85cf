using Kalvex.Platform;

namespace Kalvex.Game.Projectiles;

/// <summary>Anything a hit can damage. What a hit does is the receiver's business.</summary>
public interface ITakeDamage
{
    /// <param name="damage">Points of the hit.</param>
    /// <param name="instigator">The object that dealt it; for a projectile hit, the projectile's own object.</param>
    void TakeDamage(int damage, SceneObject instigator);
}
