namespace Kalvex.Platform.Audio;

/// <summary>
/// What makes sound. The engine keeps the playing state itself and tells the device what to play;
/// the device never decides when a sound has ended, so game logic runs the same without it.
/// </summary>
public interface IAudioDevice
{
    /// <summary>Starts a voice at the clip's beginning; returns its handle, 0 when nothing plays.</summary>
    int Start(AudioClip clip, float volume, bool loop);

    void Stop(int voice);

    void SetPaused(int voice, bool paused);

    void SetVolume(int voice, float volume);
}

/// <summary>No sound, as on a build machine or with sound switched off.</summary>
public sealed class NullAudioDevice : IAudioDevice
{
    public static readonly NullAudioDevice Instance = new();

    public int Start(AudioClip clip, float volume, bool loop) => 0;
    public void Stop(int voice) { }
    public void SetPaused(int voice, bool paused) { }
    public void SetVolume(int voice, float volume) { }
}
