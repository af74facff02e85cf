namespace Kalvex.Platform.Audio;

/// <summary>The engine's sound settings: the device, the global mute and the game's mixer.</summary>
public sealed class AudioSystem
{
    public IAudioDevice Device { get; set; } = NullAudioDevice.Instance;

    /// <summary>Silences every source; playing state still advances.</summary>
    public bool Mute { get; set; }

    /// <summary>The mixer the game's sound settings drive, for code that holds no reference to it; null until the executable sets it.</summary>
    public AudioMixer? Mixer { get; set; }
}
