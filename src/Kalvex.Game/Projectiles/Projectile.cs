using System.Numerics;
using Kalvex.Platform;
using Kalvex.Platform.Physics;

namespace Kalvex.Game.Projectiles;

/// <summary>
/// Base of every shot. When something enters the projectile's trigger area it sorts the contact
/// into one of four cases; the concrete projectile decides what each case does.
/// </summary>
public abstract class Projectile : Component
{
    private static readonly Quaternion HalfTurnAboutY = new(0f, 1f, 0f, 0f);

    /// <summary>Base flight speed in world units per second.</summary>
    public float Speed;

    /// <summary>The layers the projectile reacts to.</summary>
    public LayerMask CollisionMask;

    protected Projectile()
    {
    }

    /// <summary>The shooter.</summary>
    public SceneObject? Owner { get; private set; }

    /// <summary>Flight direction; shooters pass unit vectors.</summary>
    public Vector2 Direction { get; private set; }

    /// <summary>The shooter's own velocity when it fired.</summary>
    public Vector2 InitialVelocity { get; private set; }

    /// <summary>Called by the shooter right after spawning the projectile at the muzzle.</summary>
    public void Initialize(SceneObject owner, Vector2 direction, Vector2 initialVelocity)
    {
        Transform.Rotation = FacingAlong(direction);
        Owner = owner;
        Direction = direction;
        InitialVelocity = initialVelocity;
        OnInitialized();
    }

    /// <summary>Removes the projectile without effect or sound; the entry shooters put into their DestroyProjectiles list.</summary>
    public void CleanDestroy()
    {
        TellOwnerRemoved();
        SceneObject.Scene?.Pools.Release(SceneObject);
    }

    /// <summary>Ended: given back to its pool (or destroyed), or about to be.</summary>
    protected bool HasEnded => SceneObject.IsDestroying || SceneObject.IsInPool;

    protected virtual void OnInitialized()
    {
    }

    protected sealed override void OnTriggerEnter(Collider2D other) => OnTriggerEnter2D(other);

    /// <summary>Sorts a contact: outside the mask, the owner, something that takes damage, anything else. First match wins.</summary>
    public virtual void OnTriggerEnter2D(Collider2D other)
    {
        var hit = other.SceneObject;
        // The shift counts modulo 32, as the mask's bits do.
        if ((CollisionMask.Value & (1 << hit.Layer)) == 0)
        {
            OnNotCollideWith(other);
            return;
        }
        if (hit == Owner)
        {
            OnCollideOwner();
            return;
        }
        var takeDamage = hit.GetComponent<ITakeDamage>();
        if (takeDamage != null) OnCollideTakeDamage(other, takeDamage);
        else OnCollideOther(other);
    }

    protected virtual void OnNotCollideWith(Collider2D other)
    {
    }

    protected virtual void OnCollideOwner()
    {
    }

    protected virtual void OnCollideTakeDamage(Collider2D other, ITakeDamage takeDamage)
    {
    }

    protected virtual void OnCollideOther(Collider2D other)
    {
    }

    /// <summary>
    /// Lets a tracking shooter forget this projectile. An owner that is missing, or already removed
    /// from the scene (its components are gone with it), is skipped; the projectile is removed all the same.
    /// </summary>
    protected void TellOwnerRemoved() => Owner?.GetComponent<IRemoveProjectile>()?.RemoveProjectile(this);

    /// <summary>
    /// A rotation whose local x axis points along <paramref name="direction"/>. A leftward shot
    /// turns half round the vertical axis (yaw 180, built exactly so the yaw reads exactly 180)
    /// rather than rolling upside down, so its sprite stays upright and mirrors.
    /// </summary>
    private static Quaternion FacingAlong(Vector2 direction)
    {
        if (direction.X >= 0) return Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Atan2(direction.Y, direction.X));
        var roll = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Atan2(direction.Y, -direction.X));
        return HalfTurnAboutY * roll;
    }
}
