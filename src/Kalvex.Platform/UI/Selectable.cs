using System.Numerics;

namespace Kalvex.Platform.UI;

public enum MoveDirection
{
    None,
    Left,
    Up,
    Right,
    Down,
}

/// <summary>
/// A UI control that can be selected, hovered and pressed, tinting its target graphic by state:
/// disabled over pressed over highlighted over selected over normal. Keyboard and gamepad
/// navigation goes to the explicit neighbour of a direction when one is set, otherwise to the
/// nearest interactable selectable that way.
/// </summary>
public abstract class Selectable : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
    ISelectHandler, IDeselectHandler
{
    public bool Interactable = true;

    /// <summary>The graphic tinted by state; the first graphic of the object when not set.</summary>
    public Graphic? TargetGraphic;

    // The tint multiplies, so it can only darken: a control at rest is a little dimmed so the one
    // under the pointer can light up to full colour, clearly apart from the selected one.
    public Color NormalColor = new(0.75f, 0.75f, 0.75f);
    public Color HighlightedColor = Color.White;
    public Color PressedColor = new(0.6f, 0.6f, 0.6f);
    public Color SelectedColor = new(0.87f, 0.87f, 0.87f);
    public Color DisabledColor = new(0.6f, 0.6f, 0.6f, 0.5f);

    public Selectable? SelectOnUp;
    public Selectable? SelectOnDown;
    public Selectable? SelectOnLeft;
    public Selectable? SelectOnRight;

    /// <summary>A pointer is over the control.</summary>
    public bool IsHighlighted { get; private set; }

    /// <summary>A pointer pressed the control and has not been released.</summary>
    public bool IsPressed { get; private set; }

    public bool IsSelected { get; private set; }

    /// <summary>Interactable itself, active and enabled, and inside interactable canvas groups only.</summary>
    public bool IsInteractable() => Interactable && IsActiveAndEnabled && CanvasGroup.StateOf(SceneObject).Interactable;

    /// <summary>The colour for the current state.</summary>
    public Color StateColor =>
        !IsInteractable() ? DisabledColor
        : IsPressed && IsHighlighted ? PressedColor
        : IsHighlighted ? HighlightedColor
        : IsSelected ? SelectedColor
        : NormalColor;

    /// <summary>Makes this control the selection of its scene's event system.</summary>
    public void Select() => SceneObject.Scene?.FindObjectOfType<EventSystem>()?.SetSelected(SceneObject);

    protected internal override void OnCreate() => TargetGraphic ??= GetComponent<Graphic>();

    protected internal override void OnLateUpdate()
    {
        if (TargetGraphic != null) TargetGraphic.StateTint = StateColor;
    }

    protected internal override void OnDisabled()
    {
        IsHighlighted = false;
        IsPressed = false;
        if (TargetGraphic != null) TargetGraphic.StateTint = DisabledColor;
    }

    public virtual void OnPointerEnter(PointerEventData pointer) => IsHighlighted = true;
    public virtual void OnPointerExit(PointerEventData pointer) => IsHighlighted = false;
    public virtual void OnPointerDown(PointerEventData pointer) => IsPressed = true;
    public virtual void OnPointerUp(PointerEventData pointer) => IsPressed = false;
    public virtual void OnSelect() => IsSelected = true;
    public virtual void OnDeselect() => IsSelected = false;

    /// <summary>
    /// Navigation while this control is selected; true when the control used the move itself (a
    /// slider's left and right), false to let the selection move on.
    /// </summary>
    public virtual bool OnMove(MoveDirection direction) => false;

    /// <summary>The explicitly set neighbour in a direction, if any.</summary>
    public Selectable? ExplicitNeighbour(MoveDirection direction) => direction switch
    {
        MoveDirection.Up => SelectOnUp,
        MoveDirection.Down => SelectOnDown,
        MoveDirection.Left => SelectOnLeft,
        MoveDirection.Right => SelectOnRight,
        _ => null,
    };

    /// <summary>
    /// The candidate that lies most directly and closely in <paramref name="direction"/> from this
    /// control's centre: the largest (distance along the direction) ÷ (squared distance).
    /// </summary>
    public Selectable? FindNeighbour(MoveDirection direction, List<Selectable> candidates)
    {
        var explicitNeighbour = ExplicitNeighbour(direction);
        if (explicitNeighbour != null) return explicitNeighbour.IsInteractable() ? explicitNeighbour : null;
        var axis = direction switch
        {
            MoveDirection.Up => Vector2.UnitY,
            MoveDirection.Down => -Vector2.UnitY,
            MoveDirection.Left => -Vector2.UnitX,
            MoveDirection.Right => Vector2.UnitX,
            _ => Vector2.Zero,
        };
        if (axis == Vector2.Zero) return null;
        var from = RectTransform.ContentRect(SceneObject).Center;
        Selectable? best = null;
        var bestScore = 0f;
        foreach (var candidate in candidates)
        {
            if (candidate == this || !candidate.IsInteractable()) continue;
            var offset = RectTransform.ContentRect(candidate.SceneObject).Center - from;
            var along = Vector2.Dot(offset, axis);
            if (along <= 0f) continue;
            var score = along / offset.LengthSquared();
            if (score > bestScore)
            {
                bestScore = score;
                best = candidate;
            }
        }
        return best;
    }
}
