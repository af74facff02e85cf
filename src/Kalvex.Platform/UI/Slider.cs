using System.Numerics;

namespace Kalvex.Platform.UI;

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> (rounded to whole numbers
/// with <see cref="WholeNumbers"/>), growing from left to right. <see cref="FillRect"/> stretches
/// from the left of its parent to the value, <see cref="HandleRect"/> sits at the value. A pointer
/// press or drag sets the value at the pointer, along the handle's parent (the fill's without a
/// handle); left and right move it while it is selected, by 1 with whole numbers and by a tenth of
/// the range otherwise. A change runs <see cref="OnValueChanged"/> (with the new value), then
/// <see cref="ValueChanged"/>.
/// </summary>
public sealed class Slider : SlidingControl
{
    public float MinValue;
    public float MaxValue = 1f;
    public bool WholeNumbers;
    public RectTransform? FillRect;
    public RectTransform? HandleRect;

    public List<ButtonAction> OnValueChanged = new();

    [EditorField("Value")] private float _value;

    public event Action<float>? ValueChanged;

    /// <summary>Setting it clamps (and rounds) the value, moves fill and handle, and runs the value-changed actions when it changed.</summary>
    public float Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    /// <summary>Where the value lies between the ends, 0 to 1.</summary>
    public float NormalizedValue
    {
        get => MaxValue == MinValue ? 0f : Math.Clamp((_value - MinValue) / (MaxValue - MinValue), 0f, 1f);
        set => Value = MinValue + (MaxValue - MinValue) * value;
    }

    /// <summary>How far one left or right press moves the value.</summary>
    public float StepSize => WholeNumbers ? 1f : (MaxValue - MinValue) * 0.1f;

    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    protected internal override void OnCreate()
    {
        base.OnCreate();
        _value = Constrain(_value);
    }

    protected override bool IsVertical => false;

    protected override void Step(int direction) => Value = _value + direction * StepSize;

    protected override void SetFromPoint(Vector2 point)
    {
        var area = HandleRect?.SceneObject.Parent ?? FillRect?.SceneObject.Parent ?? SceneObject;
        var rect = RectTransform.ContentRect(area);
        if (rect.Width > 0f) NormalizedValue = Math.Clamp((point.X - rect.X) / rect.Width, 0f, 1f);
    }

    private void Set(float value, bool notify)
    {
        value = Constrain(value);
        if (value == _value) return;
        _value = value;
        Place();
        if (!notify) return;
        ButtonAction.InvokeAll(OnValueChanged, value);
        ValueChanged?.Invoke(value);
    }

    private float Constrain(float value)
    {
        float low = MathF.Min(MinValue, MaxValue), high = MathF.Max(MinValue, MaxValue);
        if (WholeNumbers) value = MathF.Round(value);
        return Math.Clamp(value, low, high);
    }

    protected override void Place()
    {
        var t = NormalizedValue;
        if (FillRect != null)
        {
            FillRect.AnchorMin = new Vector2(0f, FillRect.AnchorMin.Y);
            FillRect.AnchorMax = new Vector2(t, FillRect.AnchorMax.Y);
        }
        if (HandleRect != null)
        {
            HandleRect.AnchorMin = new Vector2(t, HandleRect.AnchorMin.Y);
            HandleRect.AnchorMax = new Vector2(t, HandleRect.AnchorMax.Y);
        }
    }
}
