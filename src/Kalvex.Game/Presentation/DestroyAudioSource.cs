using Kalvex.Platform;
using Kalvex.Platform.Audio;

namespace Kalvex.Game.Presentation;

/// <summary>
/// Removes its object once its audio source has played and fallen silent, so one-shot sound
/// objects spawned from templates clean up after themselves: one taken from a pool goes back to
/// it, any other is destroyed. A source that never starts stays.
/// </summary>
public sealed class DestroyAudioSource : Component, IPooledObject
{
    private AudioSource? audioSource;
    private bool startedPlay;

    protected override void OnStart()
    {
        audioSource = GetComponent<AudioSource>();
        if (audioSource == null) Engine?.Log.Info($"{Name} please add an AudioSource");
    }

    /// <summary>A reused sound waits to be seen playing again.</summary>
    public void OnTakenFromPool() => startedPlay = false;

    protected override void OnUpdate()
    {
        if (audioSource == null) return;
        if (!startedPlay)
        {
            startedPlay = audioSource.IsPlaying;
            return;
        }
        if (!audioSource.IsPlaying) SceneObject.Scene?.Pools.Release(SceneObject);
    }
}
