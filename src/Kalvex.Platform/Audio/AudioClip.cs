namespace Kalvex.Platform.Audio;

/// <summary>A sound: its length, and for a sound device its mono samples.</summary>
public sealed class AudioClip : Asset
{
    private readonly float[]? _samples;
    private readonly Lazy<float[]>? _later;

    /// <summary>A clip known only by its length, as game logic needs it.</summary>
    public AudioClip(string name, float length)
    {
        Name = name;
        Length = MathF.Max(0f, length);
    }

    /// <summary>A clip of mono samples from -1 to 1.</summary>
    public AudioClip(string name, float[] samples, int sampleRate)
        : this(name, samples.Length, sampleRate)
    {
        _samples = samples;
    }

    /// <summary>
    /// A clip whose <paramref name="sampleCount"/> samples <paramref name="make"/> makes once, later: in
    /// <see cref="Prepare"/> on a worker thread, or at the first read of <see cref="Samples"/>, whichever
    /// comes first. A read while a worker is making them waits for that worker. The length is known at once.
    /// <paramref name="make"/> must not throw.
    /// </summary>
    public AudioClip(string name, int sampleCount, int sampleRate, Func<float[]> make)
        : this(name, sampleCount, sampleRate)
    {
        _later = new Lazy<float[]>(make, LazyThreadSafetyMode.ExecutionAndPublication);
    }

    private AudioClip(string name, int sampleCount, int sampleRate)
    {
        Name = name;
        SampleRate = sampleRate;
        Length = sampleRate > 0 ? sampleCount / (float)sampleRate : 0f;
    }

    /// <summary>Seconds.</summary>
    public float Length { get; }

    /// <summary>The samples; made now, on the calling thread, when no one has started making them yet.</summary>
    public float[]? Samples => _later != null ? _later.Value : _samples;

    public int SampleRate { get; }

    /// <summary>The samples are made, so reading them does not wait.</summary>
    public bool IsReady => _later == null || _later.IsValueCreated;

    /// <summary>Makes the samples if no one has (waiting when another thread is at it); for a worker thread.</summary>
    public void Prepare() => _ = Samples;
}
