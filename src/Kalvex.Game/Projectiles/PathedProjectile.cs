using System.Numerics;
using Kalvex.Game.Level;
using Kalvex.Platform;
using Kalvex.Platform.Audio;

namespace Kalvex.Game.Projectiles;

/// <summary>
/// A projectile that flies straight to a destination at a constant speed and bursts there. It is
/// tied to the checkpoint current when it set off, so a respawn there removes it.
/// </summary>
public class PathedProjectile : Component, ITakeDamage
{
    private SceneObject? _destination;
    private float _speed;

    /// <summary>Spawned where it bursts; may be empty.</summary>
    public SceneObject? DestroyEffect;

    public AudioClip? DestroySound;
    private int destroyCheckpointIndex = -1;

    /// <summary>A copy of this template plays <see cref="DestroySound"/>; may be empty.</summary>
    public AudioSource? sfxAudioSource;

    private Action? _destroyProjectile;

    /// <summary>Called by the spawner right after spawning.</summary>
    public void Initalize(SceneObject destination, float speed)
    {
        _destination = destination;
        _speed = speed;
        destroyCheckpointIndex = -1;
    }

    /// <summary>A hit removes it with its effect but without the burst sound.</summary>
    public void TakeDamage(int damage, SceneObject instigator)
    {
        if (SceneObject.IsDestroying || SceneObject.Scene is not { } scene) return;
        if (DestroyEffect != null) scene.Spawn(DestroyEffect, Transform.Position, Transform.Rotation);
        scene.Destroy(SceneObject);
    }

    /// <summary>Removes it without effect or sound: what a respawn at its checkpoint calls.</summary>
    public void DestroyProjectile() => SceneObject.Scene?.Destroy(SceneObject);

    /// <summary>Ties <see cref="DestroyProjectile"/> to the current checkpoint.</summary>
    public void Add_DestroyIPlayerRespawn()
    {
        if (LevelManager.Instance is not { } level) return;
        _destroyProjectile ??= DestroyProjectile;
        destroyCheckpointIndex = level.Add_DestroyIPlayerRespawn(_destroyProjectile);
    }

    protected override void OnStart() => Add_DestroyIPlayerRespawn();

    protected override void OnUpdate()
    {
        if (LevelPause.IsOn || _destination == null || SceneObject.IsDestroying) return;
        var target = _destination.Transform.Position;
        Transform.Position = MoveTowards(Transform.Position, target, _speed * Engine!.Time.DeltaTime);
        if (Vector3.DistanceSquared(Transform.Position, target) <= 0.0001f) Burst();
    }

    protected override void OnDestroyed()
    {
        if (destroyCheckpointIndex < 0 || _destroyProjectile == null) return;
        LevelManager.Instance?.Remove_DestroyIPlayerRespawn(destroyCheckpointIndex, _destroyProjectile);
        destroyCheckpointIndex = -1;
    }

    /// <summary>Ends it where it is, with its effect and its burst sound.</summary>
    protected void Burst()
    {
        if (SceneObject.IsDestroying || SceneObject.Scene is not { } scene) return;
        var position = Transform.Position;
        var rotation = Transform.Rotation;
        if (DestroyEffect != null) scene.Spawn(DestroyEffect, position, rotation);
        scene.Destroy(SceneObject);
        if (sfxAudioSource == null || DestroySound == null) return;
        var sound = scene.Spawn(sfxAudioSource.SceneObject, position, rotation).GetComponent<AudioSource>()!;
        sound.Clip = DestroySound;
        sound.Play();
    }

    private static Vector3 MoveTowards(Vector3 from, Vector3 to, float maxStep)
    {
        var offset = to - from;
        var distance = offset.Length();
        return distance <= maxStep || distance == 0f ? to : from + offset / distance * maxStep;
    }
}
