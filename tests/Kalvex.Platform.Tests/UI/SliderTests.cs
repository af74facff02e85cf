/*
 * Checks a slider's value, its fill and handle, the actions it reports, and its control by keys
 * and pointer. The constructor builds a slider 400 units wide with a range of 0 to 20, so 20 units
 * of width are one step of value, and puts a button above it as a target for navigation. Its value
 * action calls an ActionReceiver, whose list shows what was reported and how often. One frame then
 * runs so that layout and event system are ready.
 */
using System.Numerics;
using Kalvex.Platform.Input;
using Kalvex.Platform.UI;

namespace Kalvex.Platform.Tests.UI;

public class SliderTests
{
    private static readonly Rect SliderRect = new(100, 300, 400, 40);

    private readonly UiScene _ui = new();
    private readonly ActionReceiver _receiver;
    private readonly Slider _slider;
    private readonly Button _above;

    public SliderTests()
    {
        _receiver = _ui.Engine.Scene.CreateObject("Menu").AddComponent<ActionReceiver>();
        _above = _ui.Button("Above", new Rect(100, 400, 400, 40));
        var obj = _ui.Element("Slider", SliderRect);
        obj.AddComponent<Image>();
        _slider = obj.AddComponent<Slider>();
        _slider.FillRect = _ui.Stretched("Fill", obj).GetComponent<RectTransform>();
        var handle = _ui.Stretched("Handle", obj).GetComponent<RectTransform>()!;
        handle.SizeDelta = new Vector2(20, 0);
        _slider.HandleRect = handle;
        _slider.MaxValue = 20;
        // With no argument of its own, the action passes on the slider's new value.
        _slider.OnValueChanged.Add(new ButtonAction { Target = _receiver.SceneObject, Method = "SetVolume" });
        _ui.Frame();
    }

    [Theory]
    [InlineData(0f, 10f, false, 12f, 10f)]
    [InlineData(0f, 10f, false, -3f, 0f)]
    [InlineData(0f, 10f, false, 2.5f, 2.5f)]
    [InlineData(0f, 10f, true, 2.6f, 3f)]
    [InlineData(0f, 10f, true, 9.7f, 10f)]
    [InlineData(-30f, 0f, false, -40f, -30f)]
    [InlineData(-30f, 0f, false, -29.9f, -29.9f)]
    [InlineData(-30f, 0f, true, -29.6f, -30f)]
    public void ValuesAreClampedAndRoundedAndReportedOnce(float min, float max, bool whole, float set, float expected)
    {
        _slider.MinValue = min;
        _slider.MaxValue = max;
        _slider.WholeNumbers = whole;
        // Starts from the middle of the range without reporting, so that the next assignment is a
        // real change in all the cases, even those that end at a limit.
        _slider.SetValueWithoutNotify((min + max) / 2f);
        _slider.Value = set;
        // Setting the same value again must not report again; the list below has to hold exactly
        // one call.
        _slider.Value = set;
        Assert.Equal(expected, _slider.Value);
        Assert.Equal(new[] { $"SetVolume {expected}" }, _receiver.Calls);
    }

    [Fact]
    public void FillAndHandleFollowTheValue()
    {
        _slider.Value = 5;
        _ui.Frame();
        // 5 of 20 is a quarter: the fill takes 100 of the 400 units, and the handle's centre lies
        // at 100 + 100.
        Assert.Equal(new Rect(100, 300, 100, 40), _slider.FillRect!.Rect);
        Assert.Equal(200, _slider.HandleRect!.Rect.Center.X);
    }

    /// <summary>
    /// The step is 2 on this range of 20, or 1 with whole numbers. It stops at the ends: 19.5
    /// becomes 20, not 21.5.
    /// </summary>
    [Theory]
    [InlineData(false, KeyCode.RightArrow, 5f, 7f)]
    [InlineData(false, KeyCode.LeftArrow, 5f, 3f)]
    [InlineData(true, KeyCode.RightArrow, 5f, 6f)]
    [InlineData(false, KeyCode.D, 19.5f, 20f)]
    [InlineData(true, KeyCode.LeftArrow, 0f, 0f)]
    public void LeftAndRightMoveTheSelectedSliderByItsStep(bool whole, KeyCode key, float start, float expected)
    {
        _slider.WholeNumbers = whole;
        _slider.SetValueWithoutNotify(start);
        _slider.Select();
        _ui.Press(key);
        Assert.Equal(expected, _slider.Value);
        // Left and right are used up by the slider and do not move the selection.
        Assert.Equal(_slider.SceneObject, _ui.EventSystem.Selected);
    }

    [Fact]
    public void UpLeavesTheSliderAndADisabledOneDoesNotMove()
    {
        _slider.Select();
        _ui.Press(KeyCode.UpArrow);
        Assert.Equal(_above.SceneObject, _ui.EventSystem.Selected);

        _slider.Select();
        // Even while selected, a slider that is not interactable ignores both the key and the
        // click, and reports nothing.
        _slider.Interactable = false;
        _ui.Press(KeyCode.RightArrow);
        _ui.Click(UiScene.ScreenPoint(SliderRect));
        Assert.Equal(0f, _slider.Value);
        Assert.Empty(_receiver.Calls);
    }

    [Fact]
    public void PressingSetsTheValueAtThePointerAndDraggingFollowsItToTheEnds()
    {
        var y = 720f - SliderRect.Center.Y;
        var seen = new List<float>();
        _ui.Input.MousePosition = new Vector2(200, y); // a quarter of the way
        _ui.Input.Hold(KeyCode.Mouse0);
        _ui.Frame();
        seen.Add(_slider.Value);
        // The value follows x alone: 400 is 300 of 400 units along, so 15, while 900 and 20 lie
        // past the ends and give 20 and 0.
        foreach (var x in new[] { 400f, 900f, 20f })
        {
            _ui.Input.MousePosition = new Vector2(x, 100); // dragging goes on off the slider
            _ui.Frame();
            seen.Add(_slider.Value);
        }
        _ui.Input.Release(KeyCode.Mouse0);
        _ui.Frame();
        // After the release, moving back over the slider must leave the value at 0.
        _ui.Input.MousePosition = new Vector2(400, y);
        _ui.Frame();

        Assert.Equal(new[] { 5f, 15f, 20f, 0f }, seen);
        Assert.Equal(0f, _slider.Value);
        Assert.Equal(_slider.SceneObject, _ui.EventSystem.Selected);
    }

    [Fact]
    public void AnActionWithItsOwnArgumentKeepsIt()
    {
        // The action's fixed argument wins over the slider's value, so -80 arrives and not 3.
        _slider.OnValueChanged[0] = new ButtonAction { Target = _receiver.SceneObject, Method = "SetVolume", Argument = ActionArgument.Float, FloatArgument = -80 };
        _slider.Value = 3;
        Assert.Equal(new[] { "SetVolume -80" }, _receiver.Calls);
    }
}
