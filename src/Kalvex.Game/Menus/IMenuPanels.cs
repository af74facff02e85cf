using Kalvex.Platform;
using Kalvex.Platform.UI;

namespace Kalvex.Game.Menus;

/// <summary>
/// The main menu as the settings panels on its object see it: what shows another set of panels
/// in place of those on screen.
/// </summary>
public interface IMenuPanels
{
    void changeMenu(List<CanvasGroup> newCanvas);
}

public static class MenuPanels
{
    /// <summary>A settings menu's way back after saving: the options panel alone, through the main menu on its object.</summary>
    public static void ShowOptions(Component settingsMenu, IMenuPanels? mainMenu, CanvasGroup? options)
    {
        if (mainMenu == null)
        {
            settingsMenu.Engine?.Log.Info($"{settingsMenu.Name} has no main menu to go back to the options panel");
            return;
        }
        mainMenu.changeMenu(options != null ? [options] : []);
    }
}
