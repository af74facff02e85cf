namespace Kalvex.Platform.Audio;

/// <summary>A sound: its length, and for a sound device its mono samples.</summary>
public sealed class AudioClip : Asset
{
    /// <summary>A clip known only by its length, as game logic needs it.</summary>
    public AudioClip(string name, float length)
    {
        Name = name;
        Length = MathF.Max(0f, length);
    }

    /// <summary>A clip of mono samples from -1 to 1.</summary>
    public AudioClip(string name, float[] samples, int sampleRate)
    {
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
        Length = sampleRate > 0 ? samples.Length / (float)sampleRate : 0f;
    }

    /// <summary>Seconds.</summary>
    public float Length { get; }

    public float[]? Samples { get; }

    public int SampleRate { get; }
}
