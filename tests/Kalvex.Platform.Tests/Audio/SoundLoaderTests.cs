/*
 * Checks how JSON files in the sounds folder become audio clips, and what is reported when a file
 * is wrong. Both tests write files into a temporary content folder and open it as a library, which
 * runs the loader. A file with `tracks` is read as a piece of music and one without as a single
 * effect, so the same setting can be required in one and unknown in the other, as `duration` is.
 */
using Kalvex.Platform.Audio;
using Kalvex.Platform.Tests.Content;

namespace Kalvex.Platform.Tests.Audio;

public class SoundLoaderTests
{
    [Fact]
    public void SoundFilesBecomeClipsNamedAfterTheFile()
    {
        // The files also use what strict JSON forbids, a trailing comma and a comment, and give a
        // pattern as a list of texts that are joined into one.
        using var folder = new ContentFolder()
            .With("sounds/blip.json", """{ "wave": "square", "frequency": 880, "duration": 0.25, }""")
            .With("sounds/tune.json", """
                {
                  "tempo": 120, // eighth notes
                  "stepsPerBeat": 2,
                  "tracks": [ { "wave": "triangle", "pattern": [ "C4 E4", "G4 -" ] } ]
                }
                """);
        var library = folder.Open();

        Assert.Empty(library.Assets.Problems);
        Assert.Equal(new[] { "blip", "tune" }, library.Assets.FindAll<AudioClip>().Select(c => c.Name));
        Assert.Equal(0.25f, library.Assets.Find<AudioClip>("blip")!.Length, 1e-4f);
        var tune = library.Assets.Find<AudioClip>("tune")!;
        // The joined pattern has four steps of 60 / 120 / 2 = 0.25 s.
        Assert.Equal(1f, tune.Length, 1e-4f);
        Assert.Equal(SoundSynthesizer.SampleRate, tune.SampleRate);
    }

    /// <summary>
    /// Positions inside a pattern count from 1, while list indices in the path count from 0. In the
    /// last row a beat at tempo 20 lasts 3 s, and 2 steps × 128 repeats × 3 s make 768 s.
    /// </summary>
    [Theory]
    [InlineData("""{ "duration": 0.1, "wav": "square" }""", "$.wav: unknown setting 'wav'")]
    [InlineData("""{ "duration": 0.1, "wave": "sawtooth" }""", "$.wave: expected one of square, sine, triangle, saw, noise, not \"sawtooth\"")]
    [InlineData("""{ "wave": "sine" }""", "$: missing 'duration'")]
    [InlineData("""{ "duration": 0.1, "duty": 1.5 }""", "$.duty: expected a number from 0.01 to 0.99, not 1.5")]
    [InlineData("""{ "duration": 0.1, "sweep": "log" }""", "$.sweep: expected one of exponential, linear, not \"log\"")]
    [InlineData("""{ "duration": 0.1, "arpeggio": { "semitones": [0, 7] } }""", "$.arpeggio: missing 'step'")]
    [InlineData("""{ "duration": 0.1, "vibrato": { "rate": 5, "width": 1 } }""", "$.vibrato.width: unknown setting 'width'")]
    [InlineData("""{ "tracks": [] }""", "$.tracks: expected a list of one or more tracks")]
    [InlineData("""{ "tracks": [ { "pattern": "C4 X4" } ] }""", "$.tracks[0].pattern: 'X4' at step 2 is not a note (such as C4, F#3, Bb5), '-' or '.'")]
    [InlineData("""{ "tracks": [ { "wave": "sine" } ] }""", "$.tracks[0]: missing 'pattern'")]
    [InlineData("""{ "tracks": [ { "pattern": "C4" }, { "pattern": ["C4", 5] } ] }""", "$.tracks[1].pattern[1]: expected a text of notes")]
    [InlineData("""{ "tempo": 120, "duration": 2, "tracks": [ { "pattern": "C4" } ] }""", "$.duration: unknown setting 'duration'")]
    [InlineData("""{ "tempo": 20, "stepsPerBeat": 1, "tracks": [ { "pattern": "C4 -", "repeat": 128 } ] }""", "$: the piece lasts 768 s; at most 600 s")]
    public void ProblemsNameTheFileAndPathAndTheClipIsLeftOut(string json, string expected)
    {
        using var folder = new ContentFolder().With("sounds/bad.json", json);
        var log = new Log();
        // Capturing has to begin before the folder is opened, since the problem is logged during
        // loading.
        var lines = log.Capture();
        var library = folder.Open(log);

        // One mistake gives exactly one problem, with the same text in the registry and in the
        // log.
        Assert.Equal(new[] { "sounds/bad.json: " + expected }, library.Assets.Problems.Select(p => p.ToString()));
        Assert.Equal(new[] { "sounds/bad.json: " + expected }, lines);
        Assert.Null(library.Assets.Find<AudioClip>("bad"));
    }
}
