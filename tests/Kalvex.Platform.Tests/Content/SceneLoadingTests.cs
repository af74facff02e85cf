/*
 * Loads scenes and templates from JSON through a ContentLibrary and checks the live objects that
 * come out. Most tests write files to a ContentFolder, open it, hand the library to an Engine as
 * its SceneSource and call LoadSceneNow. ValidateScene and ValidateTemplate report problems
 * without an engine, while loading at run time logs a problem and carries on with the rest. Sample
 * supplies a field of each kind, and the two constants below give the scene and template that the
 * larger tests share.
 */
using System.Numerics;
using Kalvex.Platform.Content;
using Kalvex.Platform.Physics;
using Kalvex.Platform.Rendering;

namespace Kalvex.Platform.Tests.Content;

public class SceneLoadingTests
{
    /// <summary>
    /// The root has no name of its own and takes the file's, so the path "Shot/Trail" starts at the
    /// template's root. Speed 4 and the collider without a size are the values that the overrides
    /// in the scene replace.
    /// </summary>
    private const string ShotTemplate = """
        {
          "layer": "Projectiles",
          "components": [ { "type": "Sample", "fields": { "Speed": 4, "Target": { "ref": "Shot/Trail" } } } ],
          "children": [ { "name": "Trail", "components": [ { "type": "BoxCollider2D" } ] } ],
        }
        """;

    /// <summary>
    /// Spawner comes first but refers to Level and Level/Goal further down, so references can be
    /// resolved only once the objects of the scene exist. Parked is an instance of Shot: the "" key
    /// in its overrides means the instance's root, and "Trail" is a path below it.
    /// </summary>
    private const string FixtureScene = """
        {
          // Comments and trailing commas are allowed.
          "objects": [
            {
              "name": "Spawner",
              "layer": "Player",
              "position": [1, 2],
              "rotation": 90,
              "scale": 2,
              "components": [
                {
                  "type": "Sample",
                  "fields": {
                    "Flag": true, "Count": 3, "Speed": 1.5, "Precise": 0.25, "Label": "hi",
                    "Mood": "Angry", "Size": [1, 2], "Offset3": [1, 2, 3], "Turn": [0, 180, 0],
                    "Tint": "#ff000080", "Mask": ["Player", "Platforms"],
                    "Numbers": [1, 2, 3], "Words": ["a", "b"],
                    "Home": { "Point": [4, 5], "Wait": 2, "Marker": { "ref": "Level/Goal" } },
                    "Route": [ { "Point": [1, 1] }, { "Point": [2, 2], "Marker": { "ref": "Spawner" } } ],
                    "Target": { "ref": "Level/Goal" },
                    "Anchor": { "ref": "Level" },
                    "Box": { "ref": "Level/Goal" },
                    "Shot": { "template": "Shot" },
                    "Look": { "asset": "dot" },
                  },
                },
              ],
            },
            {
              "name": "Level",
              "active": true,
              "children": [
                {
                  "name": "Goal", "position": [3, 0, 1],
                  "components": [ { "type": "BoxCollider2D", "enabled": false, "fields": { "Size": [2, 3], "IsTrigger": true } } ],
                },
                {
                  "template": "Shot", "name": "Parked", "position": [5, 5],
                  "overrides": {
                    "": { "Sample": { "Speed": 9 } },
                    "Trail": { "BoxCollider2D": { "Size": [0.5, 0.5] } },
                  },
                },
              ],
            },
          ],
        }
        """;

    [Fact]
    public void FixtureSceneLoadsEveryKindOfValueAndReference()
    {
        using var folder = new ContentFolder()
            .With("sprites/dot.json", ContentFolder.Dot)
            .With("templates/Shot.json", ShotTemplate)
            .With("scenes/Fixture.json", FixtureScene);
        var library = folder.Open();
        Assert.Empty(library.ValidateScene("Fixture"));

        // SceneSource must be set before LoadSceneNow, since that is where the engine gets the
        // scene by name. The engine also takes the library's project, which holds the layer names.
        var engine = new Engine(library.Log, library.Project) { SceneSource = library };
        Assert.True(engine.LoadSceneNow("Fixture"));

        var spawner = engine.Scene.Find("Spawner")!;
        Assert.Equal(8, spawner.Layer);
        // A position of two numbers leaves Z at 0.
        Assert.Equal(new Vector3(1, 2, 0), spawner.Transform.LocalPosition);
        Assert.Equal(90f, spawner.Transform.LocalEulerAngles.Z, 3);
        // A single number scales X and Y and leaves Z at 1.
        Assert.Equal(new Vector3(2, 2, 1), spawner.Transform.LocalScale);

        var sample = spawner.GetComponent<Sample>()!;
        // CountOnCreate starts at -1 and is copied from Count in OnCreate, so 3 shows that fields
        // are filled in before OnCreate runs.
        Assert.Equal(3, sample.CountOnCreate);
        Assert.True(sample.Flag);
        Assert.Equal((1.5f, 0.25, "hi", Mood.Angry), (sample.Speed, sample.Precise, sample.Label, sample.Mood));
        Assert.Equal(new Vector2(1, 2), sample.Size);
        Assert.Equal(new Vector3(1, 2, 3), sample.Offset3);
        Assert.Equal(180f, Rotations.ToEuler(sample.Turn).Y, 3);
        // Hex 80 is 128, so alpha is 128 / 255 and not exactly one half.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), sample.Tint);
        // The layer names turn into bits: 256 for Player and 512 for Platforms, 768 together.
        Assert.Equal((1 << 8) | (1 << 9), sample.Mask.Value);
        Assert.Equal(new[] { 1, 2, 3 }, sample.Numbers);
        Assert.Equal(new[] { "a", "b" }, sample.Words);

        var goal = engine.Scene.Find("Level/Goal")!;
        // The field's type decides what a reference yields. The path "Level/Goal" gives a
        // Transform here, the SceneObject itself for Target and its collider for Box.
        Assert.Equal((new Vector2(4, 5), 2f, goal.Transform), (sample.Home.Point, sample.Home.Wait, sample.Home.Marker));
        Assert.Equal(2, sample.Route.Count);
        Assert.Equal((new Vector2(2, 2), spawner.Transform), (sample.Route[1].Point, sample.Route[1].Marker));
        // The first record in Route has no "Marker", so the field keeps its default.
        Assert.Null(sample.Route[0].Marker);
        Assert.Same(goal, sample.Target);
        Assert.Same(engine.Scene.Find("Level")!.Transform, sample.Anchor);
        Assert.Same(goal.GetComponent<BoxCollider2D>(), sample.Box);
        // A "template" value in a field points at the cached template itself, ready to be spawned,
        // and makes no instance in the scene.
        Assert.Same(library.GetTemplate("Shot"), sample.Shot);
        Assert.Same(library.Assets.Find<Sprite>("dot"), sample.Look);

        var box = goal.GetComponent<BoxCollider2D>()!;
        // The collider is switched off in the file, yet its fields are still set.
        Assert.Equal((new Vector2(2, 3), true, false), (box.Size, box.IsTrigger, box.Enabled));
        Assert.Equal(new Vector3(3, 0, 1), goal.Transform.LocalPosition);
    }

    [Fact]
    public void TemplateInstancesAreCopiesWithTheirOverrides()
    {
        using var folder = new ContentFolder()
            .With("sprites/dot.json", ContentFolder.Dot)
            .With("templates/Shot.json", ShotTemplate)
            .With("scenes/Fixture.json", FixtureScene);
        var library = folder.Open();
        var engine = new Engine(library.Log, library.Project) { SceneSource = library };
        engine.LoadSceneNow("Fixture");

        var parked = engine.Scene.Find("Level/Parked")!;
        var shot = parked.GetComponent<Sample>()!;
        // The scene gives Parked no layer, so it keeps the template's Projectiles, which is 11.
        Assert.Equal(11, parked.Layer);
        Assert.Equal(new Vector3(5, 5, 0), parked.Transform.LocalPosition);
        Assert.Equal(9f, shot.Speed);
        // Target must point at the copy's own Trail. If the reference were copied as it stands,
        // each instance would share the template's child.
        Assert.Same(parked.Transform.Find("Trail")!.SceneObject, shot.Target);
        Assert.Equal(new Vector2(0.5f, 0.5f), parked.Transform.Find("Trail")!.SceneObject.GetComponent<BoxCollider2D>()!.Size);

        // The cached template is untouched and lives in no scene.
        var template = library.GetTemplate("Shot")!;
        Assert.Null(template.Scene);
        Assert.Equal("Shot", template.Name);
        Assert.Equal(4f, template.GetComponent<Sample>()!.Speed);
        // One by one is the collider's default size, so the 0.5 override did not leak back into
        // the template.
        Assert.Equal(Vector2.One, template.Transform.Find("Trail")!.SceneObject.GetComponent<BoxCollider2D>()!.Size);
        Assert.Same(template.Transform.Find("Trail")!.SceneObject, template.GetComponent<Sample>()!.Target);

        // Spawning from code must redirect inner references just as loading from a scene file
        // does.
        var spawned = engine.Scene.Spawn(template, new Vector3(7, 0, 0));
        Assert.Same(spawned.Transform.Find("Trail")!.SceneObject, spawned.GetComponent<Sample>()!.Target);
    }

    [Fact]
    public void AtRunTimeAnUnknownFieldIsOneLogLineAndTheRestLoads()
    {
        using var folder = new ContentFolder().With("scenes/Slip.json", """
            {
              "objects": [
                { "name": "A", "components": [ { "type": "Sample", "fields": { "Cuont": 1, "Speed": 2 } } ] },
                { "name": "B", "components": [ { "type": "BoxCollider2D", "fields": { "Size": [3, 4] } } ] },
              ],
            }
            """);
        var log = new Log();
        // Capture starts before the folder is opened, so lines logged while opening would show up
        // in the list too. The library and the engine share this log.
        var lines = log.Capture();
        var library = folder.Open(log);
        var engine = new Engine(log, library.Project) { SceneSource = library };

        Assert.True(engine.LoadSceneNow("Slip"));

        // The whole list is compared, so the mistake must be logged once, with no further lines.
        Assert.Equal(new[] { "scenes/Slip.json: $.objects[0].components[0].fields.Cuont: unknown field 'Cuont' on Sample" }, lines);
        var a = engine.Scene.Find("A")!.GetComponent<Sample>()!;
        // Count keeps its default of 0, while Speed, which follows the misspelt field, is still
        // set and the component stays active.
        Assert.Equal((0, 2f, true), (a.Count, a.Speed, a.IsActiveAndEnabled));
        Assert.Equal(new Vector2(3, 4), engine.Scene.Find("B")!.GetComponent<BoxCollider2D>()!.Size);
    }

    [Fact]
    public void UnknownComponentIsSkippedAndTheObjectStays()
    {
        using var folder = new ContentFolder().With("scenes/Skip.json", """
            { "objects": [ { "name": "A", "components": [ { "type": "Nope" }, { "type": "Sample", "fields": { "Count": 5 } } ] } ] }
            """);
        var library = folder.Open();
        var engine = new Engine(library.Log, library.Project) { SceneSource = library };
        engine.LoadSceneNow("Skip");

        var a = engine.Scene.Find("A")!;
        // The unknown type leaves no placeholder behind: only the Sample after it is attached.
        Assert.Single(a.Components);
        Assert.Equal(5, a.GetComponent<Sample>()!.Count);
    }

    [Fact]
    public void MissingSceneIsNotFound()
    {
        using var folder = new ContentFolder();
        var library = folder.Open();
        var engine = new Engine(library.Log, library.Project) { SceneSource = library };
        Assert.False(engine.LoadSceneNow("Nowhere"));
        // ContentProblem compares by value here. The path "$" stands for the file as a whole, as
        // there is no element to point at.
        Assert.Equal(new[] { new ContentProblem("scenes/Nowhere.json", "$", "no scene 'Nowhere'") }, library.ValidateScene("Nowhere"));
    }

    [Fact]
    public void TemplateMayReferToItselfButNotContainItself()
    {
        // Echo holds a reference to itself in a field, which is only a pointer. Loop has itself as
        // a child, so building it would go on without end.
        using var folder = new ContentFolder()
            .With("templates/Echo.json", """{ "components": [ { "type": "Sample", "fields": { "Shot": { "template": "Echo" } } } ] }""")
            .With("templates/Loop.json", """{ "children": [ { "template": "Loop" } ] }""");
        var library = folder.Open();

        Assert.Empty(library.ValidateTemplate("Echo"));
        var echo = library.GetTemplate("Echo")!;
        // The reference leads back to the same cached object and not to a second copy.
        Assert.Same(echo, echo.GetComponent<Sample>()!.Shot);
        // The cycle is reported once, at the child that closes it, and validation returns instead
        // of recursing.
        Assert.Equal(
            new[] { "templates/Loop.json: $.children[0].template: template 'Loop' contains an instance of itself" },
            library.ValidateTemplate("Loop").Select(p => p.ToString()));
    }
}
