using Kalvex.Platform.Audio;

namespace Kalvex.Game.Tests.Presentation;

/// <summary>A silent sound device that notes the name of every clip it is asked to start.</summary>
internal sealed class StartedClips : IAudioDevice
{
    private int _lastVoice;

    public List<string> Names { get; } = new();

    public int Start(AudioClip clip, float volume, bool loop)
    {
        Names.Add(clip.Name);
        return ++_lastVoice;
    }

    public void Stop(int voice) { }
    public void SetPaused(int voice, bool paused) { }
    public void SetVolume(int voice, float volume) { }
}
