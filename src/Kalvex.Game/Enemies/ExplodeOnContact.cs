using Kalvex.Platform;
using Kalvex.Platform.Physics;

namespace Kalvex.Game.Enemies;

/// <summary>
/// An explosive: when what it reacts to enters its trigger area it spawns an explosion where it
/// stands and disappears. Two explosives that touch leave one explosion between them.
/// </summary>
public sealed class ExplodeOnContact : Component
{
    public enum ContactWith
    {
        /// <summary>Another explosive.</summary>
        ExplodeOnContact = 0,

        /// <summary>An explosion's trigger area.</summary>
        Explosion = 1,

        /// <summary>Nothing sets it off.</summary>
        Player = 2,
    }

    public ContactWith Contact;
    public SceneObject? ExplosionEffect;
    private bool alreadyExploded;

    protected override void OnTriggerEnter(Collider2D other)
    {
        // It lives until its first contact that counts; a second one in the same frame changes nothing.
        if (alreadyExploded) return;
        switch (Contact)
        {
            case ContactWith.ExplodeOnContact:
                var explosive = other.GetComponent<ExplodeOnContact>();
                if (explosive == null) return;
                if (!explosive.alreadyExploded) Explode();
                SceneObject.Scene?.Destroy(SceneObject);
                break;
            case ContactWith.Explosion:
                if (other.GetComponent<Explosion>() == null) return;
                Explode();
                SceneObject.Scene?.Destroy(SceneObject);
                break;
        }
    }

    private void Explode()
    {
        if (ExplosionEffect != null) SceneObject.Scene?.Spawn(ExplosionEffect, Transform.Position, Transform.Rotation);
        else Engine?.Log.Info($"{Name} needs an ExplosionEffect");
        alreadyExploded = true;
    }
}
