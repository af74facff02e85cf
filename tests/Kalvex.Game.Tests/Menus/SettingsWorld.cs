using System.Text;
using Kalvex.Game.Menus;
using Kalvex.Platform;
using Kalvex.Platform.Application;
using Kalvex.Platform.Audio;
using Kalvex.Platform.UI;

namespace Kalvex.Game.Tests.Menus;

/// <summary>
/// The main menu's object with both settings menus, as the menu scene holds them: a stand-in for
/// the main menu that records its panel changes, the two volume sliders bound by name, an options
/// panel, a headless screen with the given modes and the shipped mixer's two volumes. The data
/// folder is a fresh one, or <paramref name="dataPath"/> to start again on an earlier one.
/// </summary>
public sealed class SettingsWorld : GameWorld
{
    public readonly HeadlessScreen Screen;
    public readonly AudioMixer Mixer = new("MainMixer");
    public readonly string Folder;
    public SettingsMenu Display = null!;
    public SoundMenu Sound = null!;
    public Slider Music = null!;
    public Slider Effects = null!;
    public CanvasGroup Options = null!;
    public PanelChanges Panels = null!;

    public SettingsWorld(IReadOnlyList<Resolution>? modes = null, string? dataPath = null)
        : base(1f / 60f, withDataFolder: dataPath == null)
    {
        Screen = new HeadlessScreen(modes);
        Engine.Screen = Screen;
        if (dataPath != null) Engine.Storage.Open(dataPath);
        Folder = dataPath ?? DataPath;
        Mixer.AddGroup("Music", SoundMenu.MusicVolumeKey);
        Mixer.AddGroup("SoundEffects", SoundMenu.SoundEffectsVolumeKey);
    }

    public string DisplayFile => Folder + SettingsMenu.SettingsFileName;
    public string SoundFile => Folder + SoundMenu.SettingsFileName;

    /// <summary>Builds the menu's object as the scene is created and runs its first frame.</summary>
    public SettingsWorld OpenMenu()
    {
        var scene = Engine.NewScene("Menu");
        var menu = scene.CreateObject("MainMenu");
        Options = scene.CreateObject("Options").AddComponent<CanvasGroup>();
        Music = VolumeSlider(menu, "Music", nameof(SoundMenu.SetMusicVolume));
        Effects = VolumeSlider(menu, "Effects", nameof(SoundMenu.SetSfxVolume));
        Panels = menu.AddComponent<PanelChanges>();
        Display = menu.AddComponent<SettingsMenu>();
        Display.OptionsCanvasGroup = Options;
        Sound = menu.AddComponent<SoundMenu>();
        Sound.OptionsCanvasGroup = Options;
        Sound.MusicVolume = Music;
        Sound.SFXVolume = Effects;
        Sound.MainAudioMixer = Mixer;
        Run();
        return this;
    }

    public float Decibels(string parameter)
    {
        Assert.True(Mixer.GetFloat(parameter, out var decibels));
        return decibels;
    }

    public static byte[] Bytes(string text) => Encoding.UTF8.GetBytes(text);

    private static Slider VolumeSlider(SceneObject menu, string name, string method)
    {
        var slider = menu.Scene!.CreateObject(name).AddComponent<Slider>();
        slider.MinValue = SoundMenu.SliderMinimum;
        slider.MaxValue = 0f;
        slider.OnValueChanged.Add(new ButtonAction { Target = menu, Method = method, ComponentType = nameof(SoundMenu) });
        return slider;
    }

    /// <summary>Stands in for the main menu: records each set of panels it is asked to show.</summary>
    public sealed class PanelChanges : Component, IMenuPanels
    {
        public readonly List<List<CanvasGroup>> Shown = new();

        public void changeMenu(List<CanvasGroup> newCanvas) => Shown.Add(newCanvas);
    }
}
