using System.Numerics;

namespace Kalvex.Platform.UI;

/// <summary>
/// Places a UI element inside its parent's rectangle, in canvas units with y up. The anchors are
/// fractions of the parent rectangle; with both anchors at one point the element has the size
/// <see cref="SizeDelta"/>, with them apart it stretches and <see cref="SizeDelta"/> adds to the
/// stretched size. <see cref="AnchoredPosition"/> moves the pivot away from the anchors' point.
/// The object's <see cref="Transform"/> position is not used for UI layout.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin = new(0.5f, 0.5f);
    public Vector2 AnchorMax = new(0.5f, 0.5f);
    public Vector2 Pivot = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition;
    public Vector2 SizeDelta = new(100f, 100f);

    /// <summary>The element's rectangle in canvas units, lower-left corner and size.</summary>
    public Rect Rect => ContentRect(SceneObject);

    /// <summary>The rectangle inside a parent rectangle.</summary>
    public Rect Layout(Rect parent)
    {
        var anchorMin = parent.Min + AnchorMin * parent.Size;
        var anchorMax = parent.Min + AnchorMax * parent.Size;
        var size = anchorMax - anchorMin + SizeDelta;
        var pivotPosition = anchorMin + (anchorMax - anchorMin) * Pivot + AnchoredPosition;
        var min = pivotPosition - size * Pivot;
        return new Rect(min.X, min.Y, size.X, size.Y);
    }

    /// <summary>
    /// The rectangle an object's children are laid out in: a canvas's whole area, a rect transform's
    /// rectangle, or, for an object with neither, its parent's.
    /// </summary>
    internal static Rect ContentRect(SceneObject obj)
    {
        var canvas = obj.GetComponent<Canvas>();
        if (canvas != null) return canvas.CanvasRect;
        var own = obj.GetComponent<RectTransform>();
        var parent = ParentRect(obj);
        return own != null ? own.Layout(parent) : parent;
    }

    private static Rect ParentRect(SceneObject obj) => obj.Parent is { } parent ? ContentRect(parent) : default;
}
