using System.Numerics;

namespace Kalvex.Platform.Input;

/// <summary>
/// Input set by code, for tests and replays. Changes take effect at the next frame's sampling;
/// the state stays until changed, except a tap, which holds its key for exactly one frame.
/// </summary>
public sealed class ScriptedInputDevice : IInputDevice
{
    private readonly HashSet<KeyCode> _held = new();
    private readonly HashSet<KeyCode> _tapped = new();
    private readonly HashSet<KeyCode> _brief = new();
    private readonly float[] _axes = new float[InputSnapshot.MaxJoysticks * InputSnapshot.MaxAxes];
    private readonly string[] _joystickNames = new string[InputSnapshot.MaxJoysticks];
    private readonly Dictionary<int, Vector2> _touches = new();
    private Vector2 _scroll;

    public ScriptedInputDevice() => Array.Fill(_joystickNames, "");

    public Vector2 MousePosition { get; set; }

    /// <summary>Turns the mouse wheel by <paramref name="notches"/> during the next sampled frame (y positive away from the user).</summary>
    public void Scroll(Vector2 notches) => _scroll += notches;

    public void Hold(KeyCode key) => _held.Add(key);

    public void Release(KeyCode key) => _held.Remove(key);

    /// <summary>Holds the key during the next sampled frame only.</summary>
    public void Tap(KeyCode key) => _tapped.Add(key);

    /// <summary>
    /// Presses and lets go of the key between this sample and the next, as a quick click can: the
    /// next frame sees it go down and up, and it is never held.
    /// </summary>
    public void PressAndRelease(KeyCode key) => _brief.Add(key);

    public void ReleaseAll()
    {
        _held.Clear();
        _tapped.Clear();
        _brief.Clear();
        Array.Clear(_axes);
        _scroll = Vector2.Zero;
    }

    /// <summary>Sets axis <paramref name="axis"/> (1 to 10) of joystick <paramref name="joystick"/> (0-based) until changed.</summary>
    public void SetAxis(int joystick, int axis, float value)
    {
        if ((uint)joystick < InputSnapshot.MaxJoysticks && axis >= 1 && axis <= InputSnapshot.MaxAxes)
            _axes[joystick * InputSnapshot.MaxAxes + axis - 1] = value;
    }

    /// <summary>Connects (a non-empty name) or disconnects (empty) joystick slot <paramref name="joystick"/>.</summary>
    public void SetJoystickName(int joystick, string name)
    {
        if ((uint)joystick < InputSnapshot.MaxJoysticks) _joystickNames[joystick] = name;
    }

    public void SetTouch(int fingerId, Vector2 position) => _touches[fingerId] = position;

    public void EndTouch(int fingerId) => _touches.Remove(fingerId);

    public void Sample(InputSnapshot snapshot)
    {
        foreach (var key in _held) snapshot.SetKey(key, true);
        foreach (var key in _tapped) snapshot.SetKey(key, true);
        _tapped.Clear();
        foreach (var key in _brief) snapshot.AddBriefPress(key);
        _brief.Clear();
        for (var j = 0; j < InputSnapshot.MaxJoysticks; j++)
        {
            snapshot.SetJoystickName(j, _joystickNames[j]);
            for (var a = 1; a <= InputSnapshot.MaxAxes; a++) snapshot.SetAxis(j, a, _axes[j * InputSnapshot.MaxAxes + a - 1]);
        }
        snapshot.MousePosition = MousePosition;
        snapshot.MouseScrollDelta = _scroll;
        _scroll = Vector2.Zero;
        foreach (var (id, position) in _touches) snapshot.AddTouch(new TouchPoint(id, position));
    }
}
