/*
 * Load parses one JSON file, Read decides between music and an effect, and the ReadX methods turn
 * settings into the plain records that SoundSynthesizer renders. Mistakes in the settings are not
 * thrown: they are added to the file's shared problem list, and Read compares its count before and
 * after to decide whether a clip may be made. The clip gets its length at once, while its samples
 * come from a closure over the finished record. Load then passes the clip to the start-synthesis
 * callback and returns it for registration.
 */
using System.Text.Json;
using Kalvex.Platform.Content;

namespace Kalvex.Platform.Audio;

/// <summary>
/// Sound descriptions in sounds/*.json, made into clips named after their files. A file with
/// "tracks" is music, any other an effect (docs/audio.md lists the settings). A file with any
/// problem gives no clip, so a mistake is heard as silence rather than as a wrong sound. Loading
/// only reads the descriptions; each clip's samples are synthesized on a worker thread straight
/// after, or by whoever reads them first (see <see cref="AudioClip.Samples"/>).
/// </summary>
public sealed class SoundLoader : IAssetLoader
{
    public const string SoundsFolder = "sounds";

    /// <summary>
    /// Static fields initialize in the order they are written, so this array must stay above the
    /// two that spread it; below them it would still be null and the type would fail to initialize.
    /// </summary>
    private static readonly string[] EnvelopeSettings = { "attack", "decay", "sustain", "release" };
    private static readonly string[] EffectSettings =
        [.. EnvelopeSettings, "wave", "duty", "frequency", "endFrequency", "sweep", "duration", "volume", "vibrato", "arpeggio", "seed"];
    private static readonly string[] MusicSettings = { "tempo", "stepsPerBeat", "loop", "tracks" };
    private static readonly string[] TrackSettings = [.. EnvelopeSettings, "wave", "duty", "volume", "bend", "pattern", "repeat", "seed"];
    private static readonly string[] VibratoSettings = { "rate", "depth" };
    private static readonly string[] ArpeggioSettings = { "semitones", "step" };

    private static readonly Dictionary<string, Waveform> Waves = new()
    {
        ["square"] = Waveform.Square,
        ["sine"] = Waveform.Sine,
        ["triangle"] = Waveform.Triangle,
        ["saw"] = Waveform.Saw,
        ["noise"] = Waveform.Noise,
    };

    private static readonly Dictionary<string, SweepCurve> Sweeps = new()
    {
        ["exponential"] = SweepCurve.Exponential,
        ["linear"] = SweepCurve.Linear,
    };

    private const float MaxFrequency = 20000f;
    /// <summary>
    /// Bounds an effect's duration, and also envelope times and the arpeggio step.
    /// </summary>
    private const float MaxSeconds = 120f;
    private const float MaxMusicSeconds = 600f;

    private readonly Log _log;
    private readonly Action<AudioClip> _startSynthesis;

    /// <summary>Synthesis failures are logged to <paramref name="log"/>, from whichever thread synthesizes.</summary>
    public SoundLoader(Log log) : this(log, SynthesizeInBackground)
    {
    }

    /// <summary>Each new clip is handed to <paramref name="startSynthesis"/>; tests hold it back.</summary>
    internal SoundLoader(Log log, Action<AudioClip> startSynthesis)
    {
        _log = log;
        _startSynthesis = startSynthesis;
    }

    public string Folder => SoundsFolder;
    public string Extension => ".json";

    public IReadOnlyList<Asset> Load(AssetFile file)
    {
        // The document is disposed when Load returns, and its elements are unusable after that.
        // Synthesis can run later, so the render closures may capture only the finished
        // SoundEffect or Music, never a JsonElement.
        using var document = ContentJson.Load(file.FullPath, file.Problems);
        if (document == null) return Array.Empty<Asset>();
        var clip = Read(file, document.RootElement);
        if (clip == null) return Array.Empty<Asset>();
        _startSynthesis(clip);
        return new Asset[] { clip };
    }

    /// <summary>
    /// A clip whose samples <paramref name="render"/> makes when first needed. A failure is one log
    /// line and leaves the clip silent at its full length, so game logic timed by it is unchanged.
    /// </summary>
    internal AudioClip Clip(string name, string file, int sampleCount, Func<float[]> render) =>
        new(name, sampleCount, SoundSynthesizer.SampleRate, () =>
        {
            // The render may run on a pool thread, where an escaping exception would end the
            // process, so every exception type is caught here.
            try
            {
                return render();
            }
            catch (Exception e)
            {
                _log.Error($"{file}: cannot synthesize the sound, it stays silent: {e.GetType().Name}: {e.Message}");
                return Array.Empty<float>();
            }
        });

    /// <summary>
    /// The clip is passed as state, so the static lambda needs no closure. With preferLocal false
    /// the work goes to the pool's global queue.
    /// </summary>
    private static void SynthesizeInBackground(AudioClip clip) =>
        ThreadPool.UnsafeQueueUserWorkItem(static c => c.Prepare(), clip, preferLocal: false);

    private AudioClip? Read(AssetFile file, JsonElement root)
    {
        var problems = file.Problems;
        // Compared with the later count instead of testing for an empty list, so only problems
        // found while reading the settings reject the clip here.
        var before = problems.Items.Count;
        // TryGetProperty throws on anything but an object, hence the kind check first. The mere
        // presence of "tracks" selects music, even if its value is no list; ReadMusic then reports
        // that.
        var isMusic = root.ValueKind == JsonValueKind.Object && root.TryGetProperty("tracks", out _);
        var settings = JsonSettings.Open(root, "$", problems, isMusic ? MusicSettings : EffectSettings);
        if (settings is not { } s) return null;
        if (isMusic)
        {
            var music = ReadMusic(s, problems);
            // Must come before the length is computed: ReadMusic returns a piece even after
            // problems, possibly with tracks left out.
            if (problems.Items.Count != before) return null;
            // Pattern length, repeats and tempo are limited separately at most, so only their
            // combined length can be checked. At tempo 120 with 4 steps per beat a step lasts
            // 0.125 s; a looping 16-step pattern repeated 4 times gives 64 steps, 8 s or 176400
            // samples.
            var count = SoundSynthesizer.SampleCount(music);
            var seconds = count / (float)SoundSynthesizer.SampleRate;
            if (seconds > MaxMusicSeconds)
            {
                problems.Add("$", $"the piece lasts {seconds:0} s; at most {MaxMusicSeconds:0} s");
                return null;
            }
            return Clip(file.Name, file.Problems.File, count, () => SoundSynthesizer.Render(music));
        }
        var effect = ReadEffect(s, problems);
        return problems.Items.Count == before && effect != null
            ? Clip(file.Name, file.Problems.File, SoundSynthesizer.SampleCount(effect), () => SoundSynthesizer.Render(effect))
            : null;
    }

    private static SoundEffect? ReadEffect(JsonSettings s, ContentProblems problems)
    {
        // A missing duration does not stop the reading, so the other settings are still checked in
        // the same load; the null is returned only at the end.
        var duration = s.RequiredNumber("duration", 0.01f, MaxSeconds);
        // Read ahead of the record because it is also the default of "endFrequency": a file with
        // only "frequency" 880 holds 880 Hz instead of sliding to 440.
        var frequency = s.Number("frequency", 440f, 1f, MaxFrequency);
        var effect = new SoundEffect
        {
            Wave = s.Choice("wave", Waveform.Square, Waves),
            Duty = s.Number("duty", 0.5f, 0.01f, 0.99f),
            Frequency = frequency,
            EndFrequency = s.Number("endFrequency", frequency, 1f, MaxFrequency),
            Sweep = s.Choice("sweep", SweepCurve.Exponential, Sweeps),
            Envelope = ReadEnvelope(s),
            Duration = duration ?? 0f,
            Volume = s.Number("volume", 0.5f, 0f, 1f),
            Seed = s.Integer("seed", 1, int.MinValue, int.MaxValue),
        };
        // An empty "vibrato" object still turns vibrato on, with rate 6 and depth 0.5. Without the
        // setting the depth stays 0 and the synthesizer skips it.
        if (s.TryGet("vibrato", out var vibratoElement) && JsonSettings.Open(vibratoElement, s.PathOf("vibrato"), problems, VibratoSettings) is { } vibrato)
            effect = effect with { VibratoRate = vibrato.Number("rate", 6f, 0f, 100f), VibratoDepth = vibrato.Number("depth", 0.5f, 0f, 24f) };
        // With semitones [0, 4, 7] and step 0.05, the time 0.12 s falls in entry 2, so the offset
        // is 7 and stays there to the end.
        if (s.TryGet("arpeggio", out var arpeggioElement) && JsonSettings.Open(arpeggioElement, s.PathOf("arpeggio"), problems, ArpeggioSettings) is { } arpeggio)
            effect = effect with { Arpeggio = ReadSemitones(arpeggio, problems), ArpeggioStep = arpeggio.RequiredNumber("step", 0.001f, MaxSeconds) ?? 0f };
        return duration == null ? null : effect;
    }

    private static Music ReadMusic(JsonSettings s, ContentProblems problems)
    {
        var tracks = new List<MusicTrack>();
        s.TryGet("tracks", out var list);
        // The kind is tested first because GetArrayLength throws on anything but an array.
        if (list.ValueKind != JsonValueKind.Array || list.GetArrayLength() == 0) s.Problem("tracks", "expected a list of one or more tracks");
        else
        {
            var i = 0;
            foreach (var entry in list.EnumerateArray())
            {
                // The index advances for rejected entries too, so a problem's path gives the
                // position in the file, not in the list of accepted tracks.
                var path = ContentJson.Index(s.PathOf("tracks"), i++);
                if (JsonSettings.Open(entry, path, problems, TrackSettings) is { } track && ReadTrack(track, problems) is { } read) tracks.Add(read);
            }
        }
        return new Music
        {
            Tempo = s.Number("tempo", 120f, 20f, 400f),
            StepsPerBeat = s.Integer("stepsPerBeat", 4, 1, 16),
            Loop = s.Flag("loop", true),
            Tracks = tracks,
        };
    }

    private static MusicTrack? ReadTrack(JsonSettings s, ContentProblems problems)
    {
        // A track cannot exist without its pattern, so its other settings are read only once the
        // pattern is valid.
        var pattern = ReadPattern(s, problems);
        if (pattern == null) return null;
        return new MusicTrack
        {
            Wave = s.Choice("wave", Waveform.Square, Waves),
            Duty = s.Number("duty", 0.5f, 0.01f, 0.99f),
            Volume = s.Number("volume", 0.25f, 0f, 1f),
            Envelope = ReadEnvelope(s),
            Bend = s.Number("bend", 0f, -48f, 48f),
            Pattern = pattern,
            Repeat = s.Integer("repeat", 1, 1, 256),
            Seed = s.Integer("seed", 1, int.MinValue, int.MaxValue),
        };
    }

    /// <summary>"pattern" is one text, or a list of texts (bars, say) played one after another.</summary>
    private static NotePattern? ReadPattern(JsonSettings s, ContentProblems problems)
    {
        if (!s.TryGet("pattern", out var e))
        {
            problems.Add(s.Path, "missing 'pattern'");
            return null;
        }
        string text;
        if (e.ValueKind == JsonValueKind.String) text = e.GetString()!;
        else if (e.ValueKind == JsonValueKind.Array)
        {
            var parts = new List<string>();
            foreach (var part in e.EnumerateArray())
            {
                if (part.ValueKind != JsonValueKind.String)
                {
                    // Every earlier entry was added and the first bad one returns, so parts.Count
                    // is the index of the bad entry.
                    problems.Add(ContentJson.Index(s.PathOf("pattern"), parts.Count), "expected a text of notes");
                    return null;
                }
                parts.Add(part.GetString()!);
            }
            // The space keeps the end of one text from merging with the start of the next. An
            // empty list becomes an empty text, which is left to NotePattern.Parse to judge.
            text = string.Join(' ', parts);
        }
        else
        {
            s.Problem("pattern", "expected a text of notes or a list of them");
            return null;
        }
        var pattern = NotePattern.Parse(text, out var error);
        if (pattern == null) s.Problem("pattern", error!);
        return pattern;
    }

    private static Envelope ReadEnvelope(JsonSettings s)
    {
        // Each omitted setting falls back on its own: a lone "decay" of 0.2 keeps attack 0.005,
        // sustain 0.7 and release 0.03. Zero is allowed for the times, since Envelope.Level
        // lengthens attack and release to its shortest ramp and passes over a zero decay without
        // dividing by it.
        var d = Envelope.Default;
        return new Envelope(
            s.Number("attack", d.Attack, 0f, MaxSeconds),
            s.Number("decay", d.Decay, 0f, MaxSeconds),
            s.Number("sustain", d.Sustain, 0f, 1f),
            s.Number("release", d.Release, 0f, MaxSeconds));
    }

    private static float[] ReadSemitones(JsonSettings arpeggio, ContentProblems problems)
    {
        if (!arpeggio.TryGet("semitones", out var e) || e.ValueKind != JsonValueKind.Array || e.GetArrayLength() == 0)
        {
            problems.Add(arpeggio.PathOf("semitones"), "expected a list of semitone offsets such as [0, 4, 7]");
            return Array.Empty<float>();
        }
        var steps = new float[e.GetArrayLength()];
        for (var i = 0; i < steps.Length; i++)
        {
            // GetSingle throws on other kinds. A bad entry stays 0 and the loop goes on, so each
            // one is reported; the added problem then makes Read reject the effect.
            if (e[i].ValueKind == JsonValueKind.Number) steps[i] = e[i].GetSingle();
            else problems.Add(ContentJson.Index(arpeggio.PathOf("semitones"), i), "expected a number of semitones");
        }
        return steps;
    }
}
