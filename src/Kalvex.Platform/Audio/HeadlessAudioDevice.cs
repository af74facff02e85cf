namespace Kalvex.Platform.Audio;

/// <summary>
/// A silent sound device that keeps what a real one would be playing: each voice's clip, the volume
/// it was last given (source volume × mixer gain, as heard), looping and pause. A test reads it to
/// check what the player would hear.
/// </summary>
public sealed class HeadlessAudioDevice : IAudioDevice
{
    private readonly List<HeadlessVoice> _voices = new();
    private int _lastVoice;

    /// <summary>The voices playing or paused now, oldest first; a stopped voice is gone.</summary>
    public IReadOnlyList<HeadlessVoice> Voices => _voices;

    /// <summary>The oldest voice of the clip named <paramref name="clipName"/>; null when none plays.</summary>
    public HeadlessVoice? Find(string clipName)
    {
        foreach (var voice in _voices)
            if (voice.Clip.Name == clipName) return voice;
        return null;
    }

    public int Start(AudioClip clip, float volume, bool loop)
    {
        var voice = new HeadlessVoice(++_lastVoice, clip, loop) { Volume = volume };
        _voices.Add(voice);
        return voice.Id;
    }

    public void Stop(int voice)
    {
        var i = IndexOf(voice);
        if (i >= 0) _voices.RemoveAt(i);
    }

    public void SetPaused(int voice, bool paused)
    {
        var i = IndexOf(voice);
        if (i >= 0) _voices[i].Paused = paused;
    }

    public void SetVolume(int voice, float volume)
    {
        var i = IndexOf(voice);
        if (i >= 0) _voices[i].Volume = volume;
    }

    private int IndexOf(int voice)
    {
        for (var i = 0; i < _voices.Count; i++)
            if (_voices[i].Id == voice) return i;
        return -1;
    }
}

/// <summary>One voice of a <see cref="HeadlessAudioDevice"/>.</summary>
public sealed class HeadlessVoice(int id, AudioClip clip, bool loop)
{
    public int Id { get; } = id;
    public AudioClip Clip { get; } = clip;
    public bool Loop { get; } = loop;

    /// <summary>0 to 1: what the voice is heard at.</summary>
    public float Volume { get; internal set; }

    public bool Paused { get; internal set; }
}
