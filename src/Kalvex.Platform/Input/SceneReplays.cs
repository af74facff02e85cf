namespace Kalvex.Platform.Input;

/// <summary>
/// A replay for each scene that has one: when such a scene opens, its recording drives it from the
/// scene's first frame, and the live device takes over once it has played. Other scenes read the
/// live device (or nothing, without one). A scene opened again replays again.
/// </summary>
public sealed class SceneReplays : IInputDevice
{
    private readonly Func<string?> _sceneName;
    private readonly Func<string, InputRecording?> _recordingFor;
    private readonly IInputDevice? _live;
    private readonly Log? _log;
    private readonly ScriptedInputDevice _nothing = new();
    private string? _scene;
    private InputRecordingReplay? _replay;

    /// <param name="sceneName">The scene open now.</param>
    /// <param name="recordingFor">A scene's recording, or null when it has none; asked once each time the scene opens.</param>
    public SceneReplays(Func<string?> sceneName, Func<string, InputRecording?> recordingFor, IInputDevice? live = null, Log? log = null)
    {
        _sceneName = sceneName;
        _recordingFor = recordingFor;
        _live = live;
        _log = log;
    }

    /// <summary>Whether a scene's recording drives the input now.</summary>
    public bool Replaying => _replay is { HandedOver: false };

    public void Sample(InputSnapshot snapshot)
    {
        var scene = _sceneName();
        if (!string.Equals(scene, _scene, StringComparison.Ordinal))
        {
            _scene = scene;
            var recording = scene == null ? null : _recordingFor(scene);
            _replay = recording == null ? null : new InputRecordingReplay(recording, _live, _log);
            if (recording != null) _log?.Info($"replaying {recording.Steps.Count} input steps in {scene}");
        }
        if (_replay != null) _replay.Sample(snapshot);
        else (_live ?? _nothing).Sample(snapshot);
    }
}
