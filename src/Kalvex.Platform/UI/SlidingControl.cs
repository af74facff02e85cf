using System.Numerics;

namespace Kalvex.Platform.UI;

/// <summary>
/// The common part of a slider and a scroll bar: a value along one axis that a pointer sets by
/// pressing and dragging (wherever the pointer goes), that moves along that axis while selected,
/// and whose pictures follow it every frame.
/// </summary>
public abstract class SlidingControl : Selectable, IDragHandler
{
    /// <summary>Up and down move it; otherwise left and right.</summary>
    protected abstract bool IsVertical { get; }

    /// <summary>One step towards the larger end (+1) or the smaller (−1).</summary>
    protected abstract void Step(int direction);

    /// <summary>Sets the value at a point in canvas units.</summary>
    protected abstract void SetFromPoint(Vector2 canvasPoint);

    /// <summary>Lays the fill and handle out for the value.</summary>
    protected abstract void Place();

    /// <summary>Kept up each frame, so controls built or changed by code show their value too.</summary>
    protected internal override void OnLateUpdate()
    {
        base.OnLateUpdate();
        Place();
    }

    public override void OnPointerDown(PointerEventData pointer)
    {
        base.OnPointerDown(pointer);
        OnDrag(pointer);
    }

    public void OnDrag(PointerEventData pointer)
    {
        var canvas = GetComponentInParent<Canvas>();
        if (IsInteractable() && canvas != null) SetFromPoint(canvas.ToCanvas(pointer.Position));
    }

    public override bool OnMove(MoveDirection direction)
    {
        var step = (IsVertical, direction) switch
        {
            (true, MoveDirection.Up) or (false, MoveDirection.Right) => 1,
            (true, MoveDirection.Down) or (false, MoveDirection.Left) => -1,
            _ => 0,
        };
        if (step == 0) return false;
        if (IsInteractable()) Step(step);
        return true;
    }
}
