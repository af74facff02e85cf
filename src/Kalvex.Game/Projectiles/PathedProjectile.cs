using System.Numerics;
using Kalvex.Game.Level;
using Kalvex.Game.Presentation;
using Kalvex.Platform;
using Kalvex.Platform.Audio;

namespace Kalvex.Game.Projectiles;

/// <summary>
/// A projectile that flies straight to a destination at a constant speed and bursts there. It is
/// tied to the checkpoint current when it set off, so a respawn there removes it. Spawners take it
/// from the scene's pool and it goes back there when it ends, so a ball in flight is never a copy.
/// </summary>
public class PathedProjectile : Component, ITakeDamage, IPooledObject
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

    /// <summary>
    /// Called by the spawner right after taking it. The checkpoint tie is left alone: a fresh ball
    /// has none yet, and a reused one made it when it was taken, a moment before.
    /// </summary>
    public void Initalize(SceneObject destination, float speed)
    {
        _destination = destination;
        _speed = speed;
    }

    /// <summary>Ended: released to its pool (or destroyed), or about to be.</summary>
    private bool HasEnded => SceneObject.IsDestroying || SceneObject.IsInPool;

    /// <summary>A hit removes it with its effect but without the burst sound.</summary>
    public void TakeDamage(int damage, SceneObject instigator)
    {
        if (HasEnded || SceneObject.Scene is not { } scene) return;
        if (DestroyEffect != null) scene.Pools.Take(DestroyEffect, Transform.Position, Transform.Rotation);
        scene.Pools.Release(SceneObject);
    }

    /// <summary>Removes it without effect or sound: what a respawn at its checkpoint calls.</summary>
    public void DestroyProjectile()
    {
        if (!HasEnded) SceneObject.Scene?.Pools.Release(SceneObject);
    }

    /// <summary>Ties <see cref="DestroyProjectile"/> to the current checkpoint.</summary>
    public void Add_DestroyIPlayerRespawn()
    {
        if (LevelManager.Instance is not { } level) return;
        _destroyProjectile ??= DestroyProjectile;
        destroyCheckpointIndex = level.Add_DestroyIPlayerRespawn(_destroyProjectile);
    }

    protected override void OnStart() => Add_DestroyIPlayerRespawn();

    /// <summary>A reused ball ties itself to the checkpoint current now, as a fresh one does on its start.</summary>
    public void OnTakenFromPool() => Add_DestroyIPlayerRespawn();

    public void OnReleasedToPool() => Untie();

    protected override void OnUpdate()
    {
        if (LevelPause.IsOn || _destination == null || HasEnded) return;
        var target = _destination.Transform.Position;
        Transform.Position = MoveTowards(Transform.Position, target, _speed * Engine!.Time.DeltaTime);
        if (Vector3.DistanceSquared(Transform.Position, target) <= 0.0001f) Burst();
    }

    protected override void OnDestroyed() => Untie();

    private void Untie()
    {
        if (destroyCheckpointIndex < 0 || _destroyProjectile == null) return;
        LevelManager.Instance?.Remove_DestroyIPlayerRespawn(destroyCheckpointIndex, _destroyProjectile);
        destroyCheckpointIndex = -1;
    }

    /// <summary>Ends it where it is, with its effect and its burst sound.</summary>
    protected void Burst()
    {
        if (HasEnded || SceneObject.Scene is not { } scene) return;
        var position = Transform.Position;
        var rotation = Transform.Rotation;
        if (DestroyEffect != null) scene.Pools.Take(DestroyEffect, position, rotation);
        scene.Pools.Release(SceneObject);
        if (sfxAudioSource != null && DestroySound != null) OneShotCopy.Play(scene, sfxAudioSource, DestroySound, position, rotation);
    }

    private static Vector3 MoveTowards(Vector3 from, Vector3 to, float maxStep)
    {
        var offset = to - from;
        var distance = offset.Length();
        return distance <= maxStep || distance == 0f ? to : from + offset / distance * maxStep;
    }
}
