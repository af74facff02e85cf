/*
 * Follows the bindings file through creation, loading, failed loading and saving. The manager
 * reads the file when Instance is first read, so a test that wants certain contents must put them
 * on disk before it touches the fixture's Manager. After that the bindings live in memory, and the
 * save methods write them back. Tests compare the file byte for byte with the Defaults and Custom
 * texts, and use the log to tell a refused, failed or skipped step from a successful one.
 */
using System.Text;
using Kalvex.Game.Input;
using Kalvex.Platform;
using Kalvex.Platform.Input;
using static Kalvex.Game.Tests.Input.BindingsFileTexts;

namespace Kalvex.Game.Tests.Input;

/// <summary>The bindings file: created, read, left alone when broken, rewritten on save.</summary>
public sealed class MyInputManagerFileTests : IDisposable
{
    private readonly InputFixture _fx = new();

    public void Dispose() => _fx.Dispose();

    /// <summary>
    /// Affects the bindings only when called before the first read of Manager; a later call changes
    /// the disk alone. WriteAllText writes UTF-8 without a byte order mark.
    /// </summary>
    private void WriteFile(string text) => File.WriteAllText(_fx.BindingsFile, text);

    [Fact]
    public void TheFirstStartWritesTheDefaultsFile()
    {
        var manager = _fx.Manager;
        Assert.Equal(Bytes(Defaults), _fx.BindingsBytes());
        Assert.Contains(_fx.DataPath, _fx.Log);
        Assert.Equal([KeyCode.RightArrow], manager.GetButtonKey("MoveRight")!);
        Assert.Equal(["9Axis", "10Axis"], manager.GetGamePadAxis("FireC")!);
        // The trailing star in the pattern also catches names such as CurrentControls.xml.tmp, so
        // a temporary file left beside the real one would fail the test.
        Assert.Equal([Path.GetFileName(_fx.BindingsFile)], Directory.GetFiles(_fx.DataPath, "*.xml*").Select(Path.GetFileName));
    }

    [Fact]
    public void InstanceIsCreatedOnceAndReadsTheFileOnlyThen()
    {
        var manager = _fx.Manager;
        // Custom binds MoveRight to D, so RightArrow below proves that the second read of Instance
        // did not load the file again.
        WriteFile(Custom);
        Assert.Same(manager, MyInputManager.Instance);
        Assert.Equal([KeyCode.RightArrow], manager.GetButtonKey("MoveRight")!);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AFileIsReadWithOrWithoutByteOrderMarkAndNotRewritten(bool byteOrderMark)
    {
        // The UTF-8 preamble is three bytes long, so Take yields the whole mark or nothing. The
        // final byte comparison then shows that loading does not even strip the mark.
        var bytes = Encoding.UTF8.GetPreamble().Take(byteOrderMark ? 3 : 0).Concat(Bytes(Custom)).ToArray();
        File.WriteAllBytes(_fx.BindingsFile, bytes);
        var manager = _fx.Manager;
        Assert.Equal([KeyCode.D], manager.GetButtonKey("MoveRight")!);
        Assert.Equal([KeyCode.A], manager.GetButtonKey("MoveLeft")!);
        Assert.Equal([KeyCode.W], manager.GetButtonKey("JumpK")!);
        Assert.Equal(bytes, _fx.BindingsBytes());
    }

    /// <summary>
    /// Each row is a label for the failure message and a text that must be rejected as a whole. The
    /// last three begin with a complete root element, so a reader that stopped at its end tag would
    /// wrongly accept them; what follows the root has to be checked as well.
    /// </summary>
    public static TheoryData<string, string> BrokenFiles => new()
    {
        { "malformed", Custom.Replace("</MoveLeftKey>", "</MoveLeft>") },
        { "truncated", Custom[..Custom.IndexOf("  <JumpController>", StringComparison.Ordinal)] },
        { "wrong root", Custom.Replace("ControlsValue", "DisplaySettings") },
        { "empty", "" },
        { "root closed after MoveLeftKey", Custom.Replace("  <JumpKey>", "</ControlsValue>\n  <JumpKey>") },
        { "second root", Custom + "\n<ControlsValue />" },
        { "stray end tag", Custom + "\n</ControlsValue>" },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void ABrokenFileGivesTheDefaultsForThisRunAndStaysUntilTheNextSave(string what, string text)
    {
        WriteFile(text);
        var manager = _fx.Manager;
        // Custom has D here, and several broken texts still contain that element intact. Getting
        // RightArrow means nothing read before the error is kept.
        Assert.Equal([KeyCode.RightArrow], manager.GetButtonKey("MoveRight")!);
        Assert.Equal([KeyCode.X], manager.GetButtonKey("JumpK")!);
        Assert.Equal([KeyCode.JoystickButton0], manager.GetButtonKey("JumpC")!);
        Assert.StartsWith("There is an error in XML document", Assert.Single(_fx.Log), StringComparison.Ordinal);
        // Compared through Assert.True so that a failure names the broken case.
        Assert.True(text == File.ReadAllText(_fx.BindingsFile), $"the {what} file was changed");

        // An explicit save is what may replace the broken file; loading leaves it for the player
        // to repair.
        Assert.True(manager.SaveRestoreToDefaults());
        Assert.Equal(Bytes(Defaults), _fx.BindingsBytes());
    }

    [Fact]
    public void AFolderWhereTheFileBelongsIsABrokenFileNotAMissingOne()
    {
        // File.Exists is false for a folder, so a plain existence check would take this for a
        // first start and try to write the defaults there.
        Directory.CreateDirectory(_fx.BindingsFile);
        var manager = _fx.Manager;
        Assert.Equal([KeyCode.X], manager.GetButtonKey("JumpK")!);
        Assert.Equal([$"{_fx.BindingsFile} is not a regular file"], _fx.Log);
        Assert.True(Directory.Exists(_fx.BindingsFile));
    }

    [Fact]
    public void AKeyNameOutsideTheVocabularyBindsNoneAndTheFileKeepsIt()
    {
        // Two ways to end up without a key: a name in the wrong case, since x is not X, and an
        // element that is absent altogether.
        WriteFile(Defaults.Replace("<JumpKey>X</JumpKey>", "<JumpKey>x</JumpKey>").Replace("<FireKey>Z</FireKey>\n", ""));
        var manager = _fx.Manager;
        _fx.Hold(KeyCode.X);
        // None is held on the device too, so a control bound to None must stay silent even when
        // the device reports that code as down.
        _fx.Hold(KeyCode.None);
        Assert.Equal([KeyCode.None], manager.GetButtonKey("JumpK")!);
        Assert.Equal([KeyCode.None], manager.GetButtonKey("FireK")!);
        Assert.False(manager.GetKey("JumpK"));
        Assert.False(manager.GetKey("FireK"));
        Assert.Contains("<JumpKey>x</JumpKey>", File.ReadAllText(_fx.BindingsFile));
    }

    [Fact]
    public void RebindingFireCToAButtonReplacesBothAxesAndIsSaved()
    {
        var manager = _fx.Manager;
        // One new entry replaces the whole controller list, not just one of its two axes. With no
        // axis left, GetGamePadAxis gives null instead of an empty array.
        Assert.True(manager.SaveAllNewButtons(new Dictionary<string, string> { ["FireC"] = "JoystickButton2" }));
        Assert.Equal([KeyCode.JoystickButton2], manager.GetButtonKey("FireC")!);
        Assert.Null(manager.GetGamePadAxis("FireC"));
        var expected = Defaults.Replace(
            "  <FireController>\n    <string>9Axis</string>\n    <string>10Axis</string>\n  </FireController>\n",
            "  <FireController>\n    <string>JoystickButton2</string>\n  </FireController>\n");
        Assert.Equal(Bytes(expected), _fx.BindingsBytes());
    }

    [Fact]
    public void RefusedNamesAreLoggedAndTheOtherEntriesStillApply()
    {
        var manager = _fx.Manager;
        // Three entries must be refused: Fly is no control, MoveLeft takes a key and not an axis,
        // and Horizontal cannot be rebound. JumpC may take an axis, so it goes through. Good and
        // bad entries are mixed to show that a refusal does not end the loop.
        var changes = new Dictionary<string, string>
        {
            ["Fly"] = "A",
            ["MoveRight"] = "D",
            ["MoveLeft"] = "5Axis",
            ["JumpC"] = "3Axis",
            ["Horizontal"] = "H",
            ["JumpK"] = "Space",
        };
        _fx.Log.Clear();
        // The result tells whether the file was written, not whether every entry was accepted.
        Assert.True(manager.SaveAllNewButtons(changes));

        // The doubled backslash makes a literal backslash followed by the letter n, not a line
        // break. The message is matched in full, so its exact spelling counts.
        string Refused(string name) => $"{name} is not a valid button name\\nButton name should be like the keys in MyInputMabager";
        Assert.Equal([Refused("Fly"), Refused("MoveLeft"), Refused("Horizontal")], _fx.Log.Where(l => l.Contains("not a valid")));
        var expected = Defaults
            .Replace("<MoveRightKey>RightArrow<", "<MoveRightKey>D<")
            .Replace("<JumpKey>X<", "<JumpKey>Space<")
            .Replace("<string>JoystickButton0</string>", "<string>3Axis</string>");
        Assert.Equal(Bytes(expected), _fx.BindingsBytes());
        Assert.Null(manager.GetButtonKey("JumpC"));
        Assert.Equal(["3Axis"], manager.GetGamePadAxis("JumpC")!);
    }

    [Fact]
    public void ARefusedBindingStillChangesTheMapsUntilTheyAreRebuilt()
    {
        var manager = _fx.Manager;
        // Refusal keeps these two entries out of the saved record, but the maps used for reading
        // take them: MoveLeft loses its key and gains an axis, and Horizontal the reverse.
        manager.SaveAllNewButtons(new Dictionary<string, string> { ["MoveLeft"] = "5Axis", ["Horizontal"] = "H" });
        _fx.Hold(KeyCode.LeftArrow);
        _fx.Hold(KeyCode.H);
        Assert.False(manager.GetKey("MoveLeft"));
        Assert.Equal(["5Axis"], manager.GetGamePadAxis("MoveLeft")!);
        Assert.True(manager.GetKey("Horizontal"));
        Assert.Null(manager.GetGamePadAxis("Horizontal"));

        manager.SaveRestoreToDefaults();
        // LeftArrow is still held from above, so the rebuilt map answers at once without another
        // frame.
        Assert.True(manager.GetKey("MoveLeft"));
        Assert.Equal(["Horizontal"], manager.GetGamePadAxis("Horizontal")!);
    }

    [Fact]
    public void AKeyWithTwoNamesIsWrittenUnderTheFirst()
    {
        var manager = _fx.Manager;
        // RightApple and RightCommand are one value, so the name the player chose is lost once it
        // becomes a KeyCode. The file gets the name that stands first in KeyList.
        manager.SaveAllNewButtons(new Dictionary<string, string> { ["MoveRight"] = "RightApple", ["MoveLeft"] = "LeftApple" });
        var text = File.ReadAllText(_fx.BindingsFile);
        Assert.Contains("<MoveRightKey>RightCommand</MoveRightKey>", text);
        Assert.Contains("<MoveLeftKey>LeftCommand</MoveLeftKey>", text);
        _fx.Hold(KeyCode.RightApple);
        Assert.True(manager.GetKey("MoveRight"));
    }

    [Fact]
    public void RestoringTheDefaultsRewritesTheFileAndTheBindings()
    {
        var manager = _fx.Manager;
        manager.SaveAllNewButtons(new Dictionary<string, string> { ["JumpK"] = "C", ["FireC"] = "JoystickButton5" });
        Assert.True(manager.SaveRestoreToDefaults());
        Assert.Equal(Bytes(Defaults), _fx.BindingsBytes());
        Assert.Equal([KeyCode.X], manager.GetButtonKey("JumpK")!);
        Assert.Equal(["9Axis", "10Axis"], manager.GetGamePadAxis("FireC")!);
        // Maps built from the record give FireC an empty key array when its list holds axes alone,
        // whereas rebinding a control to an axis leaves null. Callers have to cope with both.
        Assert.Empty(manager.GetButtonKey("FireC")!);
    }

    [Fact]
    public void AFailedWriteReturnsFalseLogsWhyAndKeepsTheNewBindings()
    {
        // A plain file stands where the data folder should be, so any write below it must fail. It
        // has to be opened before Manager is first read.
        var notAFolder = Path.Combine(_fx.DataPath, "data");
        File.WriteAllText(notAFolder, "a file");
        _fx.Engine.Storage.Open(notAFolder);
        var manager = _fx.Manager;
        // Drops what creating the manager logged, so both lines counted below belong to the save.
        _fx.Log.Clear();

        Assert.False(manager.SaveAllNewButtons(new Dictionary<string, string> { ["JumpK"] = "C" }));
        Assert.Equal(2, _fx.Log.Count);
        Assert.Equal(notAFolder, _fx.Log[0]);
        // The new binding works for this run although it could not be stored.
        _fx.Hold(KeyCode.C);
        Assert.True(manager.GetKey("JumpK"));
        Assert.Equal("a file", File.ReadAllText(notAFolder));
    }

    [Fact]
    public void WithoutADataFolderTheDefaultsApplyAndNothingIsWritten()
    {
        // A new engine becomes the current one, so the manager created below uses it and not the
        // fixture's. No data folder is opened on it, and the last check makes sure the fixture's
        // folder was not used instead.
        var engine = new Engine();
        var log = engine.Log.Capture();
        var manager = MyInputManager.Instance;
        Assert.Equal([KeyCode.X], manager.GetButtonKey("JumpK")!);
        Assert.Equal(["the bindings are not saved: no data folder is open"], log);
        Assert.False(manager.SaveRestoreToDefaults());
        Assert.Empty(Directory.GetFiles(_fx.DataPath, "*.xml"));
    }
}
