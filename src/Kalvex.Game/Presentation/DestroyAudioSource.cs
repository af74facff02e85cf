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

    /// <summary>The source's count of started sounds when this use began.</summary>
    private int startsBefore;

    protected override void OnStart()
    {
        audioSource = GetComponent<AudioSource>();
        if (audioSource == null) Engine?.Log.Info($"{Name} please add an AudioSource");
    }

    /// <summary>A reused sound waits to be played again.</summary>
    public void OnTakenFromPool()
    {
        startedPlay = false;
        startsBefore = audioSource?.Starts ?? 0;
    }

    protected override void OnUpdate()
    {
        if (audioSource == null) return;
        if (!startedPlay)
        {
            // Counted, not only seen playing: a sound shorter than a frame is over by now.
            startedPlay = audioSource.Starts > startsBefore;
            if (!startedPlay) return;
        }
        if (!audioSource.IsPlaying) SceneObject.Scene?.Pools.Release(SceneObject);
    }
}
