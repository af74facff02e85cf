using Kalvex.Platform;
using Kalvex.Platform.UI;

namespace Kalvex.Game.Menus;

/// <summary>Runs its authored actions when its object becomes the UI selection (a menu button's select tick).</summary>
public sealed class SelectActions : Component, ISelectHandler
{
    public List<ButtonAction> OnSelected = new();

    public void OnSelect()
    {
        for (var i = 0; i < OnSelected.Count; i++) OnSelected[i].Invoke();
    }
}
