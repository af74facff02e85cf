/*
 * Checks that a sound clip knows its length as soon as it is loaded, while its samples are
 * rendered by whoever comes first: a background worker through `Prepare`, or a reader of
 * `Samples`. Most of the control lies in `_waiting`, which takes the clips a `SoundLoader` hands
 * over and leaves the test to decide when they are prepared. Expected samples come from rendering
 * the same descriptions directly with `SoundSynthesizer`.
 */
using Kalvex.Platform.Audio;
using Kalvex.Platform.Content;
using Kalvex.Platform.Tests.Content;

namespace Kalvex.Platform.Tests.Audio;

/// <summary>Loading reads sound descriptions only; their samples are made later, in the background or on first use.</summary>
public sealed class BackgroundSynthesisTests : IDisposable
{
    /// <summary>
    /// `Hiss` and `Tune` repeat these settings in code; change both together or the sample
    /// comparisons fail.
    /// </summary>
    private readonly ContentFolder _folder = new ContentFolder()
        .With("sounds/hiss.json", """{ "wave": "noise", "frequency": 3000, "duration": 0.2, "seed": 7 }""")
        .With("sounds/tune.json", """{ "tempo": 120, "stepsPerBeat": 2, "tracks": [ { "wave": "saw", "pattern": "C4 E4 G4 -" } ] }""");

    private readonly Log _log = new();
    private readonly List<string> _lines;

    /// <summary>Clips handed over for background synthesis that the test has not let run yet.</summary>
    private readonly List<AudioClip> _waiting = new();

    public BackgroundSynthesisTests() => _lines = _log.Capture();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// The end frequency equals the start because the file asks for no sweep.
    /// </summary>
    private static float[] Hiss() => SoundSynthesizer.Render(new SoundEffect
    {
        Wave = Waveform.Noise, Frequency = 3000f, EndFrequency = 3000f, Duration = 0.2f, Seed = 7,
    });

    private static float[] Tune() => SoundSynthesizer.Render(new Music
    {
        Tempo = 120f,
        StepsPerBeat = 2,
        Tracks = new[] { new MusicTrack { Wave = Waveform.Saw, Pattern = NotePattern.Parse("C4 E4 G4 -", out _)! } },
    });

    [Fact]
    public void AClipAskedForBeforeItsBackgroundSynthesisRanHasItsWholeLengthAndAllItsSamples()
    {
        var assets = new AssetRegistry(_folder.Root, _log);
        assets.AddLoader(new SoundLoader(_log, _waiting.Add));
        var hiss = assets.Find<AudioClip>("hiss")!;
        var tune = assets.Find<AudioClip>("tune")!;
        Assert.Equal(new[] { hiss, tune }, _waiting);

        Assert.Equal(0.2f, hiss.Length, 1e-6f);
        // At 120 beats a minute and two steps a beat a step lasts 0.25 s, so four steps make 1 s,
        // known before any sample exists.
        Assert.Equal(1f, tune.Length, 1e-6f);
        Assert.False(hiss.IsReady);
        // Reading `Samples` renders this clip at once and leaves the other one waiting.
        var early = hiss.Samples;
        Assert.True(hiss.IsReady);
        Assert.False(tune.IsReady);
        Assert.Equal(Hiss(), early);
        Assert.Equal(Tune(), tune.Samples);

        // Preparing a clip that is ready must not render it again: readers keep the same array.
        foreach (var clip in _waiting) clip.Prepare();
        Assert.Same(early, hiss.Samples);
        Assert.Empty(_lines);
    }

    [Fact]
    public void AnOpenedLibraryGivesTheSamplesOfItsDescriptionsWhereverTheWorkersAre()
    {
        // Workers may be done, busy or not yet started when the samples are read; the result has
        // to be the same.
        var library = _folder.Open(_log);

        Assert.Equal(Hiss(), library.Assets.Find<AudioClip>("hiss")!.Samples);
        Assert.Equal(Tune(), library.Assets.Find<AudioClip>("tune")!.Samples);
        Assert.Empty(_lines);
    }

    [Fact]
    public async Task AFailedSynthesisIsOneLogLineAndLeavesThatClipSilentAtItsLengthWhileTheOthersPlay()
    {
        var loader = new SoundLoader(_log, _waiting.Add);
        // The length comes from the 2205 samples announced here, so it stays at 0.1 s although
        // rendering fails.
        var broken = loader.Clip("broken", "sounds/broken.json", 2205, () => throw new InvalidOperationException("out of notes"));
        var fine = loader.Clip("fine", "sounds/fine.json", 3, () => new[] { 0f, 0.5f, 0f });

        // On a worker, as after loading: the failure must stay inside the clip, not end the process.
        await Task.Run(broken.Prepare);

        // A failed clip gives an empty array, not null, and reading it neither retries nor logs
        // again.
        Assert.Empty(broken.Samples!);
        Assert.Equal(0.1f, broken.Length, 1e-6f);
        Assert.Equal(new[] { 0f, 0.5f, 0f }, fine.Samples);
        Assert.Equal(new[] { "sounds/broken.json: cannot synthesize the sound, it stays silent: InvalidOperationException: out of notes" }, _lines);
    }
}
