namespace Kalvex.Platform.Input;

/// <summary>
/// Plays an <see cref="InputRecording"/> back: before each sampled frame it applies that frame's
/// steps to a <see cref="ScriptedInputDevice"/>, which then fills the snapshot. Frames are counted
/// by sampling, so the device must be in place from the engine's first frame. After the frame of
/// the last step the live device takes over when there is one; without one the final state stays.
/// </summary>
public sealed class InputRecordingReplay : IInputDevice
{
    private readonly IReadOnlyList<InputRecordingStep> _steps;
    private readonly ScriptedInputDevice _device = new();
    private readonly IInputDevice? _live;
    private readonly Log? _log;
    private readonly int _lastFrame;
    private int _next;
    private int _frame;

    /// <param name="live">The device that takes over once the recording has played; null keeps the final state.</param>
    /// <param name="log">Told once, in the frame the live device takes over.</param>
    public InputRecordingReplay(InputRecording recording, IInputDevice? live = null, Log? log = null)
    {
        _steps = recording.Steps;
        _live = live;
        _log = log;
        foreach (var step in _steps) _lastFrame = Math.Max(_lastFrame, step.Frame);
    }

    /// <summary>The recording has played and the live device is sampled.</summary>
    public bool HandedOver => _live != null && _frame > _lastFrame;

    public void Sample(InputSnapshot snapshot)
    {
        _frame++;
        if (HandedOver)
        {
            if (_frame == _lastFrame + 1) _log?.Info($"the replay ended after frame {_lastFrame}; the live input takes over");
            _live!.Sample(snapshot);
            return;
        }
        while (_next < _steps.Count && _steps[_next].Frame <= _frame) _steps[_next++].ApplyTo(_device);
        _device.Sample(snapshot);
    }
}
