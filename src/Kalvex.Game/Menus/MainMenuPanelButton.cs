using Kalvex.Platform;
using Kalvex.Platform.UI;

namespace Kalvex.Game.Menus;

/// <summary>
/// A button's way to panels the main menu has no operation for (the options' display and controls
/// panels): bound to the button's click, it clears the selection, as the menu's own buttons do,
/// and asks the menu for <see cref="Panels"/>.
/// </summary>
public sealed class MainMenuPanelButton : Component
{
    public MainMenu? Menu;
    public List<CanvasGroup> Panels = new();

    public void ShowPanels()
    {
        if (Menu == null)
        {
            Engine!.Log.Info($"{Name} please set the Menu");
            return;
        }
        SceneObject.Scene?.FindObjectOfType<EventSystem>()?.SetSelected(null);
        Menu.changeMenu(Panels);
    }
}
