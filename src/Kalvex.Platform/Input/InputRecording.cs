using System.Globalization;
using System.Numerics;
using Kalvex.Platform.Storage;

namespace Kalvex.Platform.Input;

public enum InputRecordingAction
{
    /// <summary>The key is held from this frame on.</summary>
    Hold,

    /// <summary>The key is let go from this frame on.</summary>
    Release,

    /// <summary>The key is held in this frame only.</summary>
    Tap,

    /// <summary>The key goes down and up within this frame without being held (a quick click).</summary>
    Brief,

    /// <summary>A joystick axis reads <see cref="InputRecordingStep.Value"/> from this frame on.</summary>
    Axis,

    /// <summary>The mouse is at <see cref="InputRecordingStep.Position"/> from this frame on.</summary>
    Mouse,

    /// <summary>A joystick named <see cref="InputRecordingStep.Name"/> is connected from this frame on.</summary>
    Connect,

    /// <summary>The joystick is disconnected from this frame on.</summary>
    Disconnect,
}

/// <summary>
/// One line of a recording: what changes at the start of <see cref="Frame"/> (1 is the first frame).
/// Joysticks are numbered 1 to 8 as in key names; only the fields the action uses are set.
/// </summary>
public readonly record struct InputRecordingStep(int Frame, InputRecordingAction Action)
{
    public KeyCode Key { get; init; }
    public int Joystick { get; init; }
    public int Axis { get; init; }
    public float Value { get; init; }
    public Vector2 Position { get; init; }
    public string Name { get; init; } = "";

    public void ApplyTo(ScriptedInputDevice device)
    {
        switch (Action)
        {
            case InputRecordingAction.Hold: device.Hold(Key); break;
            case InputRecordingAction.Release: device.Release(Key); break;
            case InputRecordingAction.Tap: device.Tap(Key); break;
            case InputRecordingAction.Brief: device.PressAndRelease(Key); break;
            case InputRecordingAction.Axis: device.SetAxis(Joystick - 1, Axis, Value); break;
            case InputRecordingAction.Mouse: device.MousePosition = Position; break;
            case InputRecordingAction.Connect: device.SetJoystickName(Joystick - 1, Name); break;
            case InputRecordingAction.Disconnect: device.SetJoystickName(Joystick - 1, ""); break;
        }
    }
}

/// <summary>
/// Recorded or hand-written input: a text file of lines <c>&lt;frame&gt; &lt;command&gt; ...</c>
/// (<c>12 hold RightArrow</c>, <c>40 release RightArrow</c>, <c>41 tap X</c>, <c>50 axis 1 2 -0.5</c>,
/// <c>60 mouse 320 200</c>, <c>1 connect 1 Pad name</c>, <c>90 disconnect 1</c>). <c>#</c> starts a
/// comment to the end of the line; blank lines are ignored. A line that cannot be read is one log
/// line naming its number and is skipped.
/// </summary>
public sealed class InputRecording
{
    public const string Header = "# Kalvex input recording: <frame> hold|release|tap|brief KEY, axis JOYSTICK AXIS VALUE, mouse X Y, connect JOYSTICK NAME, disconnect JOYSTICK";

    public InputRecording(IReadOnlyList<InputRecordingStep> steps) => Steps = steps;

    /// <summary>In frame order; steps of the same frame in the order they were written.</summary>
    public IReadOnlyList<InputRecordingStep> Steps { get; }

    /// <summary>Reads a recording file; one that cannot be read is one log line and an empty recording.</summary>
    public static InputRecording Load(string path, Log log)
    {
        var text = TextFile.ReadOrWarn(path, "input recording", "replaying nothing", log);
        return text == null ? new InputRecording(Array.Empty<InputRecordingStep>()) : Parse(text, log, path);
    }

    public static InputRecording Parse(string text, Log log, string source = "input recording")
    {
        var steps = new List<InputRecordingStep>();
        var lines = text.Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var line = StripComment(lines[i]);
            if (line.Length == 0) continue;
            if (TryParseLine(line, out var step, out var error)) steps.Add(step);
            else log.Warning($"{source} line {i + 1}: {error}; line skipped");
        }
        // OrderBy is stable, so a frame's steps keep their written order (hold then release stays released).
        return new InputRecording(steps.OrderBy(s => s.Frame).ToArray());
    }

    /// <summary>Reads one line without its comment; false and why when it is not a step.</summary>
    public static bool TryParseLine(string line, out InputRecordingStep step, out string error)
    {
        var reader = new LineReader(line);
        step = reader.Read();
        error = reader.Error;
        return error.Length == 0;
    }

    private static string StripComment(string line)
    {
        var hash = line.IndexOf('#');
        return (hash >= 0 ? line[..hash] : line).Trim();
    }

    /// <summary>The words of one line; the first problem found is kept in <see cref="Error"/>.</summary>
    private sealed class LineReader(string line)
    {
        private static readonly char[] Blanks = [' ', '\t'];
        private readonly string[] _words = line.Split(Blanks, StringSplitOptions.RemoveEmptyEntries);

        public string Error { get; private set; } = "";

        public InputRecordingStep Read()
        {
            if (_words.Length < 2) return Fail("expected '<frame> <command> ...'");
            if (!int.TryParse(_words[0], NumberStyles.None, CultureInfo.InvariantCulture, out var frame) || frame < 1)
                return Fail($"the frame must be a whole number from 1, not '{_words[0]}'");
            var step = new InputRecordingStep(frame, default);
            switch (_words[1])
            {
                case "hold": return KeyStep(step with { Action = InputRecordingAction.Hold });
                case "release": return KeyStep(step with { Action = InputRecordingAction.Release });
                case "tap": return KeyStep(step with { Action = InputRecordingAction.Tap });
                case "brief": return KeyStep(step with { Action = InputRecordingAction.Brief });
                case "axis":
                    if (!Arguments(3, "axis JOYSTICK AXIS VALUE") || !Joystick(out var joystick)
                        || !Whole(3, 1, InputSnapshot.MaxAxes, "axis", out var axis) || !Number(4, out var value))
                        return default;
                    if (MathF.Abs(value) > 1f) return Fail($"an axis reads from -1 to 1, not {_words[4]}");
                    return step with { Action = InputRecordingAction.Axis, Joystick = joystick, Axis = axis, Value = value };
                case "mouse":
                    if (!Arguments(2, "mouse X Y") || !Number(2, out var x) || !Number(3, out var y)) return default;
                    return step with { Action = InputRecordingAction.Mouse, Position = new Vector2(x, y) };
                case "connect":
                    if (_words.Length < 4) return Fail("expected 'connect JOYSTICK NAME'");
                    if (!Joystick(out var pad)) return default;
                    // The name is the rest of the line, spaces inside it kept.
                    var name = line.Split(Blanks, 4, StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)[3];
                    return step with { Action = InputRecordingAction.Connect, Joystick = pad, Name = name };
                case "disconnect":
                    if (!Arguments(1, "disconnect JOYSTICK") || !Joystick(out var gone)) return default;
                    return step with { Action = InputRecordingAction.Disconnect, Joystick = gone };
                default:
                    return Fail($"unknown command '{_words[1]}' (hold, release, tap, brief, axis, mouse, connect, disconnect)");
            }
        }

        private InputRecordingStep KeyStep(InputRecordingStep step)
        {
            if (!Arguments(1, $"{_words[1]} KEY")) return default;
            if (!KeyNames.TryParse(_words[2], out var key) || key == KeyCode.None) return Fail($"unknown key name '{_words[2]}'");
            return step with { Key = key };
        }

        private bool Arguments(int count, string form)
        {
            if (_words.Length == count + 2) return true;
            Fail($"expected '{form}'");
            return false;
        }

        private bool Joystick(out int joystick) => Whole(2, 1, InputSnapshot.MaxJoysticks, "joystick", out joystick);

        private bool Whole(int index, int min, int max, string what, out int value)
        {
            if (int.TryParse(_words[index], NumberStyles.None, CultureInfo.InvariantCulture, out value) && value >= min && value <= max) return true;
            Fail($"the {what} must be a whole number from {min} to {max}, not '{_words[index]}'");
            return false;
        }

        private bool Number(int index, out float value)
        {
            if (float.TryParse(_words[index], NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value)) return true;
            Fail($"'{_words[index]}' is not a number");
            return false;
        }

        private InputRecordingStep Fail(string message)
        {
            Error = message;
            return default;
        }
    }
}
