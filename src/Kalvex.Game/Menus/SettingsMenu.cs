using System.Xml.Serialization;
using Kalvex.Platform;
using Kalvex.Platform.Application;
using Kalvex.Platform.UI;

namespace Kalvex.Game.Menus;

/// <summary>
/// The display settings behind the main menu's display panel: on creation it reads the display
/// settings file (writing the defaults when there is none) and applies resolution, full screen and
/// quality; the panel's controls change them at once, and saving writes the file and goes back to
/// the options panel.
/// </summary>
public sealed class SettingsMenu : Component
{
    /// <summary>Appended directly to the data folder's path.</summary>
    public const string SettingsFileName = "/DisplaySettings.xml";

    /// <summary>The options panel, shown again after saving.</summary>
    public CanvasGroup? OptionsCanvasGroup;

    /// <summary>The display panel itself.</summary>
    public CanvasGroup? SettingsCanvas;

    private SettingsValue defaultSettings = new();
    private SettingsValue currentSettings = new();
    private IReadOnlyList<Resolution> resolustions = [];
    private readonly List<int> selectedResolutionIndexs = new();
    private int currentResolutionIndexfromResolustions = -1;
    private IMenuPanels? mainMenu;

    private readonly List<string> resolutionLabels = new();

    /// <summary>A display mode as the file holds it; an element that is missing reads as 0.</summary>
    [Serializable]
    public struct ScreenResolution
    {
        [XmlElement("width")] public int Width;
        [XmlElement("height")] public int Height;
        [XmlElement("refreshRate")] public int RefreshRate;

        public ScreenResolution(Resolution mode)
        {
            Width = mode.Width;
            Height = mode.Height;
            RefreshRate = mode.RefreshRate;
        }
    }

    /// <summary>The display settings file's record; its fields are the file's elements, in this order.</summary>
    [Serializable]
    public class SettingsValue : ISettingsRecord<SettingsValue>
    {
        public ScreenResolution SelectedResolution;
        public bool IsFullScreen;
        public int SelectedGraphicsQualityIndex;

        public void CopyControlsValue(SettingsValue otherSettings)
        {
            SelectedResolution = otherSettings.SelectedResolution;
            IsFullScreen = otherSettings.IsFullScreen;
            SelectedGraphicsQualityIndex = otherSettings.SelectedGraphicsQualityIndex;
        }
    }

    /// <summary>The settings in force.</summary>
    public SettingsValue CurrentSettings => currentSettings;

    /// <summary>The resolution drop-down's entries, in order: each distinct mode label once.</summary>
    public IReadOnlyList<string> ResolutionLabels => resolutionLabels;

    /// <summary>The drop-down entry of the resolution last applied; -1 when none was.</summary>
    public int ShownResolutionEntry => selectedResolutionIndexs.IndexOf(currentResolutionIndexfromResolustions);

    /// <summary>How a mode reads in the drop-down, and what makes two modes the same entry.</summary>
    public static string ResolutionLabel(Resolution mode) => $"{mode.Width}*{mode.Height} {mode.RefreshRate}Hz";

    protected override void OnCreate()
    {
        var engine = Engine!;
        resolustions = engine.Screen.Resolutions;
        for (var i = 0; i < resolustions.Count; i++)
        {
            var label = ResolutionLabel(resolustions[i]);
            if (resolutionLabels.Contains(label)) continue;
            resolutionLabels.Add(label);
            selectedResolutionIndexs.Add(i);
        }
        setDefaultSettings();
        setCurrentSettings();
        setSettingsValue();
        mainMenu = GetComponent<IMenuPanels>();
    }

    /// <summary>Bound to the resolution drop-down: its entry <paramref name="resolutionIndex"/>.</summary>
    public void SetResolution(int resolutionIndex)
    {
        if (resolutionIndex < 0 || resolutionIndex >= selectedResolutionIndexs.Count) return;
        currentResolutionIndexfromResolustions = selectedResolutionIndexs[resolutionIndex];
        var modes = Engine!.Screen.Resolutions;
        if (currentResolutionIndexfromResolustions >= modes.Count) return;
        var mode = modes[currentResolutionIndexfromResolustions];
        SetResolution(mode);
        currentSettings.SelectedResolution = new ScreenResolution(mode);
    }

    /// <summary>Bound to the full-screen toggle.</summary>
    public void SetFullScreen(bool isFullscreen)
    {
        Engine!.Screen.FullScreen = isFullscreen;
        currentSettings.IsFullScreen = isFullscreen;
    }

    /// <summary>Bound to the quality drop-down: an index into the project's quality levels.</summary>
    public void SetGraphicsQuailty(int qualityIndex)
    {
        Engine!.Quality.Level = qualityIndex;
        currentSettings.SelectedGraphicsQualityIndex = qualityIndex;
    }

    /// <summary>The defaults in force until the game closes; the file keeps what it holds.</summary>
    public void ResetToDefaultSettings()
    {
        currentSettings.CopyControlsValue(defaultSettings);
        setSettingsValue();
    }

    /// <summary>Writes the file, then goes back to the options panel even when the write failed.</summary>
    public void SaveSettings()
    {
        saveXML();
        MenuPanels.ShowOptions(this, mainMenu, OptionsCanvasGroup);
    }

    private void SetResolution(Resolution resolution)
    {
        var screen = Engine!.Screen;
        screen.SetResolution(resolution.Width, resolution.Height, screen.FullScreen, resolution.RefreshRate);
    }

    private void setDefaultSettings()
    {
        defaultSettings = new SettingsValue
        {
            SelectedResolution = resolustions.Count > 0 ? new ScreenResolution(resolustions[^1]) : default,
            IsFullScreen = true,
            SelectedGraphicsQualityIndex = 2,
        };
    }

    private void setCurrentSettings() => currentSettings = SettingsFileInDataFolder.LoadOrDefaults(Engine!, SettingsFileName, defaultSettings);

    /// <summary>Applies the current record; a stored mode the screen does not offer leaves the resolution alone.</summary>
    private void setSettingsValue()
    {
        var stored = currentSettings.SelectedResolution;
        for (var i = 0; i < resolustions.Count; i++)
        {
            var mode = resolustions[i];
            if (mode.Height != stored.Height || mode.Width != stored.Width || mode.RefreshRate != stored.RefreshRate) continue;
            SetResolution(mode);
            currentResolutionIndexfromResolustions = i;
            break;
        }
        SetFullScreen(currentSettings.IsFullScreen);
        SetGraphicsQuailty(currentSettings.SelectedGraphicsQualityIndex);
    }

    private bool saveXML() => SettingsFileInDataFolder.Save(Engine!, SettingsFileName, currentSettings);
}
