using System.Numerics;
using Kalvex.Platform;
using Kalvex.Platform.Audio;
using Kalvex.Platform.Physics;

namespace Kalvex.Game.Level.Hazards;

/// <summary>A zone that only pushes the hero back, on top of his own motion, with a sound as it throws him.</summary>
public sealed class KnockPlayerBack : Component
{
    public AudioClip? KnockBackSound;
    private ZoneMotion _motion;
    private AudioSource? _sfxAudioSource;

    protected override void OnStart() => _sfxAudioSource = LevelManager.Instance?.SFXAudioSource;

    protected override void OnLateUpdate() => _motion.Track(Transform, Engine!.Time.DeltaTime);

    protected override void OnTriggerEnter(Collider2D other)
    {
        var player = other.GetComponent<Hero.Player>();
        if (player?.Controller is not { } controller) return;
        controller.AddForce(KnockBack.Away(controller.Velocity + _motion.Backwards));
        if (KnockBackSound == null) return;
        if (_sfxAudioSource == null) Engine?.Log.Info("Set LevelManager SFXAudioSource");
        else _sfxAudioSource.PlayOneShot(KnockBackSound);
    }
}
