using System.Numerics;

namespace Kalvex.Platform.UI;

/// <summary>One pointer (the mouse, or a finger) as the event system tracks it; reused from event to event.</summary>
public sealed class PointerEventData
{
    /// <summary>-1 for the mouse, the finger id for a touch.</summary>
    public int PointerId { get; internal set; }

    /// <summary>Where the pointer is, in screen pixels from the top-left corner.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>How far the pointer moved since the event system last looked, in screen pixels (y down).</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Where the current press began.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>The object under the pointer (the hit graphic's object), or none.</summary>
    public SceneObject? Hovered { get; internal set; }

    /// <summary>The object that received the current press, or none.</summary>
    public SceneObject? Pressed { get; internal set; }

    public bool IsDown { get; internal set; }

    /// <summary>The mouse wheel's turn this frame, in notches (y positive away from the user); 0 for touches.</summary>
    public Vector2 ScrollDelta { get; internal set; }
}

public interface IPointerEnterHandler
{
    void OnPointerEnter(PointerEventData pointer);
}

public interface IPointerExitHandler
{
    void OnPointerExit(PointerEventData pointer);
}

public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData pointer);
}

public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData pointer);
}

/// <summary>
/// The pointer moved while held after pressing this object (wherever it is now), once it has gone
/// <see cref="EventSystem.DragThreshold"/> from where it pressed.
/// </summary>
public interface IDragHandler
{
    void OnDrag(PointerEventData pointer);
}

/// <summary>The mouse wheel turned over this object.</summary>
public interface IScrollHandler
{
    void OnScroll(PointerEventData pointer);
}

/// <summary>A press and a release on the same object.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData pointer);
}

public interface ISelectHandler
{
    void OnSelect();
}

public interface IDeselectHandler
{
    void OnDeselect();
}

/// <summary>The submit axes went down while the object was selected.</summary>
public interface ISubmitHandler
{
    void OnSubmit();
}

/// <summary>The cancel axes went down while the object was selected.</summary>
public interface ICancelHandler
{
    void OnCancel();
}
