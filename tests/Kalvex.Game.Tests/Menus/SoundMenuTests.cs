/*
 * Follows a volume between the places that hold it: the slider, the mixer, the menu's current
 * settings, the settings file and the preferences. Tests that need a stored file write it before
 * OpenMenu, because the menu reads it while its first frame runs. They then compare the places
 * with one another, with -30 on a slider standing for -80 decibels. The last two tests cover
 * SetAndDestroy, which brings the volumes back in a scene that has no menu.
 */
using Kalvex.Game.Menus;
using Kalvex.Platform;
using static Kalvex.Game.Tests.Menus.SettingsWorld;

namespace Kalvex.Game.Tests.Menus;

/// <summary>The sound settings: the file's defaults and form, a broken file, the sliders' ends and the music volume preference.</summary>
public sealed class SoundMenuTests : IDisposable
{
    private const string Music = SoundMenu.MusicVolumeKey;
    private const string Effects = SoundMenu.SoundEffectsVolumeKey;

    /// <summary>
    /// xUnit builds a new instance of the class for a test case, so the data folder starts without
    /// a settings file.
    /// </summary>
    private readonly SettingsWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>The file as written: declaration, root with the two namespace declarations, two-space indent, "\n" line breaks.</summary>
    public static string FileText(string music, string effects) =>
        "<?xml version=\"1.0\" encoding=\"utf-8\"?>\n" +
        "<SettingsValue xmlns:xsi=\"http://www.w3.org/2001/XMLSchema-instance\" xmlns:xsd=\"http://www.w3.org/2001/XMLSchema\">\n" +
        $"  <MusicVolume>{music}</MusicVolume>\n" +
        $"  <SfxVolume>{effects}</SfxVolume>\n" +
        "</SettingsValue>";

    /// <summary>
    /// The NaN default makes a missing key fail the comparison, where a default of 0 would pass for
    /// full volume.
    /// </summary>
    private float Preference(string key) => _world.Engine.Storage.Preferences.GetFloat(key, float.NaN);

    /// <summary>
    /// The slider values are separate arguments because a slider stops at its range: silence is -80
    /// in the mixer and the settings but -30 on the slider.
    /// </summary>
    private void AssertInForce(float music, float effects, float musicSlider, float effectsSlider)
    {
        Assert.Equal((music, effects), (_world.Decibels(Music), _world.Decibels(Effects)));
        Assert.Equal((music, effects), (_world.Sound.CurrentSettings.MusicVolume, _world.Sound.CurrentSettings.SfxVolume));
        Assert.Equal((musicSlider, effectsSlider), (_world.Music.Value, _world.Effects.Value));
        Assert.Equal(music, Preference(Music));
    }

    [Fact]
    public void WithoutAFileFullVolumeIsAppliedAndWritten()
    {
        // Starting away from 0 proves that the menu sets the mixer; otherwise an untouched mixer
        // could pass.
        _world.Mixer.SetFloat(Music, -40f);
        _world.OpenMenu();
        AssertInForce(0f, 0f, 0f, 0f);
        // Comparing bytes instead of text also catches a byte order mark or another encoding.
        Assert.Equal(Bytes(FileText("0", "0")), File.ReadAllBytes(_world.SoundFile));
        Assert.Contains(_world.Log, line => line.StartsWith("Could not find file", StringComparison.Ordinal) && line.Contains(_world.SoundFile));
    }

    /// <summary>
    /// Where volumes are present they differ from 0, so a menu that kept the readable half of a
    /// broken file would fail. In the "not a number" case, for instance, the effects would come out
    /// at -80.
    /// </summary>
    public static TheoryData<string, string> BrokenFiles => new()
    {
        { "malformed", FileText("-10", "-80").Replace("</SfxVolume>", "</Sfx>") },
        { "not a number", FileText("loud", "-80") },
        { "another root", FileText("-10", "-80").Replace("SettingsValue", "SoundSettings") },
        { "empty", "" },
        { "second root", FileText("-10", "-80") + "\n<SettingsValue />" },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void ABrokenFileGivesFullVolumeForThisRunAndStaysUntilTheNextSave(string what, string text)
    {
        File.WriteAllText(_world.SoundFile, text);
        _world.OpenMenu();
        AssertInForce(0f, 0f, 0f, 0f);
        Assert.Contains(_world.Log, line => line.StartsWith("There is an error in XML document", StringComparison.Ordinal));
        // A plain comparison inside Assert.True lets the message name the broken case.
        Assert.True(text == File.ReadAllText(_world.SoundFile), $"the {what} file was changed");

        _world.Sound.SaveSettings();
        Assert.Equal(FileText("0", "0"), File.ReadAllText(_world.SoundFile));
    }

    /// <summary>
    /// The slider first limits the value to -30..0, then its left end becomes -80. So -55 turns
    /// into -30 and is heard as -80, 6 turns into 0, and -29.9 passes unchanged because only the
    /// very end is silent.
    /// </summary>
    [Theory]
    [InlineData(-30f, -80f)]
    [InlineData(-29.9f, -29.9f)]
    [InlineData(-12.5f, -12.5f)]
    [InlineData(0f, 0f)]
    [InlineData(-55f, -80f)]
    [InlineData(6f, 0f)]
    public void EachSliderIsHeardInDecibelsWithItsLeftEndSilent(float moved, float decibels)
    {
        _world.OpenMenu();
        _world.Music.Value = moved;
        _world.Effects.Value = moved;
        Assert.Equal((decibels, decibels), (_world.Decibels(Music), _world.Decibels(Effects)));
        Assert.Equal((decibels, decibels), (Preference(Music), Preference(Effects)));
    }

    /// <summary>
    /// A stored value is brought into range before it is used: -50 lies below the slider, so it
    /// gives -80 decibels with the slider at -30, and 12 gives 0 for both.
    /// </summary>
    [Theory]
    [InlineData("-80", "-10", -80f, -10f, -30f, -10f)]
    [InlineData("-12.5", "-29.9", -12.5f, -29.9f, -12.5f, -29.9f)]
    [InlineData("-50", "12", -80f, 0f, -30f, 0f)]
    public void AStoredVolumeIsInForceFromTheFirstFrameAndShownOnTheSliderWithinItsRange(
        string musicText, string effectsText, float music, float effects, float musicSlider, float effectsSlider)
    {
        File.WriteAllText(_world.SoundFile, FileText(musicText, effectsText));
        _world.OpenMenu();
        AssertInForce(music, effects, musicSlider, effectsSlider);
    }

    [Fact]
    public void SavingWritesTheShortestDecimalsAndReturnsToTheOptionsPanel()
    {
        _world.OpenMenu();
        _world.Music.Value = -12.5f;
        _world.Effects.Value = -30f;
        _world.Sound.SaveSettings();
        Assert.Equal(FileText("-12.5", "-80"), File.ReadAllText(_world.SoundFile));
        // Saving must ask for exactly one panel change, and that change must hold only the options
        // panel.
        Assert.Equal([_world.Options], Assert.Single(_world.Panels.Shown));
    }

    [Fact]
    public void AResetIsHeardAndShownButNotWritten()
    {
        File.WriteAllText(_world.SoundFile, FileText("-20", "-80"));
        _world.OpenMenu();
        _world.Sound.ResetToDefaultSettings();
        AssertInForce(0f, 0f, 0f, 0f);
        // The file still holds the old volumes, so the reset lasts beyond this run only if the
        // player saves.
        Assert.Equal(FileText("-20", "-80"), File.ReadAllText(_world.SoundFile));
    }

    [Fact]
    public void SetAndDestroyRestoresTheStoredVolumesInASceneWithoutTheMenuAndRemovesItself()
    {
        _world.OpenMenu();
        _world.Music.Value = -30f;
        _world.Effects.Value = -7f;
        // Moving the sliders has already stored the volumes, so the mixer is now set to other
        // values to leave something to restore.
        _world.Mixer.SetFloat(Music, 0f);
        _world.Mixer.SetFloat(Effects, 0f);

        var level = _world.Engine.NewScene("Level");
        var restore = new SetAndDestroy { _AudioMixer = _world.Mixer };
        level.CreateObject("Volumes").AddComponent(restore);
        // Checked before a frame runs: the volumes must be back as soon as the component is added,
        // ahead of the object's removal.
        Assert.Equal((-80f, -7f), (_world.Decibels(Music), _world.Decibels(Effects)));
        _world.Run(2);
        Assert.Null(level.Find("Volumes"));
    }

    [Fact]
    public void SetAndDestroyWithoutAMixerSaysSoAndStillRemovesItself()
    {
        var level = _world.Engine.NewScene("Level");
        level.CreateObject("Volumes").AddComponent<SetAndDestroy>();
        _world.Run(2);
        Assert.Contains("Volumes Please set the AudioMixer", _world.Log);
        Assert.Null(level.Find("Volumes"));
    }
}
