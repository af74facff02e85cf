/*
 * Turns one JSON file into an audio mixer followed by its groups, returned as a flat asset list.
 * Load opens the document and Read walks its groups in file order, sending faults to the shared
 * problem list and carrying on with the next group. A file that can't be opened or whose root is
 * refused yields no assets.
 */
using System.Text.Json;
using Kalvex.Platform.Content;

namespace Kalvex.Platform.Audio;

/// <summary>
/// Mixers in mixers/*.json, named after their files, with their groups as assets named "mixer/group":
/// <code>
/// {
///   "groups": {
///     "Music":        { "parameter": "MusicVolume", "volume": 0 },   // volume in dB, default 0
///     "SoundEffects": { "parameter": "SoundEffectsVolume" }          // without "parameter" the volume is not exposed
///   }
/// }
/// </code>
/// </summary>
public sealed class AudioMixerLoader(Log log) : IAssetLoader
{
    public const string MixersFolder = "mixers";

    private static readonly string[] MixerSettings = { "groups" };
    private static readonly string[] GroupSettings = { "parameter", "volume" };

    public string Folder => MixersFolder;
    public string Extension => ".json";

    public IReadOnlyList<Asset> Load(AssetFile file)
    {
        // The document may be disposed on return because the assets keep only strings and numbers
        // taken from it, not JSON elements.
        using var document = ContentJson.Load(file.FullPath, file.Problems);
        return document == null ? Array.Empty<Asset>() : Read(file.Name, document.RootElement, file.Problems, log);
    }

    /// <summary>The mixer and its groups; a faulty group is left out.</summary>
    public static IReadOnlyList<Asset> Read(string name, JsonElement root, ContentProblems problems, Log? log = null)
    {
        if (JsonSettings.Open(root, "$", problems, MixerSettings) is not { } settings) return Array.Empty<Asset>();
        var mixer = new AudioMixer(name, log);
        var assets = new List<Asset> { mixer };
        if (!settings.TryGet("groups", out var groups) || groups.ValueKind != JsonValueKind.Object)
        {
            // The mixer is still returned, just without groups.
            settings.Problem("groups", "expected an object of groups by name");
            return assets;
        }
        var parameters = new HashSet<string>();
        foreach (var entry in groups.EnumerateObject())
        {
            var path = ContentJson.Property("$.groups", entry.Name);
            if (JsonSettings.Open(entry.Value, path, problems, GroupSettings) is not { } group) continue;
            string? parameter = null;
            if (group.TryGet("parameter", out var p))
            {
                // A wrong type or empty text leaves the parameter null, so the group still loads
                // with its volume unexposed.
                if (p.ValueKind == JsonValueKind.String && p.GetString()!.Length > 0) parameter = p.GetString();
                else group.Problem("parameter", "expected a parameter name");
            }
            // AudioMixer looks a parameter up by first match, so a second group under the same
            // name could not be reached; the earlier one wins and the later is dropped whole.
            if (parameter != null && !parameters.Add(parameter))
            {
                group.Problem("parameter", $"another group already exposes '{parameter}'");
                continue;
            }
            // AddGroup does not clamp as SetFloat does, so the limits are given here: -80 dB is
            // gain 0, 20 dB is gain 10.
            var decibels = group.Number("volume", 0f, AudioMixer.SilenceDecibels, AudioMixer.MaxDecibels);
            assets.Add(mixer.AddGroup(entry.Name, parameter, decibels));
        }
        return assets;
    }
}
