/*
 * Drives the event system with scripted keys, sticks and gamepad buttons and checks which button
 * is selected afterwards. The constructor builds a column of four buttons with B0 at the top, and
 * xUnit creates a new instance for each test case, so no selection or held key carries over. Input
 * takes effect only when a frame runs, so the tests change the input, call Frame and then read the
 * selection. The expected rhythms rest on UiScene's frame time of 0.125 s.
 */
using Kalvex.Platform.Input;
using Kalvex.Platform.UI;

namespace Kalvex.Platform.Tests.UI;

public class NavigationTests
{
    private readonly UiScene _ui = new();
    private readonly Button[] _column;

    public NavigationTests()
    {
        _column = new Button[4];
        for (var i = 0; i < _column.Length; i++) _column[i] = _ui.Button($"B{i}", new Rect(500, 500 - i * 100, 200, 50));
        _ui.EventSystem.RepeatDelay = 0.5f;
        _ui.EventSystem.InputActionsPerSecond = 4f;
        _ui.EventSystem.FirstSelected = _column[0].SceneObject;
    }

    private string SelectedName => _ui.EventSystem.Selected?.Name ?? "none";

    [Fact]
    public void HeldDirectionMovesAtOnceThenAfterTheDelayThenAtTheRate()
    {
        _ui.Frame(); // start selects the first button
        var seen = new List<string>();
        _ui.Input.Hold(KeyCode.DownArrow);
        for (var frame = 0; frame < 7; frame++)
        {
            _ui.Frame();
            seen.Add(SelectedName);
        }
        // Frames of 0.125 s: a move at once, the next 0.5 s later, then every 0.25 s.
        Assert.Equal(new[] { "B1", "B1", "B1", "B1", "B2", "B2", "B3" }, seen);

        // A frame with no direction held ends the repeat, so the W that follows counts as a new
        // press and moves up at once from B3.
        _ui.Input.Release(KeyCode.DownArrow);
        _ui.Frame();
        _ui.Input.Hold(KeyCode.W);
        _ui.Frame();
        Assert.Equal("B2", SelectedName);
    }

    [Fact]
    public void NavigationSkipsNonInteractableButtonsAndStopsAtTheEnd()
    {
        _ui.Frame();
        _column[1].Interactable = false;
        _ui.Input.SetAxis(0, 2, 1f); // stick down
        _ui.Frame();
        Assert.Equal("B2", SelectedName);
        // The stick must rest for a frame, or the next direction would not be a fresh press. Down
        // is positive on this axis, while up is positive on the d-pad's.
        _ui.Input.SetAxis(0, 2, 0f);
        _ui.Frame();
        _ui.Input.SetAxis(0, 7, 1f); // d-pad up
        _ui.Frame();
        Assert.Equal("B0", SelectedName);
        _ui.Input.SetAxis(0, 7, 0f);
        _ui.Frame();
        // B0 has no button above it, and the selection stays there instead of wrapping round to
        // B3.
        _ui.Input.Tap(KeyCode.UpArrow);
        _ui.Frame();
        Assert.Equal("B0", SelectedName);
    }

    [Fact]
    public void ExplicitNeighbourWinsAndSelectionEventsFollow()
    {
        // By position B1 would be next; the explicit neighbour overrides that.
        _column[0].SelectOnDown = _column[3];
        _ui.Frame();
        Assert.True(_column[0].IsSelected);
        _ui.Input.Tap(KeyCode.DownArrow);
        _ui.Frame();
        Assert.Equal("B3", SelectedName);
        Assert.False(_column[0].IsSelected);
        Assert.True(_column[3].IsSelected);
    }

    [Fact]
    public void NavigatingWithNothingSelectedSelectsTheFirst()
    {
        // With no first object the opening frame leaves nothing selected. The key press then
        // selects B2 itself and does not step on from it to B3.
        _ui.EventSystem.FirstSelected = null;
        _ui.Frame();
        _ui.EventSystem.FirstSelected = _column[2].SceneObject;
        _ui.Input.Tap(KeyCode.DownArrow);
        _ui.Frame();
        Assert.Equal("B2", SelectedName);
    }

    /// <summary>
    /// A repeat lands on the first frame at or after its due time. With a delay of 0.5 and a rate
    /// of 3, the second repeat is due at 0.833 s and comes at 0.875 s, the eighth frame.
    /// </summary>
    [Theory]
    // Frames of 0.125 s while down is held: the index selected after each frame.
    [InlineData(0.5f, 4f, "1 1 1 1 2 2 3 3")]
    [InlineData(0.25f, 8f, "1 1 2 3 4 5 6 7")]
    [InlineData(0.2f, 12f, "1 1 2 3 4 5 6 7")] // the keyboard and gamepad speeds: a step every frame at this frame rate
    [InlineData(0.5f, 3f, "1 1 1 1 2 2 2 3")]
    [InlineData(1f, 10f, "1 1 1 1 1 1 1 1")]
    public void RepeatDelayAndRateSetTheRhythmOfAHeldDirection(float delay, float rate, string expected)
    {
        var ui = new UiScene();
        // The fastest rows take seven steps, more than the shared column of four has room for.
        var column = new Button[10];
        for (var i = 0; i < column.Length; i++) column[i] = ui.Button($"{i}", new Rect(500, 650 - i * 60, 200, 50));
        ui.EventSystem.FirstSelected = column[0].SceneObject;
        ui.EventSystem.RepeatDelay = delay;
        ui.EventSystem.InputActionsPerSecond = rate;
        ui.Frame();
        var seen = new List<string>();
        ui.Input.Hold(KeyCode.DownArrow);
        // Eight frames cover 0 to 0.875 s, so a delay of 1 s shows only the first move.
        for (var frame = 0; frame < 8; frame++)
        {
            ui.Frame();
            seen.Add(ui.EventSystem.Selected!.Name);
        }
        Assert.Equal(expected, string.Join(' ', seen));
    }

    [Theory]
    [InlineData(KeyCode.Return, false, false)]
    [InlineData(KeyCode.Joystick1Button0, true, false)]
    [InlineData(KeyCode.Escape, false, false)]
    [InlineData(KeyCode.Joystick1Button1, false, true)]
    public void OnlyTheChosenSubmitAndCancelAxesAct(KeyCode key, bool submits, bool cancels)
    {
        var probe = _column[0].SceneObject.AddComponent<SubmitProbe>();
        // These lists replace the defaults, so Return and Escape no longer do anything.
        _ui.EventSystem.SubmitAxes = ["SubmitGamepad"];
        _ui.EventSystem.CancelAxes = ["CancelGamepad"];
        _ui.Frame();
        _ui.Press(key);
        Assert.Equal((submits ? 1 : 0, cancels ? 1 : 0), (probe.Submits, probe.Cancels));
    }

    /// <summary>
    /// Sits beside the button on the selected object and counts, so a press reported twice would
    /// show up as well as one not reported.
    /// </summary>
    private sealed class SubmitProbe : Component, ISubmitHandler, ICancelHandler
    {
        public int Submits;
        public int Cancels;

        public void OnSubmit() => Submits++;
        public void OnCancel() => Cancels++;
    }
}
