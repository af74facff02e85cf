using Kalvex.Platform;
using Kalvex.Platform.UI;

namespace Kalvex.Game.Menus;

/// <summary>
/// Fills the display panel's drop-downs (the monitor's modes and the project's quality levels
/// differ from machine to machine and from build to build, so they cannot be authored) and keeps
/// the controls showing the settings in force, also after a reset.
/// </summary>
public sealed class DisplaySettingsView : Component
{
    public SettingsMenu? Menu;
    public Dropdown? ResolutionDropdown;
    public Toggle? FullScreenToggle;
    public Dropdown? QualityDropdown;

    protected override void OnStart()
    {
        if (Menu == null || ResolutionDropdown == null || FullScreenToggle == null || QualityDropdown == null)
        {
            Engine!.Log.Info($"{Name} needs its Menu, ResolutionDropdown, FullScreenToggle and QualityDropdown");
            Enabled = false;
            return;
        }
        Fill(ResolutionDropdown, Menu.ResolutionLabels);
        var levels = Engine!.Quality.Levels;
        var names = new string[levels.Count];
        for (var i = 0; i < levels.Count; i++) names[i] = levels[i].Name;
        Fill(QualityDropdown, names);
        OnUpdate();
    }

    protected override void OnUpdate()
    {
        var settings = Menu!.CurrentSettings;
        ResolutionDropdown!.SetValueWithoutNotify(Math.Max(0, Menu.ShownResolutionEntry));
        FullScreenToggle!.SetIsOnWithoutNotify(settings.IsFullScreen);
        QualityDropdown!.SetValueWithoutNotify(settings.SelectedGraphicsQualityIndex);
    }

    private static void Fill(Dropdown dropdown, IReadOnlyList<string> texts)
    {
        dropdown.Options.Clear();
        for (var i = 0; i < texts.Count; i++) dropdown.Options.Add(new DropdownOption { Text = texts[i] });
        dropdown.RefreshShownValue();
    }
}
