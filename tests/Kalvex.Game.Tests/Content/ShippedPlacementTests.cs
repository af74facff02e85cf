using System.Text.Json;
using Kalvex.Platform;
using Kalvex.Platform.Content;

namespace Kalvex.Game.Tests.Content;

/// <summary>Every component the game has is placed somewhere a player meets it.</summary>
public sealed class ShippedPlacementTests
{
    /// <summary>
    /// The component types the shipped scenes name: on their objects, on the templates they place or
    /// refer to (and those the templates place or refer to in turn, with their children), and on
    /// the colliders their tile maps' legends generate.
    /// </summary>
    private static HashSet<Type> PlacedTypes(ContentLibrary content)
    {
        var placed = new HashSet<Type>();
        var templates = new HashSet<string>();
        var toRead = new Queue<string>();
        foreach (var scene in ContentLibrary.SceneNames(content.Root)) toRead.Enqueue(Path.Combine(ContentLibrary.ScenesFolder, scene));
        while (toRead.TryDequeue(out var file))
        {
            var problems = new ContentProblems(file);
            using var document = ContentJson.Load(Path.Combine(content.Root, file + ".json"), problems);
            Assert.True(document != null, $"{file}: {string.Join("; ", problems.Items)}");
            Walk(document.RootElement, content.Types, placed, name =>
            {
                if (templates.Add(name)) toRead.Enqueue(Path.Combine(ContentLibrary.TemplatesFolder, name));
            });
        }
        return placed;
    }

    private static void Walk(JsonElement element, ComponentTypes types, HashSet<Type> placed, Action<string> template)
    {
        if (element.ValueKind == JsonValueKind.Array)
        {
            foreach (var item in element.EnumerateArray()) Walk(item, types, placed, template);
            return;
        }
        if (element.ValueKind != JsonValueKind.Object) return;
        // An instance ({ "template": ... } as an object entry) and a reference to spawn copies of one are written alike.
        if (element.TryGetProperty("template", out var name) && name.ValueKind == JsonValueKind.String) template(name.GetString()!);
        if (element.TryGetProperty("components", out var components) && components.ValueKind == JsonValueKind.Array)
            foreach (var component in components.EnumerateArray())
                if (component.TryGetProperty("type", out var type)) Add(type.GetString()!, types, placed);
        if (element.TryGetProperty("Components", out var added) && added.ValueKind == JsonValueKind.Array)
            foreach (var type in added.EnumerateArray())
                if (type.ValueKind == JsonValueKind.String) Add(type.GetString()!, types, placed);
        foreach (var property in element.EnumerateObject()) Walk(property.Value, types, placed, template);
    }

    private static void Add(string name, ComponentTypes types, HashSet<Type> placed)
    {
        var type = types.Resolve(name, out var error);
        Assert.True(type != null, error);
        placed.Add(type);
    }

    [Fact]
    public void Every_component_type_of_the_game_is_placed_in_a_shipped_scene()
    {
        var placed = PlacedTypes(ShippedContent.Shared);
        var missing = new List<string>();
        foreach (var type in KalvexGame.Components.GetTypes())
            if (typeof(Component).IsAssignableFrom(type) && !type.IsAbstract && !placed.Contains(type)) missing.Add(type.FullName!);
        missing.Sort(StringComparer.Ordinal);

        Assert.True(missing.Count == 0, $"{missing.Count} component types are in no shipped scene: {string.Join(", ", missing)}");
    }
}
