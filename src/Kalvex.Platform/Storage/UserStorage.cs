namespace Kalvex.Platform.Storage;

/// <summary>
/// The per-user data folder and the preference store kept in it. Until <see cref="Open"/> names a
/// folder nothing is read or written: preferences live in memory and settings files cannot be
/// saved, so an engine made by a test never touches the player's real folder.
/// </summary>
public sealed class UserStorage
{
    public const string PreferencesFileName = "preferences.json";

    /// <summary>A changed preference store is written at most this often at frame ends, so a dragged volume slider is not a disk write per frame.</summary>
    public const float SaveIntervalSeconds = 1f;

    private readonly Log _log;
    private double _lastSave = double.NegativeInfinity;

    public UserStorage(Log log)
    {
        _log = log;
        Preferences = PreferenceStore.InMemory(log);
    }

    /// <summary>The data folder, without a trailing separator; null until <see cref="Open"/>.</summary>
    public string? DataPath { get; private set; }

    public PreferenceStore Preferences { get; private set; }

    /// <summary>
    /// Uses <paramref name="dataPath"/> as the data folder from now on and loads the preferences kept
    /// there in place of the current ones. The executable calls it once, before the first frame.
    /// Temporary files that killed saves left in the folder are removed.
    /// </summary>
    public void Open(string dataPath)
    {
        DataPath = Path.TrimEndingDirectorySeparator(Path.GetFullPath(dataPath));
        AtomicFile.RemoveLeftovers(DataPath);
        Preferences = PreferenceStore.Open(Path.Combine(DataPath, PreferencesFileName), _log);
    }

    /// <summary>Called by the engine at the end of every frame: saves changed preferences once the save interval has passed.</summary>
    internal void EndFrame(double realTime)
    {
        if (!Preferences.HasUnsavedChanges || realTime - _lastSave < SaveIntervalSeconds) return;
        _lastSave = realTime;
        Preferences.Save();
    }
}
