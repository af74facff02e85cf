/*
 * Checks the shipped audio by looking it up by name in the shared content library: the samples of
 * each effect and music clip, the length of the music, and the mixer's parameters and groups.
 */
using Kalvex.Platform.Audio;

namespace Kalvex.Game.Tests.Content;

public class ShippedSoundTests
{

    /// <summary>
    /// A sound added here is run through the sample checks below, one test case per name.
    /// </summary>
    public static TheoryData<string> Effects => new()
    {
        "sfx_shot", "sfx_hit", "sfx_heal", "sfx_pickup", "sfx_shield", "sfx_jump_pad", "sfx_explosion",
        "sfx_button_click", "sfx_menu_confirm", "sfx_menu_back", "sfx_menu_select", "sfx_checkpoint",
        "sfx_shutter", "sfx_gate", "sfx_jump", "sfx_star", "sfx_death", "sfx_empty_battery",
        "sfx_platform_start",
    };

    [Theory]
    [MemberData(nameof(Effects))]
    [InlineData("music_level")]
    [InlineData("music_menu")]
    public void EverySoundTheGameNamesIsThereUnclippedAndStartsAndEndsQuietly(string name)
    {
        var clip = ShippedContent.Shared.Assets.Find<AudioClip>(name);
        Assert.NotNull(clip);
        var samples = clip!.Samples!;
        var peak = samples.Max(MathF.Abs);
        // The lower limit catches a clip that is nearly silent, the upper one a clip that comes
        // close to full scale at 1.
        Assert.InRange(peak, 0.1f, 0.95f);
        // A jump from silence to a large sample is heard as a click, so both ends must lie near
        // zero.
        Assert.True(MathF.Abs(samples[0]) < 0.01f && MathF.Abs(samples[^1]) < 0.05f, $"{name} starts or ends with a click");
    }

    [Theory]
    [InlineData("music_level", 8f, 16f)]
    [InlineData("music_menu", 8f, 16f)]
    public void MusicLoopsAreSomeSecondsLong(string name, float shortest, float longest)
    {
        Assert.InRange(ShippedContent.Shared.Assets.Find<AudioClip>(name)!.Length, shortest, longest);
    }

    [Fact]
    public void MainMixerExposesTheTwoVolumesAtFullVolume()
    {
        var mixer = ShippedContent.Shared.Assets.Find<AudioMixer>("MainMixer");
        Assert.NotNull(mixer);
        Assert.True(mixer!.GetFloat("MusicVolume", out var music));
        Assert.True(mixer.GetFloat("SoundEffectsVolume", out var effects));
        // Both parameters must read 0, which stands for full volume here, not for silence.
        Assert.Equal((0f, 0f), (music, effects));
        Assert.NotNull(ShippedContent.Shared.Assets.Find<AudioMixerGroup>("MainMixer/Music"));
        Assert.NotNull(ShippedContent.Shared.Assets.Find<AudioMixerGroup>("MainMixer/SoundEffects"));
    }
}
