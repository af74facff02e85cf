using System.Numerics;

namespace Kalvex.Platform.UI;

/// <summary>
/// A vertical bar whose handle shows which part of a longer content is in view: <see cref="Size"/>
/// is the handle's share of the bar (the visible fraction), <see cref="Value"/> its place, 0 at the
/// bottom and 1 at the top. <see cref="HandleRect"/> is laid out by the bar inside its parent (the
/// sliding area). A pointer press or drag puts the handle's middle at the pointer; up and down move
/// it by a tenth while it is selected. A change runs <see cref="ValueChanged"/>.
/// </summary>
public sealed class Scrollbar : SlidingControl
{
    public RectTransform? HandleRect;

    [EditorField("Value")] private float _value = 1f;
    [EditorField("Size")] private float _size = 1f;

    public event Action<float>? ValueChanged;

    public float Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    public float Size
    {
        get => _size;
        set
        {
            _size = Math.Clamp(value, 0f, 1f);
            Place();
        }
    }

    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    protected internal override void OnCreate()
    {
        base.OnCreate();
        _value = Math.Clamp(_value, 0f, 1f);
    }

    protected override bool IsVertical => true;

    protected override void Step(int direction) => Value = _value + direction * 0.1f;

    protected override void SetFromPoint(Vector2 point)
    {
        var track = RectTransform.ContentRect(HandleRect?.SceneObject.Parent ?? SceneObject);
        var travel = track.Height * (1f - _size);
        if (travel > 0f) Value = (point.Y - track.Y - track.Height * _size / 2f) / travel;
    }

    private void Set(float value, bool notify)
    {
        value = Math.Clamp(value, 0f, 1f);
        if (value == _value) return;
        _value = value;
        Place();
        if (notify) ValueChanged?.Invoke(value);
    }

    protected override void Place()
    {
        if (HandleRect == null) return;
        var bottom = _value * (1f - _size);
        HandleRect.AnchorMin = new Vector2(HandleRect.AnchorMin.X, bottom);
        HandleRect.AnchorMax = new Vector2(HandleRect.AnchorMax.X, bottom + _size);
    }
}
