using System.Text.Json;
using System.Text.Json.Serialization;

namespace Kalvex.Platform.Storage;

/// <summary>
/// Small values the game keeps between runs (high score, unlocked levels, volumes): integers,
/// floats and texts by key, in one JSON file. Each key holds one value of one kind; reading it as
/// another kind gives the default. Without a file the store lives in memory for the run only.
/// </summary>
public sealed class PreferenceStore
{
    private static readonly JsonSerializerOptions FileOptions = new()
    {
        WriteIndented = true,
        NewLine = "\n",
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
        NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    };

    private readonly Dictionary<string, Preference> _values = new(StringComparer.Ordinal);
    private readonly Log _log;

    private PreferenceStore(string? filePath, Log log)
    {
        FilePath = filePath;
        _log = log;
    }

    /// <summary>A store that is never written anywhere.</summary>
    public static PreferenceStore InMemory(Log log) => new(null, log);

    /// <summary>
    /// The store kept in <paramref name="filePath"/>. A missing file gives an empty store; an
    /// unreadable or broken one gives an empty store and one log line, a value of the wrong kind one
    /// log line and is left out; the file stays on disk as it is until the next save.
    /// </summary>
    public static PreferenceStore Open(string filePath, Log log)
    {
        var store = new PreferenceStore(Path.GetFullPath(filePath), log);
        store.Load();
        return store;
    }

    /// <summary>The file the store is saved to; null for a store in memory.</summary>
    public string? FilePath { get; }

    /// <summary>True when a value changed since the store was opened or last saved.</summary>
    public bool HasUnsavedChanges { get; private set; }

    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(key, out var p) && p.Kind == PreferenceKind.Int ? p.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        _values.TryGetValue(key, out var p) && p.Kind == PreferenceKind.Float ? p.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(key, out var p) && p.Kind == PreferenceKind.Text ? p.Text! : defaultValue;

    public void SetInt(string key, int value) => Set(key, new Preference(PreferenceKind.Int, value, 0f, null));

    public void SetFloat(string key, float value) => Set(key, new Preference(PreferenceKind.Float, 0, value, null));

    public void SetString(string key, string value) => Set(key, new Preference(PreferenceKind.Text, 0, 0f, value ?? ""));

    public bool HasKey(string key) => _values.ContainsKey(key);

    public void DeleteKey(string key)
    {
        if (_values.Remove(key)) HasUnsavedChanges = true;
    }

    /// <summary>
    /// Writes the store to its file when it changed (atomically: the old file stays whole if this
    /// fails). False, with one log line, when the file could not be written; the values stay in memory.
    /// </summary>
    public bool Save()
    {
        if (!HasUnsavedChanges || FilePath == null) return true;
        try
        {
            var entries = new SortedDictionary<string, FileEntry>(StringComparer.Ordinal);
            foreach (var (key, value) in _values) entries[key] = FileEntry.From(value);
            AtomicFile.Write(FilePath, stream => JsonSerializer.Serialize(stream, entries, FileOptions));
            HasUnsavedChanges = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"preferences not saved to {FilePath}: {e.Message}");
            return false;
        }
    }

    private void Set(string key, Preference value)
    {
        if (_values.TryGetValue(key, out var old) && old == value) return;
        _values[key] = value;
        HasUnsavedChanges = true;
    }

    /// <summary>
    /// A file that cannot be read or is not a JSON object gives no preferences at all; within the
    /// object each key of the wrong shape is skipped on its own, so one bad value (a null, a bare
    /// number) costs that value, not the unlocked levels and the high score with it.
    /// </summary>
    private void Load()
    {
        var path = FilePath!;
        if (!SettingsFile.Exists(path)) return;
        if (!SettingsFile.TryReadUtf8(path, out var bytes, out var error))
        {
            NotRead(error);
            return;
        }
        try
        {
            using var document = JsonDocument.Parse(bytes);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                NotRead("the file holds no object");
                return;
            }
            foreach (var property in document.RootElement.EnumerateObject())
            {
                if (ReadEntry(property.Value) is { } value) _values[property.Name] = value;
                else _log.Warning($"preference '{property.Name}' in {path} skipped: it must hold exactly one of int, float or text");
            }
        }
        catch (JsonException e)
        {
            NotRead(e.Message);
        }
    }

    private void NotRead(string reason) =>
        _log.Warning($"preferences file {FilePath} not read ({reason}); starting with no preferences, the file is replaced at the next save");

    /// <summary>The value of one key; null when it is of the wrong shape.</summary>
    private static Preference? ReadEntry(JsonElement element)
    {
        try
        {
            return element.Deserialize<FileEntry>(FileOptions)?.ToPreference();
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private enum PreferenceKind { Int, Float, Text }

    private readonly record struct Preference(PreferenceKind Kind, int Int, float Float, string? Text);

    /// <summary>One key in the file: an object with exactly one of "int", "float" or "text".</summary>
    private sealed class FileEntry
    {
        [JsonPropertyName("int")] public int? Int { get; set; }
        [JsonPropertyName("float")] public float? Float { get; set; }
        [JsonPropertyName("text")] public string? Text { get; set; }

        public static FileEntry From(Preference p) => p.Kind switch
        {
            PreferenceKind.Int => new FileEntry { Int = p.Int },
            PreferenceKind.Float => new FileEntry { Float = p.Float },
            _ => new FileEntry { Text = p.Text },
        };

        public Preference? ToPreference() => (Int, Float, Text) switch
        {
            ({ } i, null, null) => new Preference(PreferenceKind.Int, i, 0f, null),
            (null, { } f, null) => new Preference(PreferenceKind.Float, 0, f, null),
            (null, null, { } t) => new Preference(PreferenceKind.Text, 0, 0f, t),
            _ => null,
        };
    }
}
