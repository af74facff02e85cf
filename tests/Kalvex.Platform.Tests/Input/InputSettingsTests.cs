/*
 * Tests how input settings are read from JSON, both from the shipped content/input.json and from
 * text written in the tests. Problems never surface as exceptions here: a broken or missing file
 * gives the built-in axes, while a bad part of an entry is dropped and the rest kept. Each test
 * therefore checks two things, the resulting axes and the lines captured from the shared log.
 */
using Kalvex.Platform.Input;

namespace Kalvex.Platform.Tests.Input;

public class InputSettingsTests
{
    private readonly Log _log = new();
    private readonly List<string> _lines;

    /// <summary>
    /// xUnit creates a new instance for each test, so the captured lines start empty. Capture has
    /// to come before any load, or its messages would be missed.
    /// </summary>
    public InputSettingsTests() => _lines = _log.Capture();

    /// <summary>
    /// Walks up from the test binaries until a parent holds content/&lt;relative&gt;, so the result
    /// does not depend on the depth of the output folder. Past the root, Parent is null and the
    /// search ends in an exception, not in a silent fallback.
    /// </summary>
    internal static string ContentPath(string relative)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content", relative);
            if (File.Exists(candidate)) return candidate;
        }
        throw new FileNotFoundException($"content/{relative} not found above {AppContext.BaseDirectory}");
    }

    [Fact]
    public void ShippedFileMatchesTheBuiltInAxes()
    {
        // The built-in axes stand in for the file when it cannot be read, so a change to one has
        // to be made in the other as well.
        var loaded = InputSettings.Load(ContentPath("input.json"), _log);
        Assert.Empty(_lines);
        Assert.Equal(InputSettings.CreateDefault().Axes, loaded.Axes);
    }

    [Fact]
    public void ShippedFileDefinesEveryAxisTheGameReads()
    {
        var input = new InputSystem(_log) { Settings = InputSettings.Load(ContentPath("input.json"), _log) };
        string[] names = ["Horizontal", "Vertical", "3Axis", "4Axis", "5Axis", "6Axis", "7Axis", "8Axis", "9Axis", "10Axis",
            "SubmitKeyboard", "SubmitGamepad", "CancelKeyboard", "CancelGamepad", "Cancel", "EscapeKeyboard", "EscapeGamepad"];
        // The values are ignored; asking for an axis that is not defined writes to the log, so an
        // empty log proves that all names exist.
        foreach (var name in names) input.GetAxisRaw(name);
        Assert.Empty(_lines);
    }

    [Fact]
    public void EntryFieldsAreRead()
    {
        var settings = InputSettings.Parse("""
            { "axes": [
              // comments and trailing commas are fine
              { "name": "Steer", "positive": "Alpha1", "negative": "Keypad2", "altPositive": "Joystick2Button3", "altNegative": "Mouse1",
                "axis": 5, "joystick": 3, "invert": true, "deadZone": 0.3, },
            ] }
            """, _log);
        Assert.Empty(_lines);
        Assert.Equal(new VirtualAxis
        {
            Name = "Steer", Positive = KeyCode.Alpha1, Negative = KeyCode.Keypad2, AltPositive = KeyCode.Joystick2Button3,
            AltNegative = KeyCode.Mouse1, Axis = 5, Joystick = 3, Invert = true, DeadZone = 0.3f,
        }, Assert.Single(settings.Axes));
    }

    /// <summary>
    /// The rows are cut-off JSON, a root that is not an object, a value of the wrong type and no
    /// text. One wrong type rejects the whole file, unlike an out-of-range number, which costs only
    /// that field.
    /// </summary>
    [Theory]
    [InlineData("{ \"axes\": [ { \"name\": \"Jump\", ")]
    [InlineData("[]")]
    [InlineData("{ \"axes\": [ { \"name\": \"Jump\", \"axis\": \"two\" } ] }")]
    [InlineData("")]
    public void BrokenFileLogsOnceAndFallsBackToTheBuiltInAxes(string json)
    {
        var settings = InputSettings.Parse(json, _log, "input.json");
        Assert.Single(_lines);
        Assert.Contains("input.json", _lines[0]);
        Assert.Equal(InputSettings.CreateDefault().Axes, settings.Axes);
    }

    [Fact]
    public void MissingFileFallsBackToTheBuiltInAxes()
    {
        var settings = InputSettings.Load(Path.Combine(Path.GetTempPath(), "kalvex-no-such-dir", "input.json"), _log);
        Assert.Single(_lines);
        Assert.Equal(InputSettings.CreateDefault().Axes, settings.Axes);
    }

    [Fact]
    public void BadPartsOfAnEntryAreLoggedAndLeftOut()
    {
        // Four faults, four lines: the key name "x" in the wrong case, axis 11 beyond the limit of
        // 10, the unknown field "sensitivity", and an entry without a name. Jump survives with its
        // valid altPositive key, its other fields left at their defaults.
        var settings = InputSettings.Parse("""
            { "axes": [
              { "name": "Jump", "positive": "x", "altPositive": "Space", "axis": 11, "sensitivity": 3 },
              { "positive": "Z" }
            ] }
            """, _log);
        var jump = Assert.Single(settings.Axes);
        Assert.Equal(new VirtualAxis { Name = "Jump", AltPositive = KeyCode.Space }, jump);
        Assert.Equal(4, _lines.Count);
        Assert.Contains(_lines, l => l.Contains("\"x\""));
        Assert.Contains(_lines, l => l.Contains("sensitivity"));
        Assert.Contains(_lines, l => l.Contains("axis") && l.Contains("11"));
        Assert.Contains(_lines, l => l.Contains("no name"));
    }
}
