using Kalvex.Platform;
using Kalvex.Platform.Audio;
using Kalvex.Platform.UI;

namespace Kalvex.Game.Menus;

/// <summary>
/// The music and effects volumes behind the main menu's sound panel, in decibels: on start it
/// reads the sound settings file (writing the defaults when there is none), sets the mixer and
/// shows the volumes on the sliders; the sliders change the mixer at once, and saving writes the
/// file and goes back to the options panel. The music volume is also kept as a preference, from
/// which <see cref="SetAndDestroy"/> restores it in scenes without this menu.
/// </summary>
public sealed class SoundMenu : Component
{
    /// <summary>Appended directly to the data folder's path.</summary>
    public const string SettingsFileName = "/SoundSettings.xml";

    /// <summary>The mixer parameter and the preference of the music volume.</summary>
    public const string MusicVolumeKey = "MusicVolume";

    /// <summary>The mixer parameter and the preference of the effects volume.</summary>
    public const string SoundEffectsVolumeKey = "SoundEffectsVolume";

    /// <summary>The sliders' lowest value, which stands for silence.</summary>
    public const float SliderMinimum = -30f;

    /// <summary>The options panel, shown again after saving.</summary>
    public CanvasGroup? OptionsCanvasGroup;

    /// <summary>The music slider, in decibels from -30.</summary>
    public Slider? MusicVolume;

    /// <summary>The effects slider, on the same scale.</summary>
    public Slider? SFXVolume;

    public AudioMixer? MainAudioMixer;

    private SettingsValue defaultSettings = new();
    private SettingsValue currentSettings = new();
    private IMenuPanels? mainMenu;

    /// <summary>The sound settings file's record, in decibels; its fields are the file's elements, in this order.</summary>
    [Serializable]
    public class SettingsValue : ISettingsRecord<SettingsValue>
    {
        public float MusicVolume;
        public float SfxVolume;

        public void CopyControlsValue(SettingsValue otherSettings)
        {
            MusicVolume = otherSettings.MusicVolume;
            SfxVolume = otherSettings.SfxVolume;
        }
    }

    /// <summary>The volumes in force.</summary>
    public SettingsValue CurrentSettings => currentSettings;

    protected override void OnStart()
    {
        if (MainAudioMixer == null) Engine!.Log.Info($"{Name} Please set the MainAudioMixer");
        setDefaultSettings();
        setCurrentSettings();
        setSettingsValue();
        setUItoCurrentSettings();
        mainMenu = GetComponent<IMenuPanels>();
    }

    /// <summary>Bound to the music slider; its minimum is silence.</summary>
    public void SetMusicVolume(float volume)
    {
        volume = ToDecibels(volume);
        MainAudioMixer?.SetFloat(MusicVolumeKey, volume);
        Engine!.Storage.Preferences.SetFloat(MusicVolumeKey, volume);
        currentSettings.MusicVolume = volume;
    }

    /// <summary>Bound to the effects slider; its minimum is silence.</summary>
    public void SetSfxVolume(float volume)
    {
        volume = ToDecibels(volume);
        MainAudioMixer?.SetFloat(SoundEffectsVolumeKey, volume);
        // Kept for the scenes without this menu, as the music volume is.
        Engine!.Storage.Preferences.SetFloat(SoundEffectsVolumeKey, volume);
        currentSettings.SfxVolume = volume;
    }

    /// <summary>The defaults in force and on the sliders; the file keeps what it holds.</summary>
    public void ResetToDefaultSettings()
    {
        currentSettings.CopyControlsValue(defaultSettings);
        setSettingsValue();
        setUItoCurrentSettings();
    }

    /// <summary>Writes the file, then goes back to the options panel even when the write failed.</summary>
    public void SaveSettings()
    {
        saveXML();
        MenuPanels.ShowOptions(this, mainMenu, OptionsCanvasGroup);
    }

    private static float ToDecibels(float sliderValue) => sliderValue == SliderMinimum ? AudioMixer.SilenceDecibels : sliderValue;

    private static float ToSlider(float decibels) => decibels == AudioMixer.SilenceDecibels ? SliderMinimum : decibels;

    private void setDefaultSettings() => defaultSettings = new SettingsValue { MusicVolume = 0f, SfxVolume = 0f };

    private void setCurrentSettings() => currentSettings = SettingsFileInDataFolder.LoadOrDefaults(Engine!, SettingsFileName, defaultSettings);

    private void setSettingsValue()
    {
        SetMusicVolume(currentSettings.MusicVolume);
        SetSfxVolume(currentSettings.SfxVolume);
    }

    /// <summary>
    /// What a slider shows is what is heard: a stored volume beyond the sliders' range is shown
    /// at the nearer end and applied as that end, whether or not the slider moved to show it.
    /// </summary>
    private void setUItoCurrentSettings()
    {
        if (MusicVolume != null) SetMusicVolume(Show(MusicVolume, currentSettings.MusicVolume));
        if (SFXVolume != null) SetSfxVolume(Show(SFXVolume, currentSettings.SfxVolume));
    }

    /// <summary>Moves the slider to the volume (which runs its actions when it moves) and gives what it shows.</summary>
    private static float Show(Slider slider, float decibels)
    {
        slider.Value = ToSlider(decibels);
        return slider.Value;
    }

    private bool saveXML() => SettingsFileInDataFolder.Save(Engine!, SettingsFileName, currentSettings);
}
