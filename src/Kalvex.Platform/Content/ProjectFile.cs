/*
 * Turns the root element of the project settings into a ProjectSettings object. Read starts from
 * the built-in defaults and hands each section that is present to its own reader, which changes
 * the settings in place. Layers must be read before the ignored pairs, which look layers up by
 * name. Mistakes go to the shared problem list with their path, and the faulty entry is skipped or
 * falls back to a default, so the caller gets a settings object in any case.
 */
using System.Text.Json;
using Kalvex.Platform.Application;
using Kalvex.Platform.Physics;

namespace Kalvex.Platform.Content;

/// <summary>
/// Reads project.json:
/// <code>
/// {
///   "layers": { "0": "Default", "8": "Player" },
///   "ignoreCollisions": [ ["Player", "Pickups"] ],
///   "sortingLayers": [ "Background", "Default", "Foreground" ],
///   "qualityLevels": [ { "name": "Low", "particleDensity": 0.25, "vSyncCount": 0 }, "High" ]
/// }
/// </code>
/// Every pair of layers collides unless listed under "ignoreCollisions". A quality level given by
/// its name alone emits every particle and waits for every vertical blank.
/// </summary>
public static class ProjectFile
{
    public const string FileName = "project.json";
    private static readonly string[] Settings = { "layers", "ignoreCollisions", "sortingLayers", "qualityLevels" };
    private static readonly string[] QualitySettings = { "name", "particleDensity", "vSyncCount" };

    /// <summary>Most vertical blanks a frame may wait for.</summary>
    public const int MaxVSyncCount = 4;

    public static ProjectSettings Read(JsonElement root, ContentProblems problems)
    {
        var project = new ProjectSettings();
        // A root that cannot be opened gives the untouched defaults.
        if (!ContentJson.OpenSettings(root, "$", Settings, problems)) return project;

        // Layers first: the collision pairs name them.
        if (root.TryGetProperty("layers", out var layers)) ReadLayers(layers, "$.layers", project.Layers, problems);
        if (root.TryGetProperty("ignoreCollisions", out var pairs)) ReadIgnoredPairs(pairs, "$.ignoreCollisions", project.Layers, problems);
        if (root.TryGetProperty("sortingLayers", out var sorting)) ReadNames(sorting, "$.sortingLayers", project.SortingLayers, problems);
        if (root.TryGetProperty("qualityLevels", out var quality)) ReadQualityLevels(quality, "$.qualityLevels", project.QualityLevels, problems);
        return project;
    }

    /// <summary>
    /// Names single layers by number. Layers the file does not mention keep the names they had,
    /// since nothing is cleared first.
    /// </summary>
    private static void ReadLayers(JsonElement e, string path, LayerSettings layers, ContentProblems problems)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            problems.Add(path, "expected an object of layer numbers to names");
            return;
        }
        foreach (var property in e.EnumerateObject())
        {
            var at = ContentJson.Property(path, property.Name);
            // The keys are JSON property names and so arrive as text. Anything that is not a whole
            // number in range, such as "x" or "-1", is reported and skipped.
            if (!int.TryParse(property.Name, out var layer) || layer is < 0 or >= LayerSettings.Count)
            {
                problems.Add(at, $"layer number must be 0 to {LayerSettings.Count - 1}");
                continue;
            }
            if (property.Value.ValueKind != JsonValueKind.String)
            {
                problems.Add(at, "expected a layer name");
                continue;
            }
            var name = property.Value.GetString()!;
            // A name must lead to one layer, because collision pairs and objects look layers up by
            // name. With "8": "Player" followed by "9": "Player", the second is reported and layer
            // 9 is left alone; repeating a name under its own number is allowed.
            var existing = layers.NameToLayer(name);
            if (existing >= 0 && existing != layer)
            {
                problems.Add(at, $"layer name '{name}' is already layer {existing}");
                continue;
            }
            layers.SetName(layer, name);
        }
    }

    private static void ReadIgnoredPairs(JsonElement e, string path, LayerSettings layers, ContentProblems problems)
    {
        if (e.ValueKind != JsonValueKind.Array)
        {
            problems.Add(path, "expected a list of [layer, layer] pairs");
            return;
        }
        var i = 0;
        foreach (var pair in e.EnumerateArray())
        {
            var at = ContentJson.Index(path, i++);
            // The length is tested before the two elements are read, as indexing past the end of a
            // JSON array throws.
            if (pair.ValueKind != JsonValueKind.Array || pair.GetArrayLength() != 2 ||
                pair[0].ValueKind != JsonValueKind.String || pair[1].ValueKind != JsonValueKind.String)
            {
                problems.Add(at, "expected a pair of layer names");
                continue;
            }
            // Both names are looked up before either result is tested, so a pair with two unknown
            // names gives two problems.
            var a = LayerOf(pair[0].GetString()!, ContentJson.Index(at, 0), layers, problems);
            var b = LayerOf(pair[1].GetString()!, ContentJson.Index(at, 1), layers, problems);
            if (a >= 0 && b >= 0) layers.SetCollides(a, b, false);
        }
    }

    /// <summary>
    /// Passes on the negative result for an unknown name after reporting it; the caller must test
    /// for it before using the number.
    /// </summary>
    private static int LayerOf(string name, string path, LayerSettings layers, ContentProblems problems)
    {
        var layer = layers.NameToLayer(name);
        if (layer < 0) problems.Add(path, $"unknown layer '{name}'");
        return layer;
    }

    private static void ReadQualityLevels(JsonElement e, string path, List<QualityLevel> levels, ContentProblems problems)
    {
        if (e.ValueKind != JsonValueKind.Array)
        {
            problems.Add(path, "expected a list of quality levels");
            return;
        }
        // Cleared only after the kind check, so a value that is not a list keeps the default
        // levels, while a list replaces them and does not add to them.
        levels.Clear();
        var i = 0;
        foreach (var item in e.EnumerateArray())
        {
            var at = ContentJson.Index(path, i++);
            if (item.ValueKind == JsonValueKind.String)
            {
                levels.Add(new QualityLevel(item.GetString()!));
                continue;
            }
            // An entry that is neither a name nor an object is dropped here; its path index has
            // already been counted.
            if (JsonSettings.Open(item, at, problems, QualitySettings) is not { } level) continue;
            if (!level.TryGet("name", out var name) || name.ValueKind != JsonValueKind.String || name.GetString()!.Length == 0)
            {
                level.Problem("name", "expected the level's name");
                continue;
            }
            // A bad number does not cost the level: a particleDensity of 1.5 is reported and the
            // level is added with 1.
            levels.Add(new QualityLevel(
                name.GetString()!,
                level.Number("particleDensity", 1f, 0f, 1f),
                level.Integer("vSyncCount", 1, 0, MaxVSyncCount)));
        }
    }

    private static void ReadNames(JsonElement e, string path, List<string> names, ContentProblems problems)
    {
        if (e.ValueKind != JsonValueKind.Array)
        {
            problems.Add(path, "expected a list of names");
            return;
        }
        // The given list replaces the defaults, and its order is kept because a sorting layer's
        // position decides how far back it lies.
        names.Clear();
        var i = 0;
        foreach (var item in e.EnumerateArray())
        {
            // The index counts skipped entries as well. In ["A", 3, "B"] the problem is at [1],
            // and the names become A and B.
            if (item.ValueKind == JsonValueKind.String) names.Add(item.GetString()!);
            else problems.Add(ContentJson.Index(path, i), "expected a name");
            i++;
        }
    }
}
