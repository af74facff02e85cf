namespace Kalvex.Platform.Audio;

/// <summary>A note of a pattern: where it starts and how long it lasts, in steps.</summary>
public readonly record struct Note(int Step, int Length, float Frequency);

/// <summary>
/// A line of music written as text, one step per word: a note name with its octave ("C4", "F#3",
/// "Bb5"), "-" to hold the note before for another step, or "." for a step of silence. "|" may
/// separate bars and is skipped. A4 is 440 Hz.
/// </summary>
public sealed class NotePattern
{
    public const string Hold = "-";
    public const string Rest = ".";
    public const string BarLine = "|";

    private static readonly int[] Semitones = { 9, 11, 0, 2, 4, 5, 7 }; // A B C D E F G

    private NotePattern(List<Note> notes, int steps)
    {
        Notes = notes;
        Steps = steps;
    }

    public IReadOnlyList<Note> Notes { get; }
    public int Steps { get; }

    /// <summary>Reads a pattern; null with <paramref name="error"/> saying which word is wrong.</summary>
    public static NotePattern? Parse(string text, out string? error)
    {
        var notes = new List<Note>();
        var step = 0;
        var sounding = false;
        foreach (var word in text.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries))
        {
            if (word == BarLine) continue;
            if (word == Hold)
            {
                if (!sounding)
                {
                    error = $"'{Hold}' at step {step + 1} holds no note";
                    return null;
                }
                var last = notes[^1];
                notes[^1] = last with { Length = last.Length + 1 };
            }
            else if (word == Rest) sounding = false;
            else if (TryFrequency(word, out var frequency))
            {
                notes.Add(new Note(step, 1, frequency));
                sounding = true;
            }
            else
            {
                error = $"'{word}' at step {step + 1} is not a note (such as C4, F#3, Bb5), '{Hold}' or '{Rest}'";
                return null;
            }
            step++;
        }
        error = step == 0 ? "the pattern has no steps" : null;
        return error == null ? new NotePattern(notes, step) : null;
    }

    /// <summary>The frequency of a note name such as "C4", "F#3" or "Bb5" (octaves 0 to 8).</summary>
    public static bool TryFrequency(string name, out float frequency)
    {
        frequency = 0f;
        if (name.Length < 2 || name[0] < 'A' || name[0] > 'G') return false;
        var semitone = Semitones[name[0] - 'A'];
        var i = 1;
        if (name[i] == '#') { semitone++; i++; }
        else if (name[i] == 'b') { semitone--; i++; }
        if (i != name.Length - 1 || name[i] < '0' || name[i] > '8') return false;
        var midi = (name[i] - '0' + 1) * 12 + semitone;
        frequency = 440f * MathF.Pow(2f, (midi - 69) / 12f);
        return true;
    }
}
