using System.Numerics;
using Kalvex.Game.Presentation;
using Kalvex.Game.Projectiles;
using Kalvex.Platform;
using Kalvex.Platform.Audio;
using Kalvex.Platform.Physics;

namespace Kalvex.Game.Tests.Projectiles;

/// <summary>A headless scene with the game's layers, shots, targets and shooters placed by hand.</summary>
internal sealed class ShotWorld() : GameWorld(Frame)
{
    /// <summary>A binary fraction, so distances and lifetimes add up exactly; several physics steps run per frame.</summary>
    public const float Frame = .125f;
    public const int Default = 0, Player = 8, Platforms = 9, Enemies = 10, Projectiles = 11;
    public static readonly LayerMask ShotMask = new((1 << Default) | (1 << Platforms) | (1 << Enemies) | (1 << Projectiles));

    /// <summary>A flying shot on the projectile layer with a small trigger circle, initialized by <paramref name="owner"/>.</summary>
    public SimpleProjectile Shot(Vector2 position, Vector2 direction, SceneObject owner, string name = "Shot",
        Action<SimpleProjectile>? setup = null, Vector2 initialVelocity = default)
    {
        var obj = new SceneObject(name) { Layer = Projectiles };
        obj.Transform.LocalPosition = new Vector3(position, 0);
        obj.AddComponent(new CircleCollider2D { IsTrigger = true, Radius = .25f });
        var shot = new SimpleProjectile { Speed = 4, CollisionMask = ShotMask, Damage = 3, TimeToLive = 10 };
        setup?.Invoke(shot);
        obj.AddComponent(shot);
        Scene.Add(obj);
        shot.Initialize(owner, direction, initialVelocity);
        return shot;
    }

    /// <summary>A solid 1x1 box, optionally carrying more components.</summary>
    public SceneObject Box(string name, int layer, Vector2 centre, params Component[] components)
    {
        var obj = new SceneObject(name) { Layer = layer };
        obj.Transform.LocalPosition = new Vector3(centre, 0);
        obj.AddComponent(new BoxCollider2D());
        foreach (var c in components) obj.AddComponent(c);
        Scene.Add(obj);
        return obj;
    }

    /// <summary>A shooter object far from everything, so its shots never touch it.</summary>
    public SceneObject Shooter(Component? tracking = null)
    {
        var obj = Scene.CreateObject("Shooter");
        obj.Transform.LocalPosition = new Vector3(-100, 0, 0);
        if (tracking != null) obj.AddComponent(tracking);
        return obj;
    }

    /// <summary>A detached effect template.</summary>
    public static SceneObject EffectTemplate() => new("Spark");

    /// <summary>A detached one-shot sound template, as the shipped one.</summary>
    public static AudioSource SoundTemplate()
    {
        var obj = new SceneObject("Sfx");
        var source = obj.AddComponent<AudioSource>();
        obj.AddComponent<DestroyAudioSource>();
        return source;
    }
}

/// <summary>Journals every hit it takes.</summary>
internal sealed class DamageTaker : Component, ITakeDamage
{
    public readonly List<(int Damage, SceneObject Instigator)> Hits = new();

    public void TakeDamage(int damage, SceneObject instigator) => Hits.Add((damage, instigator));
}

/// <summary>A shooter that tracks its live shots through the DestroyProjectiles list, as the hero and the robots do.</summary>
internal sealed class TrackingShooter : Component, IRemoveProjectile
{
    public Action? DestroyProjectiles;
    public readonly List<Projectile> Removed = new();

    public void Track(Projectile projectile) => DestroyProjectiles += projectile.CleanDestroy;

    public void RemoveProjectile(Projectile projectile)
    {
        DestroyProjectiles -= projectile.CleanDestroy;
        Removed.Add(projectile);
    }
}
