/*
 * Turns JSON text into the list of VirtualAxis entries that InputSystem groups by name and reads
 * each frame. Load fetches the text and hands it to Parse, which sends each array element through
 * ReadEntry and its helpers ReadKey and ReadRange. Failures are handled at three levels: an
 * unusable document gives CreateDefault, an unusable entry is skipped, and an unknown key or
 * out-of-range number leaves just that field unset.
 */
using System.Text.Json;
using Kalvex.Platform.Content;
using Kalvex.Platform.Storage;

namespace Kalvex.Platform.Input;

/// <summary>
/// The virtual axes and buttons, read from <c>content/input.json</c>. A missing or broken file
/// costs one log line and leaves the built-in axes, which match the shipped file.
/// </summary>
public sealed class InputSettings
{
    /// <summary>
    /// Used only to warn about unrecognised names. A field newly read in ReadEntry must be added
    /// here too, or it is applied and yet logged as ignored. Matching is case-sensitive.
    /// </summary>
    private static readonly HashSet<string> EntryFields =
        ["name", "positive", "negative", "altPositive", "altNegative", "axis", "joystick", "invert", "deadZone"];

    public InputSettings(IReadOnlyList<VirtualAxis> axes) => Axes = axes;

    /// <summary>
    /// InputSystem indexes this list when its Settings property is assigned, so entries added to
    /// the list afterwards are not found by name.
    /// </summary>
    public IReadOnlyList<VirtualAxis> Axes { get; }

    public static InputSettings Load(string path, Log log)
    {
        var json = TextFile.ReadOrWarn(path, "input settings", "using the built-in axes", log);
        return json == null ? CreateDefault() : Parse(json, log, path);
    }

    /// <summary>Reads the JSON form; problems in one entry are logged and the rest still load.</summary>
    public static InputSettings Parse(string json, Log log, string source = "input settings")
    {
        try
        {
            using var doc = JsonDocument.Parse(json, ContentJson.Options);
            if (doc.RootElement.ValueKind != JsonValueKind.Object
                || !doc.RootElement.TryGetProperty("axes", out var axes)
                || axes.ValueKind != JsonValueKind.Array)
            {
                log.Warning($"{source}: expected an object with an \"axes\" array; using the built-in axes");
                return CreateDefault();
            }
            var list = new List<VirtualAxis>();
            var index = 0;
            foreach (var entry in axes.EnumerateArray())
            {
                // The index advances for skipped entries too, so the logged number is the 0-based
                // position in the file.
                var axis = ReadEntry(entry, log, $"{source}: axes[{index++}]");
                if (axis != null) list.Add(axis);
            }
            // The parsed list replaces the built-in axes entirely, even when it is empty; nothing
            // is merged.
            return new InputSettings(list);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            // Values of the wrong JSON type also end here, since GetInt32 throws FormatException
            // on 1.5 and GetBoolean throws InvalidOperationException on text. The entries read so
            // far are then dropped.
            log.Warning($"{source} is not valid ({e.Message}); using the built-in axes");
            return CreateDefault();
        }
    }

    private static VirtualAxis? ReadEntry(JsonElement entry, Log log, string where)
    {
        if (entry.ValueKind != JsonValueKind.Object)
        {
            log.Warning($"{where}: not an object; skipped");
            return null;
        }
        foreach (var property in entry.EnumerateObject())
            if (!EntryFields.Contains(property.Name)) log.Warning($"{where}: unknown field \"{property.Name}\" ignored");

        var name = entry.TryGetProperty("name", out var n) ? n.GetString() ?? "" : "";
        if (name.Length == 0)
        {
            log.Warning($"{where}: no name; skipped");
            return null;
        }
        // The dead zone stops at 0.99 because InputSystem divides by 1 minus it; a configured 1
        // would make that divisor 0.
        return new VirtualAxis
        {
            Name = name,
            Positive = ReadKey(entry, "positive", log, where),
            Negative = ReadKey(entry, "negative", log, where),
            AltPositive = ReadKey(entry, "altPositive", log, where),
            AltNegative = ReadKey(entry, "altNegative", log, where),
            Axis = ReadRange(entry, "axis", 0, InputSnapshot.MaxAxes, log, where),
            Joystick = ReadRange(entry, "joystick", 0, InputSnapshot.MaxJoysticks, log, where),
            Invert = entry.TryGetProperty("invert", out var inv) && inv.GetBoolean(),
            DeadZone = entry.TryGetProperty("deadZone", out var dz) ? Math.Clamp(dz.GetSingle(), 0f, 0.99f) : VirtualAxis.DefaultDeadZone,
        };
    }

    private static KeyCode ReadKey(JsonElement entry, string field, Log log, string where)
    {
        // An absent field is normal and stays silent. Only names match, so numeric text such as
        // "32" is not taken as a key code.
        if (!entry.TryGetProperty(field, out var value)) return KeyCode.None;
        var text = value.GetString() ?? "";
        // Key names are exact: "x" is not "X".
        if (KeyNames.TryParse(text, out var key)) return key;
        log.Warning($"{where}: unknown key \"{text}\" in \"{field}\"; left unbound");
        return KeyCode.None;
    }

    private static int ReadRange(JsonElement entry, string field, int min, int max, Log log, string where)
    {
        if (!entry.TryGetProperty(field, out var value)) return 0;
        var number = value.GetInt32();
        // Both bounds are allowed, and a number outside them becomes 0 rather than the nearest
        // bound: axis 11 leaves the entry reading keys only, joystick 9 makes it read any
        // joystick. InputSystem relies on this range when it computes an array slot: joystick 8,
        // axis 10 gives 7 * 10 + 10 - 1 = 79, the last of 80.
        if (number >= min && number <= max) return number;
        log.Warning($"{where}: \"{field}\" {number} is outside {min} to {max}; left unset");
        return 0;
    }

    /// <summary>The axes the game needs, as authored in the shipped <c>content/input.json</c>.</summary>
    public static InputSettings CreateDefault()
    {
        // Entries sharing a name compete, and the first keeps a tie: with the left arrow held (-1)
        // and axis 1 fully pushed to +1, Horizontal reads -1.
        var axes = new List<VirtualAxis>
        {
            new() { Name = "Horizontal", Negative = KeyCode.LeftArrow, Positive = KeyCode.RightArrow, AltNegative = KeyCode.A, AltPositive = KeyCode.D },
            new() { Name = "Horizontal", Axis = 1 },
            new() { Name = "Horizontal", Axis = 6 },
            new() { Name = "Vertical", Negative = KeyCode.DownArrow, Positive = KeyCode.UpArrow, AltNegative = KeyCode.S, AltPositive = KeyCode.W },
            new() { Name = "Vertical", Axis = 2, Invert = true },
            new() { Name = "Vertical", Axis = 7 },
        };
        // Adds "3Axis" to "10Axis", each reading any joystick. Axes 6 and 7 therefore also answer
        // under their own names.
        for (var axis = 3; axis <= InputSnapshot.MaxAxes; axis++) axes.Add(new() { Name = $"{axis}Axis", Axis = axis });
        axes.Add(new() { Name = "SubmitKeyboard", Positive = KeyCode.Return, AltPositive = KeyCode.Space });
        // JoystickButton0 answers for any joystick, because InputSnapshot.SetKey mirrors numbered
        // joystick buttons onto it.
        axes.Add(new() { Name = "SubmitGamepad", Positive = KeyCode.JoystickButton0 });
        axes.Add(new() { Name = "CancelKeyboard", Positive = KeyCode.Escape, AltPositive = KeyCode.Backspace });
        axes.Add(new() { Name = "CancelGamepad", Positive = KeyCode.JoystickButton1 });
        // Names may share keys: one Escape press counts for CancelKeyboard, Cancel and
        // EscapeKeyboard alike.
        axes.Add(new() { Name = "Cancel", Positive = KeyCode.Escape, AltPositive = KeyCode.JoystickButton1 });
        axes.Add(new() { Name = "EscapeKeyboard", Positive = KeyCode.Escape });
        axes.Add(new() { Name = "EscapeGamepad", Positive = KeyCode.JoystickButton7 });
        return new InputSettings(axes);
    }
}
