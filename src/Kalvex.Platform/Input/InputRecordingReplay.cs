namespace Kalvex.Platform.Input;

/// <summary>
/// Plays an <see cref="InputRecording"/> back: before each sampled frame it applies that frame's
/// steps to a <see cref="ScriptedInputDevice"/>, which then fills the snapshot. Frames are counted
/// by sampling, so the device must be in place from the engine's first frame. After the last step
/// the final state simply stays.
/// </summary>
public sealed class InputRecordingReplay : IInputDevice
{
    private readonly IReadOnlyList<InputRecordingStep> _steps;
    private readonly ScriptedInputDevice _device = new();
    private int _next;
    private int _frame;

    public InputRecordingReplay(InputRecording recording) => _steps = recording.Steps;

    public void Sample(InputSnapshot snapshot)
    {
        _frame++;
        while (_next < _steps.Count && _steps[_next].Frame <= _frame) _steps[_next++].ApplyTo(_device);
        _device.Sample(snapshot);
    }
}
