/*
 * Checks how an engine's storage ties preferences to a data folder and to the frame loop. Before
 * Open the preferences live in memory; afterwards they are loaded from the folder, and Frame saves
 * changes without an explicit call. Time advances only through the seconds passed to Frame, so the
 * tests control the save interval exactly and never wait.
 */
using Kalvex.Platform.Storage;

namespace Kalvex.Platform.Tests.Storage;

public sealed class UserStorageTests : IDisposable
{
    private const float Frame = 0.1f;
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void AnEngineHasNoDataFolderUntilOneIsOpened()
    {
        var engine = new Engine();
        Assert.Null(engine.Storage.DataPath);
        Assert.Null(engine.Storage.Preferences.FilePath);
        engine.Storage.Preferences.SetInt("HighScore", 3);
        engine.Frame(Frame);
        Assert.Equal(3, engine.Storage.Preferences.GetInt("HighScore"));
    }

    [Fact]
    public void OpeningAFolderLoadsThePreferencesKeptThere()
    {
        var earlier = PreferenceStore.Open(_folder.PathOf(UserStorage.PreferencesFileName), new Log());
        earlier.SetInt("HighScore", 40);
        earlier.Save();

        var engine = new Engine();
        // The trailing separator must be dropped, as DataPath is compared with the bare root.
        engine.Storage.Open(_folder.Root + Path.DirectorySeparatorChar);
        Assert.Equal(_folder.Root, engine.Storage.DataPath);
        Assert.Equal(40, engine.Storage.Preferences.GetInt("HighScore"));
    }

    [Fact]
    public void AChangeIsSavedAtTheEndOfItsFrameThenAtMostOnceASecond()
    {
        var engine = new Engine();
        engine.Storage.Open(_folder.Root);
        var preferences = engine.Storage.Preferences;
        // Reads through a separate store, so it sees what is on disk and not the engine's values
        // in memory. A missing file gives 0.
        int Saved() => PreferenceStore.Open(preferences.FilePath!, new Log()).GetInt("HighScore");

        engine.Frame(Frame);
        Assert.Empty(_folder.FileNames());

        preferences.SetInt("HighScore", 1);
        engine.Frame(Frame);
        Assert.Equal(1, Saved());

        preferences.SetInt("HighScore", 2);
        // Eight frames of 0.1 bring the time since the last save to 0.8 seconds, too early for
        // another. The 0.25 that follows makes it 1.05, past the one-second limit, and the pending
        // 2 is written.
        for (var i = 0; i < 8; i++) engine.Frame(Frame);
        Assert.Equal(1, Saved());
        engine.Frame(0.25f);
        Assert.Equal(2, Saved());
        Assert.False(preferences.HasUnsavedChanges);
    }

    [Fact]
    public void OpeningAFolderRemovesTheTemporaryFilesOfKilledSavesAndNothingElse()
    {
        const string Random = "0123456789abcdef0123456789abcdef";
        string[] kept = ["notes.tmp", $"preferences.json.{Random}.tmp", "preferences.json.kalvex-tmp"];
        // Opening clears leftovers of any target file, here also those of CurrentControls.xml,
        // whereas a single AtomicFile.Write clears only those of its own target.
        string[] leftovers = [$"preferences.json.{Random}.kalvex-tmp", $"CurrentControls.xml.{Random}.kalvex-tmp"];
        foreach (var name in kept.Concat(leftovers)) File.WriteAllText(_folder.PathOf(name), "half");

        new Engine().Storage.Open(_folder.Root);
        Assert.Equal(kept.Order(StringComparer.Ordinal), _folder.FileNames());
    }

    [Fact]
    public void WithTheDiskFullASaveIsOneWarningKeepsTheValuesAndTheNextSaveTriesAgain()
    {
        var engine = new Engine();
        var lines = engine.Log.Capture();
        engine.Log.AddFile(_folder.PathOf("kalvex.log"), new FullDiskWriter());
        // Where the preferences belong nothing can be written until the folder goes away.
        var blocked = _folder.PathOf(UserStorage.PreferencesFileName);
        // A folder at the preferences path makes the save fail on every platform without needing a
        // disk that is really full.
        Directory.CreateDirectory(blocked);
        engine.Storage.Open(_folder.Root);
        var preferences = engine.Storage.Preferences;
        // Loading already reports that the path is not a regular file; that line must not be
        // counted with the save's warning.
        lines.Clear();

        preferences.SetString("scn_Level_02", "true");
        engine.Frame(Frame);
        Assert.Equal("true", preferences.GetString("scn_Level_02"));
        Assert.True(preferences.HasUnsavedChanges);
        Assert.Contains(blocked, Assert.Single(lines));

        Directory.Delete(blocked);
        // No value is set again, so the retry rests on the unsaved state alone. Ten frames of 0.1
        // add up to about a second, enough for the next attempt to fall due.
        for (var i = 0; i < 10; i++) engine.Frame(Frame);
        Assert.False(preferences.HasUnsavedChanges);
        Assert.Equal("true", PreferenceStore.Open(blocked, new Log()).GetString("scn_Level_02"));
    }
}
