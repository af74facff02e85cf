using System.Text.Json;
using Kalvex.Platform.Content;

namespace Kalvex.Platform.Animation;

/// <summary>
/// Curves in curves/*.json, named after their files: <c>{ "keys": [[t, v], [t, v, inTangent, outTangent], ...] }</c>.
/// The same list of keys may be written inline for a curve field or a clip curve.
/// </summary>
public sealed class CurveLoader : IAssetLoader
{
    private static readonly string[] Settings = { "keys" };

    public string Folder => "curves";
    public string Extension => ".json";

    public IReadOnlyList<Asset> Load(AssetFile file)
    {
        using var document = ContentJson.Load(file.FullPath, file.Problems);
        if (document == null || JsonSettings.Open(document.RootElement, "$", file.Problems, Settings) is not { } settings) return Array.Empty<Asset>();
        if (!settings.TryGet("keys", out var keys))
        {
            file.Problems.Add("$", "missing 'keys'");
            return Array.Empty<Asset>();
        }
        var curve = ReadKeys(keys, "$.keys", file.Problems);
        if (curve == null) return Array.Empty<Asset>();
        curve.Name = file.Name;
        return [curve];
    }

    /// <summary>
    /// A curve from [[t, v], [t, v, inTangent, outTangent], ...] in time order; null (and problems)
    /// when it is not one. A key without tangents gets the slopes to its neighbours, so keys
    /// written as pairs are joined by straight lines.
    /// </summary>
    public static AnimationCurve? ReadKeys(JsonElement e, string path, ContentProblems problems)
    {
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() == 0)
        {
            problems.Add(path, $"expected a list of keys [time, value] or [time, value, inTangent, outTangent], not {ContentJson.Describe(e)}");
            return null;
        }
        var keys = new Keyframe[e.GetArrayLength()];
        var given = new bool[keys.Length];
        var ok = true;
        for (var i = 0; i < keys.Length; i++)
        {
            var at = ContentJson.Index(path, i);
            var key = e[i];
            var length = key.ValueKind == JsonValueKind.Array ? key.GetArrayLength() : 0;
            if (length is not (2 or 4) || !AllNumbers(key))
            {
                problems.Add(at, $"expected [time, value] or [time, value, inTangent, outTangent], not {ContentJson.Describe(key)}");
                ok = false;
                continue;
            }
            given[i] = length == 4;
            keys[i] = length == 4
                ? new Keyframe(key[0].GetSingle(), key[1].GetSingle(), key[2].GetSingle(), key[3].GetSingle())
                : new Keyframe(key[0].GetSingle(), key[1].GetSingle());
            if (i > 0 && ok && keys[i].Time < keys[i - 1].Time)
            {
                problems.Add(at, $"key at {keys[i].Time} comes after a key at {keys[i - 1].Time}; keys go in time order");
                ok = false;
            }
        }
        if (!ok) return null;
        AnimationCurve.WithStraightTangents(keys, given);
        return new AnimationCurve(keys);
    }

    private static bool AllNumbers(JsonElement array)
    {
        foreach (var item in array.EnumerateArray())
            if (item.ValueKind != JsonValueKind.Number) return false;
        return true;
    }
}
