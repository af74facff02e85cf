namespace Kalvex.Platform.Audio;

/// <summary>
/// Turns sound descriptions into mono samples. The same description always gives the same samples:
/// noise comes from a seeded generator and every note starts at phase zero.
/// </summary>
public static class SoundSynthesizer
{
    public const int SampleRate = 22050;

    /// <summary>How many samples <see cref="Render(SoundEffect)"/> makes, known without making them.</summary>
    public static int SampleCount(SoundEffect effect) => (int)MathF.Round(effect.Duration * SampleRate);

    /// <summary>How many samples <see cref="Render(Music)"/> makes, known without making them.</summary>
    public static int SampleCount(Music music) => SampleCount(music, LengthOfClipInSteps(music));

    public static float[] Render(SoundEffect effect)
    {
        var samples = new float[SampleCount(effect)];
        var oscillator = new Oscillator(effect.Seed);
        for (var i = 0; i < samples.Length; i++)
        {
            var time = i / (float)SampleRate;
            var progress = time / effect.Duration;
            var frequency = Sweep(effect.Frequency, effect.EndFrequency, progress, effect.Sweep);
            var semitones = ArpeggioOffset(effect, time);
            if (effect.VibratoDepth != 0f) semitones += effect.VibratoDepth * MathF.Sin(2f * MathF.PI * effect.VibratoRate * time);
            if (semitones != 0f) frequency *= MathF.Pow(2f, semitones / 12f);
            var level = effect.Envelope.Level(time, effect.Duration) * effect.Volume;
            samples[i] = Math.Clamp(oscillator.Next(effect.Wave, effect.Duty, frequency) * level, -1f, 1f);
        }
        return samples;
    }

    public static float[] Render(Music music)
    {
        var stepSamples = music.StepSeconds * SampleRate;
        var steps = LengthOfClipInSteps(music);
        var samples = new float[SampleCount(music, steps)];
        foreach (var track in music.Tracks)
        {
            var pattern = track.Pattern;
            for (var start = 0; start < steps; start += pattern.Steps)
            {
                foreach (var note in pattern.Notes)
                {
                    var first = start + note.Step;
                    if (first >= steps) break;
                    var length = Math.Min(note.Length, steps - first);
                    AddNote(samples, track, note.Frequency, (int)MathF.Round(first * stepSamples), (int)MathF.Round((first + length) * stepSamples));
                }
            }
        }
        for (var i = 0; i < samples.Length; i++) samples[i] = Math.Clamp(samples[i], -1f, 1f);
        return samples;
    }

    /// <summary>Steps of the longest track: its pattern times its repeats.</summary>
    public static int LengthInSteps(Music music)
    {
        var steps = 0;
        foreach (var track in music.Tracks) steps = Math.Max(steps, track.Pattern.Steps * track.Repeat);
        return steps;
    }

    /// <summary>A looping piece keeps its trailing rests, so its repeats stay on the beat.</summary>
    private static int LengthOfClipInSteps(Music music) => music.Loop ? LengthInSteps(music) : LastNoteEnd(music);

    private static int SampleCount(Music music, int steps) => (int)MathF.Round(steps * (music.StepSeconds * SampleRate));

    private static int LastNoteEnd(Music music)
    {
        var length = LengthInSteps(music);
        var end = 0;
        foreach (var track in music.Tracks)
        {
            var pattern = track.Pattern;
            for (var start = 0; start < length; start += pattern.Steps)
                foreach (var note in pattern.Notes)
                    if (start + note.Step < length) end = Math.Max(end, Math.Min(start + note.Step + note.Length, length));
        }
        return end;
    }

    private static void AddNote(float[] samples, MusicTrack track, float frequency, int from, int to)
    {
        var oscillator = new Oscillator(track.Seed + from);
        var length = (to - from) / (float)SampleRate;
        for (var i = from; i < to; i++)
        {
            var time = (i - from) / (float)SampleRate;
            var pitch = track.Bend == 0f ? frequency : frequency * MathF.Pow(2f, track.Bend * time / length / 12f);
            samples[i] += oscillator.Next(track.Wave, track.Duty, pitch) * track.Envelope.Level(time, length) * track.Volume;
        }
    }

    private static float Sweep(float from, float to, float progress, SweepCurve curve) =>
        curve == SweepCurve.Linear || from <= 0f || to <= 0f
            ? from + (to - from) * progress
            : from * MathF.Pow(to / from, progress);

    private static float ArpeggioOffset(SoundEffect effect, float time)
    {
        var steps = effect.Arpeggio;
        if (steps.Count == 0 || effect.ArpeggioStep <= 0f) return 0f;
        return steps[Math.Min((int)(time / effect.ArpeggioStep), steps.Count - 1)];
    }

    /// <summary>One wave generator with its phase and noise state.</summary>
    private struct Oscillator(int seed)
    {
        private double _phase;
        private uint _noise = (uint)seed * 2654435761u | 1u;
        private float _held;

        /// <summary>The wave's value now, then one sample on. Every wave but the square starts at zero.</summary>
        public float Next(Waveform wave, float duty, float frequency)
        {
            var p = (float)_phase;
            var step = frequency / (float)SampleRate;
            var value = wave switch
            {
                Waveform.Square => (p < duty ? 1f : -1f) + Blep(p, step) - Blep(Wrap(p - duty), step),
                Waveform.Sine => MathF.Sin(2f * MathF.PI * p),
                Waveform.Triangle => p < 0.25f ? 4f * p : p < 0.75f ? 2f - 4f * p : 4f * p - 4f,
                Waveform.Saw => (p < 0.5f ? 2f * p : 2f * p - 2f) - Blep(Wrap(p + 0.5f), step),
                _ => _held,
            };
            _phase += step;
            if (_phase >= 1.0)
            {
                _phase -= Math.Floor(_phase);
                if (wave == Waveform.Noise) _held = NextNoise();
            }
            return value;
        }

        /// <summary>
        /// Rounds off a jump of the wave at phase 0 over the samples next to it (a polynomial band-limited
        /// step), so that high notes do not fold back as harsh tones below them.
        /// </summary>
        private static float Blep(float phase, float step)
        {
            if (phase < step)
            {
                var t = phase / step;
                return t + t - t * t - 1f;
            }
            if (phase > 1f - step)
            {
                var t = (phase - 1f) / step;
                return t * t + t + t + 1f;
            }
            return 0f;
        }

        private static float Wrap(float phase) => phase - MathF.Floor(phase);

        // xorshift32: fast, and the same sequence on every machine.
        private float NextNoise()
        {
            _noise ^= _noise << 13;
            _noise ^= _noise >> 17;
            _noise ^= _noise << 5;
            return _noise / (float)uint.MaxValue * 2f - 1f;
        }
    }
}
