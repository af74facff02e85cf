using System.Numerics;
using Kalvex.Game.Level;
using Kalvex.Game.Projectiles;
using Kalvex.Platform;
using Kalvex.Platform.Audio;

namespace Kalvex.Game.Playground;

/// <summary>
/// The playground's fire control: spawns the shot template at the muzzle, no faster than
/// <see cref="SecondsBetweenShots"/>, and keeps its live shots so that it can take them all back.
/// </summary>
public sealed class PlaygroundGun : Component, IRemoveProjectile
{
    public SceneObject? Shot;

    /// <summary>Where shots appear, relative to the body when it faces right.</summary>
    public Vector2 Muzzle = new(0.6f, 0.5f);

    public float SecondsBetweenShots = 0.25f;
    public AudioClip? ShotSound;

    /// <summary>Invoking it takes every live shot back at once.</summary>
    public Action? DestroyProjectiles;

    private readonly LiveShots _liveShots = new();

    private double _nextShotTime;

    protected override void OnCreate() => DestroyProjectiles = _liveShots.CleanDestroyAll;

    protected override void OnStart()
    {
        if (Shot == null) Engine!.Log.Warning("please assign the PlaygroundGun Shot");
    }

    /// <summary>Fires along the facing direction (+1 right, -1 left) unless the last shot was too recent.</summary>
    public void TryFire(int facing)
    {
        var time = Engine!.Time.Time;
        if (Shot == null || time < _nextShotTime) return;
        _nextShotTime = time + SecondsBetweenShots;

        var position = Transform.Position + new Vector3(Muzzle.X * facing, Muzzle.Y, 0f);
        var projectile = SceneObject.Scene!.Spawn(Shot, position).GetComponent<Projectile>();
        if (projectile == null)
        {
            Engine.Log.Warning($"the PlaygroundGun Shot '{Shot.Name}' has no Projectile component");
            return;
        }
        projectile.Initialize(SceneObject, new Vector2(facing, 0f), Vector2.Zero);
        _liveShots.Add(projectile);
        if (ShotSound != null) LevelManager.Instance?.SFXAudioSource?.PlayOneShot(ShotSound);
    }

    public void RemoveProjectile(Projectile projectile) => _liveShots.Remove(projectile);

    /// <summary>Shots do not outlive the gun that fired them.</summary>
    protected override void OnDisabled() => DestroyProjectiles?.Invoke();
}
