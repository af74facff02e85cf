/*
 * Turns one JSON file holding a hex colour into a single material, or into an empty list with a
 * problem recorded when the colour is missing or unreadable.
 */
using Kalvex.Platform.Rendering;

namespace Kalvex.Platform.Content;

/// <summary>Materials in materials/*.json, named after their files: <c>{ "mainColor": "#RRGGBBAA" }</c>.</summary>
public sealed class MaterialLoader : IAssetLoader
{
    private static readonly string[] Settings = { "mainColor" };

    public string Folder => "materials";
    public string Extension => ".json";

    public IReadOnlyList<Asset> Load(AssetFile file)
    {
        // The document is disposed when the method returns, so the material takes the parsed
        // colour and nothing that still refers to a JSON element.
        using var document = ContentJson.Load(file.FullPath, file.Problems);
        if (document == null || JsonSettings.Open(document.RootElement, "$", file.Problems, Settings) is not { } settings) return Array.Empty<Asset>();
        if (!settings.TryGet("mainColor", out var e))
        {
            file.Problems.Add("$", "missing 'mainColor'");
            return Array.Empty<Asset>();
        }
        // The kind is tested first because GetString throws on a number, list or object.
        if (e.ValueKind != System.Text.Json.JsonValueKind.String || !Color.TryParseHex(e.GetString()!, out var color))
        {
            settings.Problem("mainColor", $"expected \"#RRGGBB\" or \"#RRGGBBAA\", not {ContentJson.Describe(e)}");
            return Array.Empty<Asset>();
        }
        return [new Material { Name = file.Name, MainColor = color }];
    }
}
