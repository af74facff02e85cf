/*
 * Checks that settings saved in one run are in force in the next, by running two worlds on a
 * single data folder. The first world moves the menus' controls and saves. The second opens the
 * same folder and is asked what it applies, once through the settings menus and once through a
 * level's music without a menu in the scene. The preferences must be saved before the second world
 * opens, because it learns the values only from the folder.
 */
using Kalvex.Game.Menus;
using Kalvex.Game.Tests.Content;
using Kalvex.Platform.Application;
using Kalvex.Platform.Audio;

namespace Kalvex.Game.Tests.Menus;

public sealed class SettingsRestartTests
{
    private static readonly Resolution[] Modes = [new(800, 600, 60), new(1280, 720, 60), new(1920, 1080, 60)];

    [Fact]
    public void ARestartOnTheSameDataFolderAppliesWhatTheMenusSaved()
    {
        using var first = new SettingsWorld(Modes).OpenMenu();
        first.Display.SetResolution(1);
        first.Display.SetFullScreen(false);
        first.Display.SetGraphicsQuailty(0);
        first.Display.SaveSettings();
        first.Music.Value = -10f;
        // The slider's left end means silence, so this -30 must come back as -80 in the mixer but
        // as -30 on the slider.
        first.Effects.Value = SoundMenu.SliderMinimum;
        first.Sound.SaveSettings();
        first.Run();
        first.Engine.Storage.Preferences.Save();

        using var again = new SettingsWorld(Modes, first.Folder).OpenMenu();
        Assert.Equal((new Resolution(1280, 720, 60), false, 0), (again.Screen.CurrentResolution, again.Screen.FullScreen, again.Engine.Quality.Level));
        Assert.Equal((-10f, -80f), (again.Decibels(SoundMenu.MusicVolumeKey), again.Decibels(SoundMenu.SoundEffectsVolumeKey)));
        Assert.Equal((-10f, -30f), (again.Music.Value, again.Effects.Value));
        Assert.Equal(-10f, again.Engine.Storage.Preferences.GetFloat(SoundMenu.MusicVolumeKey, 0f));
    }

    [Fact]
    public void AScenesMusicOpenedFirstAfterARestartIsHeardAtTheSavedVolumes()
    {
        using var first = new SettingsWorld(Modes).OpenMenu();
        first.Music.Value = SoundMenu.SliderMinimum;
        first.Effects.Value = -6f;
        // The sound menu's own save is not called, so the moved sliders' values reach the next
        // world through the preferences.
        first.Engine.Storage.Preferences.Save();

        // A library of its own: the shipped mixer is changed here.
        var content = ShippedContent.Open(new Kalvex.Platform.Log());
        using var again = new GameWorld(1f / 60f, content: content);
        again.Engine.Storage.Open(first.Folder);
        again.Engine.NewScene("Level");
        var music = again.Scene.Spawn(content.GetTemplate("LevelMusic")!);
        again.Run(2);

        var mixer = content.Assets.Find<AudioMixer>("MainMixer")!;
        // The single & runs both reads whatever the first returns, which the compiler requires
        // before both out values can be used below.
        Assert.True(mixer.GetFloat(SoundMenu.MusicVolumeKey, out var musicDecibels) & mixer.GetFloat(SoundMenu.SoundEffectsVolumeKey, out var effectsDecibels));
        Assert.Equal((-80f, -6f), (musicDecibels, effectsDecibels));
        Assert.True(music.GetComponent<AudioSource>()!.IsPlaying);
        Assert.Equal(0, music.Transform.ChildCount);
    }
}
