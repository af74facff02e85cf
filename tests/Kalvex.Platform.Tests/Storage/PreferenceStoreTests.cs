/*
 * Checks how PreferenceStore keeps typed values in a JSON file and what it does when that file is
 * damaged, unreadable or cannot be written. Most tests change a store, save it, and open a second
 * store on the same path, so that the values compared come from disk and not from memory. All
 * stores opened by one test share one log, whose captured lines show that a problem is reported
 * once and that normal use is silent. A recurring rule is that loading alone never alters the
 * file; only a changed value followed by a save does.
 */
using System.Text;
using Kalvex.Platform.Storage;

namespace Kalvex.Platform.Tests.Storage;

public sealed class PreferenceStoreTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly Log _log = new();
    private readonly List<string> _lines;
    private readonly string _path;

    public PreferenceStoreTests()
    {
        // The capture starts before any store is opened, so lines logged while loading are caught
        // as well.
        _lines = _log.Capture();
        _path = _folder.PathOf(UserStorage.PreferencesFileName);
    }

    public void Dispose() => _folder.Dispose();

    private PreferenceStore Open() => PreferenceStore.Open(_path, _log);

    [Fact]
    public void TheThreeKindsSurviveASaveAndAReopen()
    {
        var store = Open();
        store.SetInt("HighScore", 1250);
        store.SetFloat("MusicVolume", 0.1f);
        store.SetString("SelectedScene", "scn_Level_02");
        Assert.True(store.Save());

        var reopened = Open();
        Assert.Equal(1250, reopened.GetInt("HighScore"));
        // The comparison is exact, with no tolerance: 0.1 has no exact binary form, so the text
        // written must hold enough digits to give back the same float.
        Assert.Equal(0.1f, reopened.GetFloat("MusicVolume"));
        Assert.Equal("scn_Level_02", reopened.GetString("SelectedScene"));
        Assert.False(reopened.HasUnsavedChanges);
        Assert.Empty(_lines);
    }

    [Fact]
    public void TheFileNamesEachKeyWithItsKindInKeyOrder()
    {
        var store = Open();
        store.SetString("SelectedScene", "scn_Level_02");
        store.SetInt("HighScore", 1250);
        // JSON has no number for NaN, so it is stored as the string "NaN" under the float kind and
        // must be read back from there.
        store.SetFloat("MusicVolume", float.NaN);
        store.Save();
        // The keys were set as SelectedScene, HighScore, MusicVolume, so this order comes from
        // sorting. The line breaks are plain \n on every platform, with none at the end.
        Assert.Equal(
            "{\n" +
            "  \"HighScore\": {\n    \"int\": 1250\n  },\n" +
            "  \"MusicVolume\": {\n    \"float\": \"NaN\"\n  },\n" +
            "  \"SelectedScene\": {\n    \"text\": \"scn_Level_02\"\n  }\n" +
            "}",
            File.ReadAllText(_path));
        Assert.True(float.IsNaN(Open().GetFloat("MusicVolume")));
    }

    [Fact]
    public void MissingKeysAndKeysOfAnotherKindGiveTheDefault()
    {
        var store = Open();
        store.SetString("scn_Level_02", "true");
        Assert.Equal(7, store.GetInt("HighScore", 7));
        // The key exists but holds text, and the text is not converted: the result is the default,
        // here 0.
        Assert.Equal(0, store.GetInt("scn_Level_02"));
        Assert.Equal(0.5f, store.GetFloat("scn_Level_02", 0.5f));
        Assert.Equal("", store.GetString("SelectedScene"));
        Assert.Equal("true", store.GetString("scn_Level_02", "false"));
    }

    [Fact]
    public void SettingAnotherKindReplacesTheValue()
    {
        var store = Open();
        store.SetInt("MusicVolume", 1);
        store.SetFloat("MusicVolume", 0.25f);
        // A key holds one value of one kind, so after SetFloat the earlier int is no longer
        // readable and GetInt falls back to 0.
        Assert.Equal(0, store.GetInt("MusicVolume"));
        Assert.Equal(0.25f, store.GetFloat("MusicVolume"));
    }

    [Fact]
    public void DeletedKeysAreGoneAfterTheSaveToo()
    {
        var store = Open();
        store.SetInt("HighScore", 3);
        store.SetInt("Other", 4);
        Assert.True(store.HasKey("HighScore"));
        store.DeleteKey("HighScore");
        Assert.False(store.HasKey("HighScore"));
        store.Save();
        var reopened = Open();
        Assert.False(reopened.HasKey("HighScore"));
        Assert.True(reopened.HasKey("Other"));
    }

    [Fact]
    public void OnlyAChangeMakesTheStoreWorthSaving()
    {
        var store = Open();
        // With nothing to save the result is still true, and no empty file is created.
        Assert.True(store.Save());
        Assert.False(File.Exists(_path));

        store.SetInt("HighScore", 3);
        store.Save();
        // Text no store would write serves as a marker: if the later Save wrote anything, it would
        // be gone.
        File.WriteAllText(_path, "left alone");
        // Setting the value already held and deleting an absent key both count as no change.
        store.SetInt("HighScore", 3);
        store.DeleteKey("NotThere");
        Assert.False(store.HasUnsavedChanges);
        store.Save();
        Assert.Equal("left alone", File.ReadAllText(_path));
    }

    public static TheoryData<string> BrokenFiles => new()
    {
        "",
        "not json",
        "{ \"HighScore\": { \"int\": 3 }",
        "[1, 2]",
        "null",
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void ABrokenFileGivesAnEmptyStoreAndOneLineAndStaysUntilTheNextSave(string text) =>
        AssertBrokenUntilTheNextSave(Encoding.UTF8.GetBytes(text));

    [Fact]
    public void AFileThatIsNotUtf8OrTooBigIsBrokenToo()
    {
        // In Latin-1 the è is the single byte E8, which in UTF-8 must be followed by continuation
        // bytes; the n after it is not one, so decoding fails.
        AssertBrokenUntilTheNextSave(Encoding.Latin1.GetBytes("{ \"SelectedScene\": { \"text\": \"sc\u00e8ne\" } }"));
        Assert.Contains("not UTF-8", _lines[0]);

        // The helper expects exactly one captured line, so the line from the first broken file has
        // to go.
        _lines.Clear();
        // The JSON itself is valid and the padding is only spaces, so size is the one reason to
        // refuse it: 29 bytes of text plus MaxBytes.
        AssertBrokenUntilTheNextSave(Encoding.UTF8.GetBytes("{ \"HighScore\": { \"int\": 3 } }" + new string(' ', SettingsFile.MaxBytes)));
        Assert.Contains("bigger than", _lines[0]);
    }

    /// <summary>
    /// Expects _lines to be empty on entry. The file must survive both the load and a save without
    /// changes, and is replaced only once a value has been set.
    /// </summary>
    private void AssertBrokenUntilTheNextSave(byte[] bytes)
    {
        File.WriteAllBytes(_path, bytes);
        var store = Open();
        Assert.False(store.HasKey("HighScore"));
        var line = Assert.Single(_lines);
        Assert.Contains(_path, line);
        Assert.Equal(bytes, File.ReadAllBytes(_path));

        store.Save();
        Assert.Equal(bytes, File.ReadAllBytes(_path));
        store.SetInt("HighScore", 9);
        Assert.True(store.Save());
        Assert.Equal(9, Open().GetInt("HighScore"));
    }

    /// <summary>
    /// Each entry stands as the whole value of HighScore. Only an object with exactly one known
    /// kind and a matching value is accepted, so 3.5 as an int and an object with two kinds both
    /// fail.
    /// </summary>
    public static TheoryData<string> ValuesOfTheWrongKind => new()
    {
        "null",
        "3",
        "\"3\"",
        "[3]",
        "{ }",
        "{ \"int\": null }",
        "{ \"int\": \"3\" }",
        "{ \"int\": 3.5 }",
        "{ \"number\": 3 }",
        "{ \"int\": 3, \"text\": \"3\" }",
    };

    [Theory]
    [MemberData(nameof(ValuesOfTheWrongKind))]
    public void AValueOfTheWrongKindIsOneLineAndSkippedAndTheRestLoads(string value)
    {
        var text = $"{{ \"HighScore\": {value}, \"MusicVolume\": {{ \"float\": 0.5 }}, \"scn_Level_02\": {{ \"text\": \"true\" }} }}";
        File.WriteAllText(_path, text);
        var store = Open();
        Assert.False(store.HasKey("HighScore"));
        Assert.Equal(0.5f, store.GetFloat("MusicVolume"));
        Assert.Equal("true", store.GetString("scn_Level_02"));
        var line = Assert.Single(_lines);
        Assert.Contains("'HighScore'", line);
        Assert.Contains(_path, line);
        // Skipping an entry does not count as a change, so the user's text stays as it was.
        Assert.False(store.HasUnsavedChanges);
        Assert.Equal(text, File.ReadAllText(_path));
    }

    [Fact]
    public void AByteOrderMarkIsAccepted()
    {
        File.WriteAllText(_path, "{ \"HighScore\": { \"int\": 3 } }", new UTF8Encoding(encoderShouldEmitUTF8Identifier: true));
        Assert.Equal(3, Open().GetInt("HighScore"));
        Assert.Empty(_lines);
    }

    [Theory]
    [MemberData(nameof(SpecialFiles.Kinds), MemberType = typeof(SpecialFiles))]
    public void SomethingElseThanARegularFileIsOneLineAndIsLeftAlone(string kind)
    {
        SpecialFiles.Make(kind, _path);
        // Opening a named pipe for reading can block until a writer appears, so the load runs
        // under a time limit.
        var store = SpecialFiles.WithoutWaitingForever(Open);
        Assert.False(store.HasUnsavedChanges);
        Assert.Contains($"{_path} is not a regular file", Assert.Single(_lines));
        Assert.True(Path.Exists(_path));
    }

    [Fact]
    public void AFailedSaveIsOneLineAndKeepsTheValues()
    {
        // A plain file stands where the data folder should be, so nothing can be created below it.
        // The single line expected later covers Open and Save together.
        var notAFolder = _folder.PathOf("data");
        File.WriteAllText(notAFolder, "a file");
        var store = PreferenceStore.Open(Path.Combine(notAFolder, UserStorage.PreferencesFileName), _log);
        store.SetInt("HighScore", 9);
        Assert.False(store.Save());
        Assert.Single(_lines);
        Assert.Equal(9, store.GetInt("HighScore"));
        Assert.True(store.HasUnsavedChanges);
    }

    [Fact]
    public void AStoreInMemoryHasNoFile()
    {
        var store = PreferenceStore.InMemory(_log);
        store.SetInt("HighScore", 9);
        // Saving succeeds without a path because there is nothing to write to.
        Assert.True(store.Save());
        Assert.Null(store.FilePath);
        Assert.Equal(9, store.GetInt("HighScore"));
    }
}
