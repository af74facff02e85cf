using System.Numerics;

namespace Kalvex.Platform.Input;

/// <summary>
/// Keys, virtual axes and pointers as read at the start of each frame. Every query answers for
/// the whole frame, whoever asks and in whatever order.
/// </summary>
public sealed class InputSystem
{
    /// <summary>After <see cref="ResetInputAxes"/>, a joystick axis counts as let go once it is back within this of 0.</summary>
    public const float AxisReleaseThreshold = 0.25f;

    private const int KeyCount = InputSnapshot.KeyCount;
    private const int AxisSlots = InputSnapshot.MaxJoysticks * InputSnapshot.MaxAxes;

    private readonly InputSnapshot _snapshot = new();
    private readonly bool[] _held = new bool[KeyCount];
    private readonly bool[] _heldBefore = new bool[KeyCount];
    private readonly bool[] _brief = new bool[KeyCount];
    private readonly bool[] _keyIgnored = new bool[KeyCount];
    private readonly bool[] _axisIgnored = new bool[AxisSlots];
    private readonly List<string> _joystickNames = new();
    private readonly HashSet<string> _reportedUnknown = new(StringComparer.Ordinal);
    private readonly Log _log;
    private Dictionary<string, VirtualAxis[]> _axes = new();
    private InputSettings _settings = null!;

    public InputSystem(Log? log = null)
    {
        _log = log ?? new Log();
        Settings = InputSettings.CreateDefault();
    }

    /// <summary>Where input comes from; none reads as nothing pressed.</summary>
    public IInputDevice? Device { get; set; }

    /// <summary>The virtual axes and buttons; the built-in ones until content replaces them.</summary>
    public InputSettings Settings
    {
        get => _settings;
        set
        {
            _settings = value;
            _axes = IndexByName(value);
        }
    }

    /// <summary>True while any key, mouse button or joystick button is held.</summary>
    public bool AnyKey { get; private set; }

    /// <summary>True in the frame in which any key, mouse button or joystick button went down.</summary>
    public bool AnyKeyDown { get; private set; }

    /// <summary>The mouse in window pixels from the top-left corner.</summary>
    public Vector2 MousePosition => _snapshot.MousePosition;

    /// <summary>The mouse wheel's turn this frame, in notches (y positive away from the user).</summary>
    public Vector2 MouseScrollDelta => _snapshot.MouseScrollDelta;

    /// <summary>Names of the connected joysticks in slot order; empty when none is connected.</summary>
    public IReadOnlyList<string> JoystickNames => _joystickNames;

    public IReadOnlyList<TouchPoint> Touches => _snapshot.Touches;

    /// <summary>Samples the device for the frame that begins.</summary>
    internal void BeginFrame()
    {
        Array.Copy(_held, _heldBefore, KeyCount);
        _snapshot.Clear();
        Device?.Sample(_snapshot);

        var any = false;
        var anyDown = false;
        for (var k = 1; k < KeyCount; k++)
        {
            var physical = _snapshot.IsHeld((KeyCode)k);
            if (_keyIgnored[k] && !physical) _keyIgnored[k] = false;
            var held = physical && !_keyIgnored[k];
            _held[k] = held;
            _brief[k] = !physical && _snapshot.IsBriefPress((KeyCode)k);
            any |= held;
            anyDown |= (held && !_heldBefore[k]) || _brief[k];
        }
        AnyKey = any;
        AnyKeyDown = anyDown;

        for (var i = 0; i < AxisSlots; i++)
            if (_axisIgnored[i] && MathF.Abs(PhysicalAxis(i)) <= AxisReleaseThreshold) _axisIgnored[i] = false;

        _joystickNames.Clear();
        for (var j = 0; j < InputSnapshot.MaxJoysticks; j++)
        {
            var name = _snapshot.GetJoystickName(j);
            if (name.Length > 0) _joystickNames.Add(name);
        }
    }

    public bool GetKey(KeyCode key) => InRange(key) && _held[(int)key];
    /// <summary>The key went down this frame; a brief press (down and up between two frames) counts, and is up in the same frame.</summary>
    public bool GetKeyDown(KeyCode key) => InRange(key) && ((_held[(int)key] && !_heldBefore[(int)key]) || _brief[(int)key]);

    public bool GetKeyUp(KeyCode key) => InRange(key) && ((!_held[(int)key] && _heldBefore[(int)key]) || _brief[(int)key]);

    public bool GetMouseButton(int button) => IsMouseButton(button) && GetKey(KeyCode.Mouse0 + button);
    public bool GetMouseButtonDown(int button) => IsMouseButton(button) && GetKeyDown(KeyCode.Mouse0 + button);
    public bool GetMouseButtonUp(int button) => IsMouseButton(button) && GetKeyUp(KeyCode.Mouse0 + button);

    /// <summary>
    /// -1, 0 or +1. Keys give ±1 (both directions at once give 0); a joystick axis gives ±1 only
    /// when fully pushed, any reading short of that gives 0. An unknown name gives 0.
    /// </summary>
    public float GetAxisRaw(string name)
    {
        var value = GetAxis(name);
        return value >= 1f ? 1f : value <= -1f ? -1f : 0f;
    }

    /// <summary>The axis from -1 to 1: keys give ±1 at once (no ramp), joystick axes their reading past the dead zone.</summary>
    public float GetAxis(string name)
    {
        var entries = Find(name);
        if (entries == null) return 0f;
        var best = 0f;
        foreach (var entry in entries)
        {
            var value = Read(entry);
            if (MathF.Abs(value) > MathF.Abs(best)) best = value;
        }
        return best;
    }

    /// <summary>True while a positive key of the named virtual button is held.</summary>
    public bool GetButton(string name) => AnyPositiveKey(name, KeyPhase.Held);

    public bool GetButtonDown(string name) => AnyPositiveKey(name, KeyPhase.Down);

    public bool GetButtonUp(string name) => AnyPositiveKey(name, KeyPhase.Up);

    /// <summary>
    /// Makes every key, button and joystick axis read as released, from now until it is physically
    /// released and pressed again: a key that opened a menu does not also act inside it. No key-up
    /// is reported for the keys this releases.
    /// </summary>
    public void ResetInputAxes()
    {
        for (var k = 1; k < KeyCount; k++)
        {
            if (_held[k]) _keyIgnored[k] = true;
            _held[k] = false;
            _heldBefore[k] = false;
            _brief[k] = false;
        }
        for (var i = 0; i < AxisSlots; i++)
            if (MathF.Abs(PhysicalAxis(i)) > AxisReleaseThreshold) _axisIgnored[i] = true;
        AnyKey = false;
        AnyKeyDown = false;
    }

    private enum KeyPhase { Held, Down, Up }

    private bool AnyPositiveKey(string name, KeyPhase phase)
    {
        var entries = Find(name);
        if (entries == null) return false;
        foreach (var entry in entries)
            if (Is(entry.Positive, phase) || Is(entry.AltPositive, phase)) return true;
        return false;
    }

    private bool Is(KeyCode key, KeyPhase phase) => phase switch
    {
        KeyPhase.Held => GetKey(key),
        KeyPhase.Down => GetKeyDown(key),
        _ => GetKeyUp(key),
    };

    private float Read(VirtualAxis entry)
    {
        var keys = (GetKey(entry.Positive) || GetKey(entry.AltPositive) ? 1f : 0f)
                 - (GetKey(entry.Negative) || GetKey(entry.AltNegative) ? 1f : 0f);
        if (!entry.ReadsJoystick) return keys;
        var stick = ApplyDeadZone(JoystickReading(entry), entry.DeadZone);
        if (entry.Invert) stick = -stick;
        return MathF.Abs(stick) > MathF.Abs(keys) ? stick : keys;
    }

    private float JoystickReading(VirtualAxis entry)
    {
        if (entry.Joystick > 0) return Axis(entry.Joystick - 1, entry.Axis);
        var best = 0f;
        for (var j = 0; j < InputSnapshot.MaxJoysticks; j++)
        {
            var value = Axis(j, entry.Axis);
            if (MathF.Abs(value) > MathF.Abs(best)) best = value;
        }
        return best;
    }

    private float Axis(int joystick, int axis)
    {
        var slot = joystick * InputSnapshot.MaxAxes + axis - 1;
        return _axisIgnored[slot] ? 0f : _snapshot.GetAxis(joystick, axis);
    }

    private float PhysicalAxis(int slot) =>
        _snapshot.GetAxis(slot / InputSnapshot.MaxAxes, slot % InputSnapshot.MaxAxes + 1);

    private static float ApplyDeadZone(float value, float deadZone)
    {
        var magnitude = MathF.Abs(value);
        if (magnitude <= deadZone) return 0f;
        var scaled = MathF.Min((magnitude - deadZone) / (1f - deadZone), 1f);
        return value < 0 ? -scaled : scaled;
    }

    private VirtualAxis[]? Find(string name)
    {
        if (_axes.TryGetValue(name, out var entries)) return entries;
        if (_reportedUnknown.Add(name)) _log.Warning($"input axis '{name}' is not defined in the input settings; it reads 0");
        return null;
    }

    private static Dictionary<string, VirtualAxis[]> IndexByName(InputSettings settings)
    {
        var groups = new Dictionary<string, List<VirtualAxis>>(StringComparer.Ordinal);
        foreach (var axis in settings.Axes)
        {
            if (!groups.TryGetValue(axis.Name, out var list)) groups[axis.Name] = list = new List<VirtualAxis>();
            list.Add(axis);
        }
        var index = new Dictionary<string, VirtualAxis[]>(StringComparer.Ordinal);
        foreach (var (name, list) in groups) index[name] = list.ToArray();
        return index;
    }

    private static bool InRange(KeyCode key) => (int)key > 0 && (int)key < KeyCount;
    private static bool IsMouseButton(int button) => (uint)button < InputSnapshot.MouseButtonCount;
}
