using System.Numerics;
using Kalvex.Game.Level;
using Kalvex.Game.Presentation;
using Kalvex.Platform;
using Kalvex.Platform.Audio;
using Kalvex.Platform.Physics;

namespace Kalvex.Game.Projectiles;

/// <summary>
/// The straight-flying shot with a lifetime. It ends on anything in its mask except copies of its
/// own template (which share its name), leaving an effect and a sound where it ended. Shooters take
/// it from the scene's pool; its effect and sound come from pools too.
/// </summary>
public sealed class SimpleProjectile : Projectile, ITakeDamage, IPooledObject
{
    /// <summary>Points dealt to what it hits.</summary>
    public int Damage;

    /// <summary>Spawned where the projectile ends; may be empty.</summary>
    public SceneObject? DestroyedEffect;

    /// <summary>Seconds left to fly.</summary>
    public float TimeToLive;

    /// <summary>Played when the projectile ends; may be empty.</summary>
    public AudioClip? DestroySound;

    /// <summary>A copy of this template plays <see cref="DestroySound"/>; the template removes itself after playing.</summary>
    public AudioSource? sfxAudioSource;

    /// <summary>Places the end effect one unit back towards the shooter.</summary>
    public bool IsPlayerProjectile;

    /// <summary>The name of the hero's object, which owns his shots.</summary>
    public const string HeroName = "Player";

    /// <summary>Whether <paramref name="other"/> is a shot fired by the hero, the one thing that stuns a robot or knocks a cannon out.</summary>
    public static bool IsHerosShot(Collider2D other) => other.GetComponent<SimpleProjectile>()?.Owner?.Name == HeroName;

    /// <summary>The lifetime the template gives, which a reused shot flies again.</summary>
    private float _lifetime;

    protected override void OnCreate() => _lifetime = TimeToLive;

    public void OnTakenFromPool() => TimeToLive = _lifetime;

    /// <summary>Any hit ends the projectile, so two shots that meet remove each other.</summary>
    public void TakeDamage(int damage, SceneObject instigator) => DestroyProjectile();

    protected override void OnUpdate()
    {
        if (LevelPause.IsOn) return;
        var deltaTime = Engine!.Time.DeltaTime;
        TimeToLive -= deltaTime;
        if (TimeToLive <= 0)
        {
            DestroyProjectile();
            return;
        }
        // Only the size of the shooter's horizontal speed counts: running backwards still adds to the shot.
        var step = Direction * (Speed + MathF.Abs(InitialVelocity.X)) * deltaTime;
        Transform.Translate(new Vector3(step, 0f));
    }

    protected override void OnCollideTakeDamage(Collider2D other, ITakeDamage takeDamage)
    {
        takeDamage.TakeDamage(Damage, SceneObject);
        if (IsOtherTemplate(other)) DestroyProjectile();
    }

    protected override void OnCollideOther(Collider2D other)
    {
        if (IsOtherTemplate(other)) DestroyProjectile();
    }

    /// <summary>Copies of one template share a name and fly through each other.</summary>
    private bool IsOtherTemplate(Collider2D other) => other.SceneObject.Name != SceneObject.Name;

    private void DestroyProjectile()
    {
        // Two shots that meet damage each other and also end on the contact: one end each, one effect.
        if (HasEnded || SceneObject.Scene is not { } scene) return;
        TellOwnerRemoved();
        var position = Transform.Position;
        var rotation = Transform.Rotation;
        if (DestroyedEffect != null) scene.Pools.Take(DestroyedEffect, EffectPosition(position), rotation);
        if (sfxAudioSource != null && DestroySound != null) OneShotCopy.Play(scene, sfxAudioSource, DestroySound, position, rotation);
        scene.Pools.Release(SceneObject);
    }

    /// <summary>A player shot's effect sits one unit back towards the shooter: a leftward shot is turned yaw 180.</summary>
    private Vector3 EffectPosition(Vector3 position)
    {
        if (!IsPlayerProjectile) return position;
        position.X += Transform.EulerAngles.Y == 180f ? 1f : -1f;
        return position;
    }
}
