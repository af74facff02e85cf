using System.Text.Json;
namespace Kalvex.Platform.Content;

/// <summary>
/// Reads the settings of one JSON object of a content file (sounds, mixers). Unknown settings and values of the
/// wrong kind are problems at their path; a bad or missing value gives the fallback.
/// </summary>
internal readonly struct JsonSettings
{
    private readonly JsonElement _object;
    private readonly ContentProblems _problems;

    private JsonSettings(JsonElement obj, string path, ContentProblems problems)
    {
        _object = obj;
        Path = path;
        _problems = problems;
    }

    public string Path { get; }

    /// <summary>The settings of <paramref name="e"/>; null (and a problem) when it is not an object.</summary>
    public static JsonSettings? Open(JsonElement e, string path, ContentProblems problems, IReadOnlyCollection<string> known)
    {
        return ContentJson.OpenSettings(e, path, known, problems) ? new JsonSettings(e, path, problems) : null;
    }

    public bool Has(string name) => _object.TryGetProperty(name, out _);

    public bool TryGet(string name, out JsonElement value) => _object.TryGetProperty(name, out value);

    public string PathOf(string name) => ContentJson.Property(Path, name);

    public void Problem(string name, string message) => _problems.Add(PathOf(name), message);

    public float Number(string name, float fallback, float min, float max)
    {
        if (!_object.TryGetProperty(name, out var e)) return fallback;
        if (e.ValueKind == JsonValueKind.Number && e.GetSingle() is var value && value >= min && value <= max) return value;
        Problem(name, $"expected a number from {min} to {max}, not {ContentJson.Describe(e)}");
        return fallback;
    }

    /// <summary>A number that must be given; null (and a problem) otherwise.</summary>
    public float? RequiredNumber(string name, float min, float max)
    {
        if (!Has(name))
        {
            _problems.Add(Path, $"missing '{name}'");
            return null;
        }
        var value = Number(name, float.NaN, min, max);
        return float.IsNaN(value) ? null : value;
    }

    public int Integer(string name, int fallback, int min, int max)
    {
        if (!_object.TryGetProperty(name, out var e)) return fallback;
        if (e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out var value) && value >= min && value <= max) return value;
        Problem(name, $"expected a whole number from {min} to {max}, not {ContentJson.Describe(e)}");
        return fallback;
    }

    public bool Flag(string name, bool fallback)
    {
        if (!_object.TryGetProperty(name, out var e)) return fallback;
        if (e.ValueKind is JsonValueKind.True or JsonValueKind.False) return e.GetBoolean();
        Problem(name, $"expected true or false, not {ContentJson.Describe(e)}");
        return fallback;
    }

    /// <summary>One of <paramref name="choices"/> by its content name.</summary>
    public T Choice<T>(string name, T fallback, IReadOnlyDictionary<string, T> choices)
    {
        if (!_object.TryGetProperty(name, out var e)) return fallback;
        if (e.ValueKind == JsonValueKind.String && choices.TryGetValue(e.GetString()!, out var value)) return value;
        Problem(name, $"expected one of {string.Join(", ", choices.Keys)}, not {ContentJson.Describe(e)}");
        return fallback;
    }
}
