/*
 * Checks the volume that reaches the device, which combines a source's own volume with the gain of
 * its mixer group. The constructor starts three looping sources at 0.5: one in the music group,
 * one in the effects group and one in no group. Tests move an exposed parameter, run a frame so
 * that playing voices take the change, and read the voices' volumes from the headless device by
 * clip name.
 */
using Kalvex.Platform.Audio;

namespace Kalvex.Platform.Tests.Audio;

/// <summary>What the player hears of sources routed through a mixer's groups as its exposed volumes move.</summary>
public class MixerParameterTests
{
    private readonly Engine _engine = new();
    private readonly HeadlessAudioDevice _device = new();
    private readonly AudioMixer _mixer = new("MainMixer");

    public MixerParameterTests()
    {
        _engine.Audio.Device = _device;
        _engine.Audio.Mixer = _mixer;
        Play("music_level", _mixer.AddGroup("Music", "MusicVolume"), 0.5f, loop: true);
        Play("sfx_gate", _mixer.AddGroup("SoundEffects", "SoundEffectsVolume"), 0.5f, loop: true);
        // With no group, this source shows whether a mixer change leaks to sounds that are not
        // routed through it.
        Play("sfx_menu_select", output: null, 0.5f, loop: true);
    }

    private void Play(string clip, AudioMixerGroup? output, float volume, bool loop)
    {
        var source = _engine.Scene.CreateObject(clip).AddComponent<AudioSource>();
        // At 100 s the clip cannot end within a test, so its voice can still be found.
        source.Clip = new AudioClip(clip, 100f);
        source.OutputAudioMixerGroup = output;
        source.Volume = volume;
        source.Loop = loop;
        source.Play();
    }

    private float Heard(string clip) => _device.Find(clip)!.Volume;

    [Theory]
    [InlineData(0f, 0.5f)]          // full volume: the source's own
    [InlineData(-6.0206f, 0.25f)]   // half
    [InlineData(6.0206f, 1f)]       // twice: reaches full
    [InlineData(20f, 1f)]           // ten times: no louder than full
    [InlineData(-29.9f, 0.016f)]    // quiet, not silent
    [InlineData(-80f, 0f)]          // silence
    [InlineData(-200f, 0f)]
    public void TheMusicVolumeActsOnTheMusicGroupAlone(float decibels, float music)
    {
        Assert.True(_mixer.SetFloat("MusicVolume", decibels));
        _engine.Frame(0.1f);

        // 0.5 × 10^(-29.9 / 20) is about 0.016, and 0.5 × 10 at +20 dB is capped at 1.
        Assert.Equal(music, Heard("music_level"), 3);
        Assert.Equal(0.5f, Heard("sfx_gate"));
        Assert.Equal(0.5f, Heard("sfx_menu_select"));
    }

    [Fact]
    public void TheEffectsVolumeSilencesEffectsAndASourceStartedAfterwardsStartsSilent()
    {
        _mixer.SetFloat("SoundEffectsVolume", -80f);
        _engine.Frame(0.1f);
        Play("sfx_star", _mixer.FindGroup("SoundEffects"), 1f, loop: false);

        // No frame has run since `Play`, so the new voice must have taken the group's silence when
        // it started.
        Assert.Equal((0f, 0f, 0.5f), (Heard("sfx_gate"), Heard("sfx_star"), Heard("music_level")));
        _mixer.SetFloat("SoundEffectsVolume", 0f);
        _engine.Frame(0.1f);
        Assert.Equal((0.5f, 1f), (Heard("sfx_gate"), Heard("sfx_star")));
    }

    [Theory]
    [InlineData(30f, 20f)]
    [InlineData(-200f, -80f)]
    [InlineData(float.NegativeInfinity, -80f)]
    [InlineData(-12.5f, -12.5f)]
    public void AVolumeIsKeptBetweenSilenceAndPlusTwentyDecibels(float set, float kept)
    {
        // True means that the parameter exists, not that the value was kept as given: 30 is
        // accepted and stored as 20.
        Assert.True(_mixer.SetFloat("SoundEffectsVolume", set));
        Assert.True(_engine.Audio.Mixer!.GetFloat("SoundEffectsVolume", out var decibels));
        Assert.Equal(kept, decibels);
    }
}
