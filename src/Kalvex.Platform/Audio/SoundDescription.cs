namespace Kalvex.Platform.Audio;

public enum Waveform
{
    Square,
    Sine,
    Triangle,
    Saw,
    /// <summary>Random levels held for one period of the frequency, as old sound chips made noise.</summary>
    Noise,
}

public enum SweepCurve
{
    /// <summary>Equal musical steps per second: the pitch changes by the same ratio each moment.</summary>
    Exponential,
    Linear,
}

/// <summary>
/// Loudness over a sound of a given length: rises over <see cref="Attack"/> seconds, falls over
/// <see cref="Decay"/> seconds to <see cref="Sustain"/> (0 to 1), and fades out over the last
/// <see cref="Release"/> seconds, so it starts and ends at zero. Ramps shorter than
/// <see cref="ShortestRamp"/> are lengthened to it, which keeps clicks out.
/// </summary>
public readonly record struct Envelope(float Attack, float Decay, float Sustain, float Release)
{
    public const float ShortestRamp = 0.002f;

    public static readonly Envelope Default = new(0.005f, 0.05f, 0.7f, 0.03f);

    public float Level(float time, float length)
    {
        var attack = MathF.Max(Attack, ShortestRamp);
        float level;
        if (time < attack) level = time / attack;
        else if (time < attack + Decay) level = 1f - (1f - Sustain) * (time - attack) / Decay;
        else level = Sustain;
        var release = Math.Clamp((length - time) / MathF.Max(Release, ShortestRamp), 0f, 1f);
        return Math.Clamp(level * release, 0f, 1f);
    }
}

/// <summary>A sound effect: one tone or noise with a pitch sweep, an envelope and optional vibrato and arpeggio.</summary>
public sealed record SoundEffect
{
    public Waveform Wave { get; init; } = Waveform.Square;

    /// <summary>Fraction of a square wave's period spent high.</summary>
    public float Duty { get; init; } = 0.5f;

    /// <summary>Hz at the start; for noise, how often a new random level is drawn.</summary>
    public float Frequency { get; init; } = 440f;

    /// <summary>Hz at the end; equal to <see cref="Frequency"/> for a steady pitch.</summary>
    public float EndFrequency { get; init; } = 440f;

    public SweepCurve Sweep { get; init; } = SweepCurve.Exponential;
    public Envelope Envelope { get; init; } = Envelope.Default;

    /// <summary>Seconds.</summary>
    public float Duration { get; init; }

    /// <summary>Peak amplitude, 0 to 1.</summary>
    public float Volume { get; init; } = 0.5f;

    public float VibratoRate { get; init; }

    /// <summary>Semitones either way.</summary>
    public float VibratoDepth { get; init; }

    /// <summary>Semitone offsets played one after another, each for <see cref="ArpeggioStep"/> seconds; the last one holds.</summary>
    public IReadOnlyList<float> Arpeggio { get; init; } = Array.Empty<float>();

    public float ArpeggioStep { get; init; }

    /// <summary>Seed of the noise, so that a noise effect sounds the same every time it is made.</summary>
    public int Seed { get; init; } = 1;
}

/// <summary>A piece of music: tracks of note patterns played together at one tempo.</summary>
public sealed record Music
{
    /// <summary>Beats per minute.</summary>
    public float Tempo { get; init; } = 120f;

    /// <summary>Pattern steps per beat: 4 makes each step a sixteenth note in 4/4.</summary>
    public int StepsPerBeat { get; init; } = 4;

    /// <summary>True keeps the full length, trailing rests too, so that repetitions keep the beat; false ends after the last note.</summary>
    public bool Loop { get; init; } = true;

    public IReadOnlyList<MusicTrack> Tracks { get; init; } = Array.Empty<MusicTrack>();

    public float StepSeconds => 60f / (Tempo * StepsPerBeat);
}

/// <summary>One voice of a piece of music.</summary>
public sealed record MusicTrack
{
    public Waveform Wave { get; init; } = Waveform.Square;
    public float Duty { get; init; } = 0.5f;
    public float Volume { get; init; } = 0.25f;

    /// <summary>Applied to every note over the note's own length.</summary>
    public Envelope Envelope { get; init; } = Envelope.Default;

    /// <summary>Semitones each note glides by over its length (a falling bend makes a drum out of a tone).</summary>
    public float Bend { get; init; }

    public required NotePattern Pattern { get; init; }

    /// <summary>How many times the pattern plays before it starts to cycle; the longest track sets the length of the piece.</summary>
    public int Repeat { get; init; } = 1;

    public int Seed { get; init; } = 1;
}
