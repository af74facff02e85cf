/*
 * Checks the mixer by itself, as a content file and as the target of a scene's audio source. Some
 * tests build an `AudioMixer` in code and move its exposed parameters through `SetFloat` and
 * `GetFloat`. The others write JSON into a temporary content folder, open it as a library and look
 * at the assets or at the problems reported. Groups are shared objects: the mixer, the asset
 * registry and a loaded source all have to give the same instance, or a volume change would not
 * reach the source.
 */
using Kalvex.Platform.Audio;
using Kalvex.Platform.Tests.Content;

namespace Kalvex.Platform.Tests.Audio;

public class AudioMixerTests
{
    /// <summary>
    /// SoundEffects leaves out its volume and Ambience its parameter, so the tests see the
    /// defaults: 0 dB, and no exposed parameter.
    /// </summary>
    private const string Mixer = """
        {
          "groups": {
            "Music": { "parameter": "MusicVolume", "volume": -6 },
            "SoundEffects": { "parameter": "SoundEffectsVolume" },
            "Ambience": { }
          }
        }
        """;

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-6.0206f, 0.5f)]
    [InlineData(-20f, 0.1f)]
    [InlineData(6.0206f, 2f)]
    [InlineData(-79.9f, 1.0116e-4f)]
    [InlineData(-80f, 0f)]
    [InlineData(-200f, 0f)]
    public void DecibelsBecomeGainWithSilenceAtMinus80(float decibels, float gain)
    {
        // Gain is 10^(dB / 20), so -20 dB gives 0.1, but from -80 dB down it is exactly 0 rather
        // than 0.0001. The tolerance is a thousandth of the gain, with a tiny constant so that it
        // is not zero in the silent rows.
        Assert.Equal(gain, AudioMixer.DecibelsToGain(decibels), gain * 1e-3f + 1e-9f);
    }

    [Fact]
    public void MixerFileGivesTheMixerAndItsGroupsAsAssets()
    {
        using var folder = new ContentFolder().With("mixers/Main.json", Mixer);
        var library = folder.Open();

        Assert.Empty(library.Assets.Problems);
        var mixer = library.Assets.Find<AudioMixer>("Main")!;
        Assert.Equal(new[] { "Main/Music", "Main/SoundEffects", "Main/Ambience" }, mixer.Groups.Select(g => g.Name));
        // A group is registered as mixer name, slash, group name, and is the mixer's own object,
        // not a copy.
        Assert.Same(mixer.FindGroup("Music"), library.Assets.Find<AudioMixerGroup>("Main/Music"));
        Assert.True(mixer.GetFloat("MusicVolume", out var music));
        Assert.True(mixer.GetFloat("SoundEffectsVolume", out var effects));
        Assert.Equal((-6f, 0f), (music, effects));
        Assert.Null(mixer.FindGroup("Ambience")!.Parameter);
    }

    [Fact]
    public void SetFloatMovesTheGroupThatExposesTheParameter()
    {
        var mixer = new AudioMixer("Main");
        var music = mixer.AddGroup("Music", "MusicVolume");
        var effects = mixer.AddGroup("SoundEffects", "SoundEffectsVolume");

        Assert.True(mixer.SetFloat("MusicVolume", -80f));
        Assert.True(mixer.GetFloat("MusicVolume", out var decibels));
        Assert.Equal(-80f, decibels);
        // Only the group exposing the parameter moves; the other stays at 0 dB, which is gain 1.
        Assert.Equal((0f, 1f), (music.Gain, effects.Gain));
        Assert.True(mixer.SetFloat("MusicVolume", -12.5f));
        Assert.Equal(AudioMixer.DecibelsToGain(-12.5f), music.Gain);
    }

    [Fact]
    public void UnknownParameterIsRefusedAndLoggedOnceByName()
    {
        var log = new Log();
        var lines = log.Capture();
        var mixer = new AudioMixer("Main", log);
        mixer.AddGroup("Music", "MusicVolume");

        // Parameter names are case-sensitive. The refused `SetFloat` logs the name, the `GetFloat`
        // after it adds no second line for the same name, and 'Volume' is a new name with a line
        // of its own.
        Assert.False(mixer.SetFloat("musicVolume", -10f));
        Assert.False(mixer.GetFloat("musicVolume", out _));
        Assert.False(mixer.SetFloat("Volume", -10f));
        Assert.True(mixer.GetFloat("MusicVolume", out var unchanged));

        Assert.Equal(0f, unchanged);
        Assert.Equal(new[] { "audio mixer 'Main' has no exposed parameter 'musicVolume'", "audio mixer 'Main' has no exposed parameter 'Volume'" }, lines);
    }

    /// <summary>
    /// A volume out of range is a problem in a file, whereas `SetFloat` accepts such a value and
    /// limits it.
    /// </summary>
    [Theory]
    [InlineData("""{ "groups": { "Music": { "parameter": "MusicVolume", "volum": 0 } } }""", "$.groups.Music.volum: unknown setting 'volum'")]
    [InlineData("""{ "groups": { "Music": { "parameter": "V" }, "Sfx": { "parameter": "V" } } }""", "$.groups.Sfx.parameter: another group already exposes 'V'")]
    [InlineData("""{ "groups": { "Music": { "volume": -100 } } }""", "$.groups.Music.volume: expected a number from -80 to 20, not -100")]
    [InlineData("""{ "groups": [] }""", "$.groups: expected an object of groups by name")]
    public void MixerProblemsNameTheFileAndPath(string json, string expected)
    {
        using var folder = new ContentFolder().With("mixers/Main.json", json);
        var library = folder.Open();

        Assert.Equal(new[] { "mixers/Main.json: " + expected }, library.Assets.Problems.Select(p => p.ToString()));
    }

    [Fact]
    public void SceneSourcesNameTheirGroupAsAnAsset()
    {
        using var folder = new ContentFolder()
            .With("mixers/Main.json", Mixer)
            .With("scenes/Menu.json", """
                { "objects": [ { "name": "Music", "components": [
                  { "type": "AudioSource", "fields": { "OutputAudioMixerGroup": { "asset": "Main/Music" } } } ] } ] }
                """);
        var library = folder.Open();
        var engine = new Engine(library.Log, library.Project) { SceneSource = library };

        // The scene names the group by its asset name, which validation has to resolve before the
        // scene is loaded.
        Assert.Empty(library.ValidateAll());
        engine.LoadSceneNow("Menu");
        var source = engine.Scene.Find("Music")!.GetComponent<AudioSource>()!;
        Assert.Same(library.Assets.Find<AudioMixer>("Main")!.FindGroup("Music"), source.OutputAudioMixerGroup);
    }
}
