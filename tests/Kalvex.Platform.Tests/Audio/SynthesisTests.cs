/*
 * Checks the samples that `SoundSynthesizer` renders for effects and music, and the envelope and
 * note patterns they are built from. Waveforms are not compared with stored data: pitch is
 * measured by counting sign changes, loudness by the peak within a range, and length by the number
 * of samples. Pattern and note tests call `NotePattern` directly, including the words it must
 * refuse. Rendering has to be repeatable, so equal descriptions are expected to give equal
 * samples, noise included.
 */
using Kalvex.Platform.Audio;

namespace Kalvex.Platform.Tests.Audio;

public class SynthesisTests
{
    private const int Rate = SoundSynthesizer.SampleRate;

    /// <summary>Sign changes in samples [from, to): twice the frequency per second for a tone.</summary>
    private static int ZeroCrossings(float[] samples, int from, int to)
    {
        var count = 0;
        // Starts one past `from` so that both samples of a pair lie in the range. Zero counts as
        // not negative, so a stretch of silence adds no crossings.
        for (var i = from + 1; i < to; i++)
            if ((samples[i - 1] < 0f) != (samples[i] < 0f)) count++;
        return count;
    }

    /// <summary>
    /// Largest distance from zero in samples [from, to), whatever the sign; 0 for an empty range.
    /// </summary>
    private static float Peak(float[] samples, int from, int to)
    {
        var peak = 0f;
        for (var i = from; i < to; i++) peak = MathF.Max(peak, MathF.Abs(samples[i]));
        return peak;
    }

    [Theory]
    [InlineData(Waveform.Square)]
    [InlineData(Waveform.Sine)]
    [InlineData(Waveform.Triangle)]
    [InlineData(Waveform.Saw)]
    [InlineData(Waveform.Noise)]
    public void EffectIsTheSameEveryTimeHasItsLengthAndStartsAndEndsSilent(Waveform wave)
    {
        var effect = new SoundEffect
        {
            Wave = wave, Frequency = 2000f, EndFrequency = 300f, Duration = 0.3f, Volume = 0.8f,
            Envelope = new Envelope(0f, 0.05f, 0.6f, 0f), // the shortest ramps still keep the ends quiet
        };

        var samples = SoundSynthesizer.Render(effect);

        Assert.Equal(SoundSynthesizer.Render(effect), samples);
        Assert.Equal((int)(0.3f * Rate), samples.Length);
        Assert.Equal(0f, samples[0]);
        // At volume 0.8 a square wave without a ramp would begin far above this limit.
        Assert.True(Peak(samples, 0, 4) < 0.1f, "starts with a click");
        Assert.True(Peak(samples, samples.Length - 4, samples.Length) < 0.1f, "ends with a click");
        Assert.True(Peak(samples, 0, samples.Length) > 0.4f, "is not silent");
    }

    [Fact]
    public void NoiseFollowsItsSeed()
    {
        var effect = new SoundEffect { Wave = Waveform.Noise, Frequency = 8000f, EndFrequency = 8000f, Duration = 0.1f, Seed = 3 };

        // The empty `with` makes a separate but equal description, so the noise must depend on the
        // seed and not on the object or on earlier renders.
        Assert.Equal(SoundSynthesizer.Render(effect), SoundSynthesizer.Render(effect with { }));
        Assert.NotEqual(SoundSynthesizer.Render(effect), SoundSynthesizer.Render(effect with { Seed = 4 }));
    }

    [Theory]
    [InlineData(SweepCurve.Exponential)]
    [InlineData(SweepCurve.Linear)]
    public void RisingSweepCrossesZeroMoreAndMoreOften(SweepCurve curve)
    {
        var samples = SoundSynthesizer.Render(new SoundEffect
        {
            Wave = Waveform.Sine, Frequency = 200f, EndFrequency = 2000f, Sweep = curve, Duration = 1f, Volume = 1f,
        });

        // Equal quarters make the counts comparable; up to three samples at the end are left out.
        var quarter = samples.Length / 4;
        var counts = Enumerable.Range(0, 4).Select(q => ZeroCrossings(samples, q * quarter, (q + 1) * quarter)).ToList();
        Assert.True(counts[0] < counts[1] && counts[1] < counts[2] && counts[2] < counts[3], string.Join(", ", counts));
        // Near the start the tone is close to 200 Hz: about 400 crossings a second.
        Assert.InRange(ZeroCrossings(samples, 0, Rate / 20), 18, 40);
    }

    [Fact]
    public void ArpeggioStepsThePitch()
    {
        // Offsets are in semitones, so 12 doubles 400 Hz to 800. The step is half the duration, so
        // each pitch sounds once and fills one half.
        var samples = SoundSynthesizer.Render(new SoundEffect
        {
            Wave = Waveform.Sine, Frequency = 400f, EndFrequency = 400f, Duration = 0.5f, Volume = 1f,
            Arpeggio = new[] { 0f, 12f }, ArpeggioStep = 0.25f,
        });

        var half = samples.Length / 2;
        Assert.InRange(ZeroCrossings(samples, 0, half), 195, 205);          // 400 Hz for 0.25 s
        Assert.InRange(ZeroCrossings(samples, half, samples.Length), 395, 405); // an octave up
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.05f, 0.5f)]    // half way up the attack
    [InlineData(0.1f, 1f)]       // the peak
    [InlineData(0.2f, 0.75f)]    // half way down the decay
    [InlineData(0.5f, 0.5f)]     // sustain
    [InlineData(0.9f, 0.5f)]     // release starts
    [InlineData(0.95f, 0.25f)]
    [InlineData(1f, 0f)]
    public void EnvelopeRisesDecaysHoldsAndReleases(float time, float expected)
    {
        // With a length of 1 s the release starts at 0.9 s. The decay falls from 1 at 0.1 s to 0.5
        // at 0.3 s, which gives 0.75 at 0.2 s; half way through the release 0.25 is left.
        var envelope = new Envelope(Attack: 0.1f, Decay: 0.2f, Sustain: 0.5f, Release: 0.1f);
        Assert.Equal(expected, envelope.Level(time, length: 1f), 1e-4f);
    }

    [Theory]
    [InlineData(120, 4, true, "C4 - . E4", 2, 1.0f)]   // 8 steps of 1/8 s
    [InlineData(60, 2, true, "C4 . . .", 1, 2.0f)]     // 4 steps of 1/2 s, trailing rests kept
    [InlineData(60, 2, false, "C4 - . .", 1, 1.0f)]    // not looping: ends after the held note
    [InlineData(150, 4, true, "C4 | E4 | G4 | C5", 4, 1.6f)] // bar lines take no time
    public void MusicLengthFollowsTempoAndPattern(float tempo, int stepsPerBeat, bool loop, string pattern, int repeat, float seconds)
    {
        // A step lasts 60 / tempo / stepsPerBeat seconds. In the first row that is 0.125 s, and 4
        // steps × 2 repeats make 1 s. Rests at the end count only when the piece loops, as they
        // keep the beat before the next round.
        var music = new Music
        {
            Tempo = tempo, StepsPerBeat = stepsPerBeat, Loop = loop,
            Tracks = new[] { new MusicTrack { Pattern = NotePattern.Parse(pattern, out _)!, Repeat = repeat } },
        };

        Assert.Equal((int)MathF.Round(seconds * Rate), SoundSynthesizer.Render(music).Length);
    }

    [Fact]
    public void ShorterTracksCycleUnderTheLongestOne()
    {
        // One beat of 1/4 s per step: the long track plays once, the short one four times.
        var music = new Music
        {
            Tempo = 240, StepsPerBeat = 1,
            Tracks = new[]
            {
                new MusicTrack { Pattern = NotePattern.Parse(". . . . . . . .", out _)! },
                new MusicTrack { Wave = Waveform.Sine, Pattern = NotePattern.Parse("A4 .", out _)! },
            },
        };

        var samples = SoundSynthesizer.Render(music);
        var step = Rate / 4;
        Assert.Equal(2 * Rate, samples.Length);
        for (var s = 0; s < 8; s++)
        {
            // The bounds are computed from `s` each time, not by adding up `step`, so a rate that
            // four does not divide causes no drift. The sample on the boundary is skipped. Odd
            // steps must be exactly 0, so no note may ring on into its rest.
            var peak = Peak(samples, s * Rate / 4 + 1, (s + 1) * Rate / 4);
            if (s % 2 == 0) Assert.True(peak > 0.1f, $"step {s} is silent");
            else Assert.Equal(0f, peak);
        }
        // 440 Hz crosses zero 880 times a second, or 220 times in this step.
        Assert.InRange(ZeroCrossings(samples, 0, step), 215, 225); // A4 for a quarter second
    }

    [Theory]
    [InlineData("A4", 440f)]
    [InlineData("C4", 261.626f)]
    [InlineData("F#3", 184.997f)]
    [InlineData("Bb5", 932.328f)]
    [InlineData("C0", 16.352f)]
    [InlineData("B8", 7902.13f)]
    public void NoteNamesGiveTheirFrequency(string name, float hertz)
    {
        Assert.True(NotePattern.TryFrequency(name, out var frequency));
        // Pitches are equal-tempered from A4 = 440 Hz: C4 lies nine semitones lower, 440 ×
        // 2^(-9/12) = 261.626. The tolerance grows with the pitch, so low and high notes are held
        // to the same accuracy.
        Assert.Equal(hertz, frequency, hertz * 1e-4f);
    }

    /// <summary>
    /// A note is a capital letter from A to G, an optional sign and a single octave digit from 0 to
    /// 8. A missing octave is refused too, not filled in.
    /// </summary>
    [Theory]
    [InlineData("H4")]
    [InlineData("c4")]
    [InlineData("C9")]
    [InlineData("C#")]
    [InlineData("C-1")]
    [InlineData("C44")]
    public void OtherWordsAreNoNotes(string name) => Assert.False(NotePattern.TryFrequency(name, out _));

    [Fact]
    public void PatternStepsHoldsAndRests()
    {
        var pattern = NotePattern.Parse("C4 - - . | E4 G4 -", out var error)!;

        Assert.Null(error);
        Assert.Equal(7, pattern.Steps);
        // `Step` counts from 0 and `Length` includes the holds: C4 and two holds take steps 0 to
        // 2, the rest takes step 3, and the bar line takes none.
        Assert.Equal(new[] { (0, 3), (4, 1), (5, 2) }, pattern.Notes.Select(n => (n.Step, n.Length)));
    }

    /// <summary>
    /// A hold needs a note or another hold right before it, so one after a rest is refused.
    /// Messages count steps from 1, unlike `Step`.
    /// </summary>
    [Theory]
    [InlineData("- C4", "'-' at step 1 holds no note")]
    [InlineData("C4 . -", "'-' at step 3 holds no note")]
    [InlineData("C4 Q4", "'Q4' at step 2 is not a note")]
    [InlineData(" | ", "the pattern has no steps")]
    public void BadPatternsSayWhere(string text, string message)
    {
        // A failed parse returns null and sets the error; a good one leaves the error null.
        Assert.Null(NotePattern.Parse(text, out var error));
        Assert.Contains(message, error);
    }
}
