using System.Numerics;

namespace Kalvex.Platform.UI;

/// <summary>
/// A scroll view: <see cref="Content"/> moves inside <see cref="Viewport"/> (this object when not
/// set), which should carry a <see cref="RectMask"/> to clip it and a graphic to catch the pointer.
/// On the axes it scrolls the content never leaves the viewport's edges; content smaller than the
/// view rests at its top and left. The mouse wheel over the view scrolls it
/// <see cref="ScrollSensitivity"/> canvas units a notch, and a pointer dragged on it moves the
/// content along. <see cref="VerticalScrollbar"/> follows: its handle's size is the visible
/// fraction, and moving it scrolls the view (late in the frame, after the pointer moved it).
/// </summary>
public sealed class ScrollRect : Component, IScrollHandler, IDragHandler
{
    public RectTransform? Content;
    public RectTransform? Viewport;
    public bool Horizontal;
    public bool Vertical = true;
    public Scrollbar? VerticalScrollbar;
    public float ScrollSensitivity = 40f;

    // The bar's value as this view last set it; any other value was the user's doing.
    private float _barValue = float.NaN;

    /// <summary>
    /// The view's place from 0 to 1 on each axis: x 0 at the content's left edge, y 1 at its top
    /// and 0 at its bottom. Setting it moves the content at once.
    /// </summary>
    public Vector2 NormalizedPosition
    {
        get => new(Position(0), Position(1));
        set
        {
            SetPosition(0, value.X);
            SetPosition(1, value.Y);
        }
    }

    public float VerticalNormalizedPosition
    {
        get => Position(1);
        set => SetPosition(1, value);
    }

    /// <summary>The share of the content's height that the viewport shows, at most 1.</summary>
    public float VisibleFraction
    {
        get
        {
            if (Content == null) return 1f;
            var content = Content.Rect.Height;
            return content <= 0f ? 1f : Math.Clamp(ViewRect.Height / content, 0f, 1f);
        }
    }

    private Rect ViewRect => RectTransform.ContentRect(Viewport != null ? Viewport.SceneObject : SceneObject);

    public void OnScroll(PointerEventData pointer)
    {
        if (Content == null) return;
        var delta = pointer.ScrollDelta * ScrollSensitivity;
        // Turning the wheel away from the user shows what lies above, so the content moves down.
        var move = new Vector2(Horizontal ? delta.X : 0f, Vertical ? -delta.Y : 0f);
        Content.AnchoredPosition += move;
        Keep();
    }

    /// <summary>A pointer held on the view (or on an entry, which is then not clicked) drags the content with it.</summary>
    public void OnDrag(PointerEventData pointer)
    {
        var canvas = GetComponentInParent<Canvas>();
        if (Content == null || canvas == null) return;
        var delta = pointer.Delta / canvas.Scale;
        Content.AnchoredPosition += new Vector2(Horizontal ? delta.X : 0f, Vertical ? -delta.Y : 0f);
        Keep();
    }

    /// <summary>Scrolls the least distance that brings an element of the content wholly into view vertically (its top when it is taller than the view).</summary>
    public void ScrollIntoView(RectTransform element)
    {
        if (Content == null) return;
        var view = ViewRect;
        var rect = element.Rect;
        var shift = rect.YMax > view.YMax || rect.Height > view.Height ? view.YMax - rect.YMax
            : rect.Y < view.Y ? view.Y - rect.Y
            : 0f;
        Content.AnchoredPosition += new Vector2(0f, shift);
        Keep();
    }

    protected internal override void OnLateUpdate() => Keep();

    /// <summary>
    /// Follows a bar the user moved, holds the content inside the view (it may have changed size)
    /// and shows the place on the bar.
    /// </summary>
    private void Keep()
    {
        if (Content == null) return;
        var bar = VerticalScrollbar;
        if (bar != null && bar.Value != _barValue && !float.IsNaN(_barValue)) SetPosition(1, bar.Value);
        if (Horizontal) SetPosition(0, Position(0));
        if (Vertical) SetPosition(1, Position(1));
        if (bar == null) return;
        bar.Size = VisibleFraction;
        bar.SetValueWithoutNotify(Position(1));
        _barValue = bar.Value;
    }

    /// <summary>Content smaller than the view counts as at its start: the left (0) or the top (1).</summary>
    private float Position(int axis)
    {
        if (Content == null) return axis;
        var view = ViewRect;
        var content = Content.Rect;
        var range = Size(content, axis) - Size(view, axis);
        if (range <= 0f) return axis;
        return Math.Clamp((Min(view, axis) - Min(content, axis)) / range, 0f, 1f);
    }

    private void SetPosition(int axis, float normalized)
    {
        if (Content == null) return;
        var view = ViewRect;
        var content = Content.Rect;
        var range = Size(content, axis) - Size(view, axis);
        var wantedMin = range <= 0f
            ? (axis == 0 ? view.X : view.YMax - content.Height)
            : Min(view, axis) - Math.Clamp(normalized, 0f, 1f) * range;
        var shift = wantedMin - Min(content, axis);
        if (shift == 0f) return;
        Content.AnchoredPosition += axis == 0 ? new Vector2(shift, 0f) : new Vector2(0f, shift);
    }

    private static float Size(Rect r, int axis) => axis == 0 ? r.Width : r.Height;

    private static float Min(Rect r, int axis) => axis == 0 ? r.X : r.Y;
}
