namespace Kalvex.Game.Projectiles;

/// <summary>
/// A shooter that keeps track of its live projectiles. Such a shooter keeps a multicast
/// <c>Action? DestroyProjectiles</c>, adds each fired projectile's <see cref="Projectile.CleanDestroy"/>
/// to it, and takes exactly that entry out again here. Invoking the list removes every live
/// projectile; because delegates are immutable, the invoked value is a snapshot that the
/// removals made during the call do not disturb.
/// </summary>
public interface IRemoveProjectile
{
    /// <summary>The projectile is going away; forget it.</summary>
    void RemoveProjectile(Projectile projectile);
}
