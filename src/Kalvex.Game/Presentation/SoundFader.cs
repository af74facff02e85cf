using System.Collections;
using Kalvex.Platform;
using Kalvex.Platform.Audio;
using Kalvex.Platform.Physics;

namespace Kalvex.Game.Presentation;

/// <summary>
/// Fades an audio source in or out over <see cref="FadeTime"/>, once in its lifetime, when any
/// collider enters its trigger area or when code asks.
/// </summary>
public sealed class SoundFader : Component
{
    public enum Fade
    {
        FadeIn = 0,
        FadeOut = 1,
        // Fades to silence like FadeOut but leaves the source playing.
        FadeInOut = 2,
    }

    public enum FadeBy
    {
        TriggerEvent = 0,
        Code = 1,
    }

    public AudioSource? SoundSource;

    /// <summary>Seconds.</summary>
    public float FadeTime;

    /// <summary>0 to 1: the volume a fade-in heads for.</summary>
    public float LastVolume;

    public Fade FadeType;

    /// <summary>What starts the fade.</summary>
    public FadeBy _FadeBy;

    private bool actionStarted;
    private float startVolume;

    /// <summary>Starts a code-driven fader that has not acted yet; false otherwise, and for a fader without a source.</summary>
    public bool FadeByCode()
    {
        if (_FadeBy != FadeBy.Code || actionStarted || SoundSource == null) return false;
        StartFade(SoundSource);
        return true;
    }

    protected override void OnStart()
    {
        actionStarted = false;
        if (SoundSource == null) Engine?.Log.Info($"{Name} please set the SoundSource");
    }

    protected override void OnTriggerEnter(Collider2D other)
    {
        if (_FadeBy == FadeBy.TriggerEvent && !actionStarted && SoundSource != null) StartFade(SoundSource);
    }

    private void StartFade(AudioSource source)
    {
        startVolume = source.Volume;
        StartRoutine(FadeRoutine(source, FadeType));
        actionStarted = true;
    }

    /// <summary>Runs on unpaused and paused frames alike; the volume ends one step short of the target.</summary>
    private IEnumerator FadeRoutine(AudioSource source, Fade fade)
    {
        var target = 0f;
        if (fade == Fade.FadeIn)
        {
            source.Play();
            target = LastVolume;
        }
        var elapsed = 0f;
        while (elapsed < FadeTime)
        {
            source.Volume = startVolume + (target - startVolume) * elapsed / FadeTime;
            elapsed += Engine!.Time.DeltaTime;
            yield return null;
        }
        if (fade == Fade.FadeOut) source.Stop();
    }
}
