namespace Kalvex.Platform.UI;

/// <summary>
/// A control that acts when clicked with a pointer or submitted while selected: it runs its
/// authored <see cref="OnClick"/> actions in order, then the <see cref="Clicked"/> handlers of code.
/// </summary>
public sealed class Button : Selectable, IPointerClickHandler, ISubmitHandler
{
    public List<ButtonAction> OnClick = new();

    public event Action<Button>? Clicked;

    /// <summary>Acts as if clicked; nothing happens while the button is not interactable.</summary>
    public void Click()
    {
        if (!IsInteractable()) return;
        var count = OnClick.Count;
        for (var i = 0; i < count && i < OnClick.Count; i++) OnClick[i].Invoke();
        Clicked?.Invoke(this);
    }

    public void OnPointerClick(PointerEventData pointer) => Click();

    public void OnSubmit() => Click();
}
