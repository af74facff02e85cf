using System.Globalization;
using System.Numerics;

namespace Kalvex.Platform.Input;

/// <summary>
/// Passes another device's input through unchanged and writes what changed in each sampled frame
/// as <see cref="InputRecording"/> lines: keys going down and up, joystick axes, joysticks
/// connecting, and the mouse position while a mouse button is held and on the frame it is let go.
/// Frames are counted by sampling, so the device must be in place from the engine's first frame.
/// Writing formats numbers on the stack, so recording allocates nothing per frame.
/// </summary>
public sealed class InputRecordingWriter : IInputDevice, IDisposable
{
    private static readonly string[] KeyNamesByCode = BuildKeyNames();

    private readonly IInputDevice _inner;
    private readonly TextWriter _output;
    private readonly Log? _log;
    private readonly bool[] _held = new bool[InputSnapshot.KeyCount];
    private readonly float[] _axes = new float[InputSnapshot.MaxJoysticks * InputSnapshot.MaxAxes];
    private readonly string[] _joystickNames = new string[InputSnapshot.MaxJoysticks];
    private Vector2 _mouse;
    private bool _mouseButtonHeld;
    private int _frame;
    private bool _wrote;
    private bool _failed;

    /// <summary>A write that fails (a full disk) stops the recording with one warning to <paramref name="log"/>; the input still passes through.</summary>
    public InputRecordingWriter(IInputDevice inner, TextWriter output, Log? log = null)
    {
        _inner = inner;
        _output = output;
        _log = log;
        Array.Fill(_joystickNames, "");
        _output.WriteLine(InputRecording.Header);
    }

    /// <summary>Records <paramref name="inner"/> into a new file; when it cannot be created, one log line and null.</summary>
    public static InputRecordingWriter? Create(string path, IInputDevice inner, Log log)
    {
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (folder != null) Directory.CreateDirectory(folder);
            return new InputRecordingWriter(inner, new StreamWriter(path, append: false), log);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Warning($"input recording {path} not created ({e.Message}); this run is not recorded");
            return null;
        }
    }

    public void Sample(InputSnapshot snapshot)
    {
        _inner.Sample(snapshot);
        _frame++;
        if (_failed) return;
        try
        {
            WriteJoysticks(snapshot);
            WriteKeys(snapshot);
            WriteAxes(snapshot);
            WriteMouse(snapshot);
            // Flushed each frame that wrote, so a run that ends abruptly still leaves its recording.
            if (_wrote) _output.Flush();
        }
        catch (IOException e)
        {
            Stop(e);
        }
        _wrote = false;
    }

    public void Dispose()
    {
        try
        {
            _output.Dispose();
        }
        catch (IOException e)
        {
            if (!_failed) Stop(e);
        }
    }

    private void Stop(IOException e)
    {
        _failed = true;
        _log?.Warning($"input recording stopped ({e.Message}); the rest of this run is not recorded");
    }

    private void WriteJoysticks(InputSnapshot snapshot)
    {
        for (var j = 0; j < InputSnapshot.MaxJoysticks; j++)
        {
            var name = snapshot.GetJoystickName(j);
            if (string.Equals(name, _joystickNames[j], StringComparison.Ordinal)) continue;
            _joystickNames[j] = name;
            Begin(name.Length > 0 ? "connect" : "disconnect");
            Argument(j + 1);
            if (name.Length > 0) Argument(name);
            End();
        }
    }

    private void WriteKeys(InputSnapshot snapshot)
    {
        for (var k = 1; k < InputSnapshot.KeyCount; k++)
        {
            var held = snapshot.IsHeld((KeyCode)k) && !ImpliedByNumberedJoystick(snapshot, (KeyCode)k);
            var brief = !held && snapshot.IsBriefPress((KeyCode)k);
            if (held == _held[k] && !brief) continue;
            var name = KeyNamesByCode[k];
            if (name.Length == 0) continue;
            // A key held before and pressed briefly again is let go first, then pressed.
            if (held != _held[k]) WriteKey(held ? "hold" : "release", name);
            if (brief) WriteKey("brief", name);
            _held[k] = held;
        }
    }

    private void WriteKey(string command, string name)
    {
        Begin(command);
        Argument(name);
        End();
    }

    /// <summary>
    /// A held button of a numbered joystick also holds the any-joystick button; the replay brings
    /// that back by itself, so only an any-joystick button held on its own is written.
    /// </summary>
    private static bool ImpliedByNumberedJoystick(InputSnapshot snapshot, KeyCode key)
    {
        if (key < KeyCode.JoystickButton0 || key >= KeyCode.Joystick1Button0) return false;
        var button = key - KeyCode.JoystickButton0;
        for (var j = 0; j < InputSnapshot.MaxJoysticks; j++)
            if (snapshot.IsHeld(InputSnapshot.JoystickButton(j, button))) return true;
        return false;
    }

    private void WriteAxes(InputSnapshot snapshot)
    {
        for (var j = 0; j < InputSnapshot.MaxJoysticks; j++)
            for (var a = 1; a <= InputSnapshot.MaxAxes; a++)
            {
                var value = snapshot.GetAxis(j, a);
                var slot = j * InputSnapshot.MaxAxes + a - 1;
                if (value == _axes[slot]) continue;
                _axes[slot] = value;
                Begin("axis");
                Argument(j + 1);
                Argument(a);
                Argument(value);
                End();
            }
    }

    /// <summary>Where the mouse is matters to clicks and drags; free movement is left out to keep files short.</summary>
    private void WriteMouse(InputSnapshot snapshot)
    {
        var buttonHeld = false;
        for (var b = 0; b < InputSnapshot.MouseButtonCount; b++)
            buttonHeld |= snapshot.IsHeld(KeyCode.Mouse0 + b) || snapshot.IsBriefPress(KeyCode.Mouse0 + b);
        var relevant = buttonHeld || _mouseButtonHeld;
        _mouseButtonHeld = buttonHeld;
        if (!relevant || snapshot.MousePosition == _mouse) return;
        _mouse = snapshot.MousePosition;
        Begin("mouse");
        Argument(_mouse.X);
        Argument(_mouse.Y);
        End();
    }

    private void Begin(string command)
    {
        WriteWhole(_frame);
        Argument(command);
        _wrote = true;
    }

    private void Argument(string word)
    {
        _output.Write(' ');
        _output.Write(word);
    }

    private void Argument(int value)
    {
        _output.Write(' ');
        WriteWhole(value);
    }

    /// <summary>The shortest text that reads back as the same float.</summary>
    private void Argument(float value)
    {
        Span<char> digits = stackalloc char[32];
        value.TryFormat(digits, out var length, default, CultureInfo.InvariantCulture);
        _output.Write(' ');
        _output.Write(digits[..length]);
    }

    private void End() => _output.WriteLine();

    private void WriteWhole(int value)
    {
        Span<char> digits = stackalloc char[12];
        value.TryFormat(digits, out var length, default, CultureInfo.InvariantCulture);
        _output.Write(digits[..length]);
    }

    private static string[] BuildKeyNames()
    {
        var names = new string[InputSnapshot.KeyCount];
        Array.Fill(names, "");
        // Where two names share a code the first declared one is written; both read back the same.
        foreach (var name in Enum.GetNames<KeyCode>())
        {
            var code = (int)Enum.Parse<KeyCode>(name);
            if (code > 0 && code < names.Length && names[code].Length == 0) names[code] = name;
        }
        return names;
    }
}
