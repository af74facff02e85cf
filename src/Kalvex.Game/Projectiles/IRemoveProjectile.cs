namespace Kalvex.Game.Projectiles;

/// <summary>
/// A shooter that keeps track of its live projectiles, in a <see cref="LiveShots"/> set, with an
/// <c>Action? DestroyProjectiles</c> whose invocation removes them all; a projectile that ends
/// takes itself out of the set here.
/// </summary>
public interface IRemoveProjectile
{
    /// <summary>The projectile is going away; forget it.</summary>
    void RemoveProjectile(Projectile projectile);
}
