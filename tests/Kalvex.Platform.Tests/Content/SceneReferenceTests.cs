/*
 * Tests references that a template leaves open until an instance of it is placed in a scene. The
 * Manager template uses them in several kinds of field, and Holder contains a Manager, so the same
 * references are also reached through nesting. One test loads a scene that has all the named
 * objects and compares the instances with the cached template; the other validates a scene that
 * lacks one of them. Both share the folder built below and add their own scene before opening it.
 */
using System.Numerics;
using Kalvex.Platform.Content;
using Kalvex.Platform.Physics;

namespace Kalvex.Platform.Tests.Content;

/// <summary>A template's "sceneRef" fields name objects of the scene its instance is placed in.</summary>
public sealed class SceneReferenceTests : IDisposable
{
    // Scene references in a plain field, in a component field and inside a list of records, next
    // to a reference into the template itself and a plain value in the same component.
    private const string ManagerTemplate = """
        {
          "components": [ { "type": "Sample", "fields": {
            "Target": { "sceneRef": "Hud/Messages" },
            "Box": { "sceneRef": "Bounds" },
            "Route": [ { "Point": [1, 1], "Marker": { "sceneRef": "Hud" } } ],
            "Anchor": { "ref": "Manager/Inner" },
            "Count": 3 } } ],
          "children": [ { "name": "Inner" } ]
        }
        """;

    /// <summary>
    /// xUnit creates the class anew for each test, so each one gets its own folder and Dispose
    /// removes it afterwards.
    /// </summary>
    private readonly ContentFolder _folder = new ContentFolder()
        .With("templates/Manager.json", ManagerTemplate)
        .With("templates/Holder.json", """{ "children": [ { "template": "Manager", "name": "Nested" } ] }""");

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void EachInstanceGetsTheObjectsOfItsSceneAndAnOverrideStillWins()
    {
        // The first Manager stands before Hud and Bounds, so its references must wait until the
        // whole scene is built. Instances without a "name" are called after their template.
        _folder.With("scenes/Level.json", """
            {
              "objects": [
                { "template": "Manager" },
                { "name": "Hud", "children": [ { "name": "Messages" } ] },
                { "name": "Bounds", "components": [ { "type": "BoxCollider2D" } ] },
                { "template": "Manager", "name": "Overridden", "overrides": { "": { "Sample": { "Target": { "ref": "Bounds" } } } } },
                { "template": "Holder" }
              ]
            }
            """);
        var library = _folder.Open();
        var engine = new Engine(library.Log, library.Project) { SceneSource = library };

        // On its own a template has no scene to search, so an open scene reference is not a
        // problem yet.
        Assert.Empty(library.ValidateTemplate("Manager"));
        Assert.Empty(library.ValidateTemplate("Holder"));
        Assert.Empty(library.ValidateScene("Level"));
        Assert.True(engine.LoadSceneNow("Level"));

        var scene = engine.Scene;
        var messages = scene.Find("Hud/Messages")!;
        var box = scene.Find("Bounds")!.GetComponent<BoxCollider2D>();
        var manager = scene.Find("Manager")!.GetComponent<Sample>()!;
        Assert.Same(messages, manager.Target);
        Assert.Same(box, manager.Box);
        Assert.Equal((new Vector2(1, 1), scene.Find("Hud")!.Transform), (manager.Route.Single().Point, manager.Route.Single().Marker));
        // A plain "ref" stays inside the instance and finds its own Inner.
        Assert.Same(scene.Find("Manager/Inner")!.Transform, manager.Anchor);
        Assert.Equal(3, manager.Count);

        var overridden = scene.Find("Overridden")!.GetComponent<Sample>()!;
        Assert.Same(scene.Find("Bounds"), overridden.Target);
        // The override replaces Target alone, and Box still comes from the scene.
        Assert.Same(box, overridden.Box);
        // Through a template inside a template, the reference still reaches the scene.
        Assert.Same(messages, scene.Find("Holder/Nested")!.GetComponent<Sample>()!.Target);

        // The cached template, spawned without a scene file, leaves those fields at their defaults.
        var cached = library.GetTemplate("Manager")!.GetComponent<Sample>()!;
        // Route is empty rather than holding one record with a null Marker: a scene reference
        // anywhere inside a value leaves the whole field unset. Count has none and keeps its 3.
        Assert.Equal((null, null, 0, 3), (cached.Target, cached.Box, cached.Route.Count, cached.Count));
    }

    [Fact]
    public void AnObjectTheSceneLacksIsAProblemAtTheInstance()
    {
        // Hud and Messages are present and only Bounds is missing, so Target and Route raise no
        // problem.
        _folder.With("scenes/Bare.json", """
            { "objects": [ { "name": "Hud", "children": [ { "name": "Messages" } ] }, { "template": "Manager" }, { "template": "Holder" } ] }
            """);
        var library = _folder.Open();

        // The path starts at the instance in the scene and goes on into the template's own JSON
        // after ".template". For Holder it passes through two templates.
        Assert.Equal(new[]
        {
            "scenes/Bare.json: $.objects[1].template.components[0].fields.Box: no object at 'Bounds'",
            "scenes/Bare.json: $.objects[2].template.children[0].template.components[0].fields.Box: no object at 'Bounds'",
        }, library.ValidateScene("Bare").Select(p => p.ToString()));
    }
}
