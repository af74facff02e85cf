/*
 * Puts small JSON content files in a ContentFolder, opens it as a library and checks what loading
 * makes of them. Folder supplies sprites, a curve, a controller and a scene that refer to one
 * another; one test inspects the loaded controller as data and another plays it through an Engine.
 * The other tests supply their own controller or scene, and those with a mistake compare the
 * reported problem, which starts with the file name and the JSON path of the mistake. Easing is
 * the component these contents name, as the holder of a curve field and as the receiver of an
 * animation event.
 */
using Kalvex.Platform.Animation;
using Kalvex.Platform.Rendering;
using Kalvex.Platform.Tests.Content;

namespace Kalvex.Platform.Tests.Animation;

/// <summary>A component with a curve field, for content tests.</summary>
public sealed class Easing : Component
{
    /// <summary>
    /// Set from the scene's "fields" entry of the same name, which holds either an inline list of
    /// keys or an "asset" reference to a curve file.
    /// </summary>
    public AnimationCurve? Ease;
    /// <summary>
    /// Keeps the calls in order, so a test sees both that an event fired and how often.
    /// </summary>
    public readonly List<string> Calls = new();
    /// <summary>
    /// The event in Hero finds this method by its name and passes its "int" as the count, so "int":
    /// 2 is recorded as "Shot 2". Renaming the method means changing Hero too.
    /// </summary>
    public void Shot(int count) => Calls.Add($"Shot {count}");
}

public class ControllerLoadingTests
{
    /// <summary>
    /// The layer is laid out to catch order mistakes: "Walk" comes first although "Idle" is the
    /// default, and Walk's transition names Idle before Idle is defined, so names must be resolved
    /// after the states are known. "Hurt" has no clip on purpose. The trailing commas are part of
    /// the test, as the reader has to accept them.
    /// </summary>
    private const string Hero = """
        {
          "triggers": ["Walk", "Hurt"],
          "clips": {
            "Idle": {
              "length": 0.5, "loop": true,
              "curves": [
                { "path": "Body", "property": "sprite", "sprites": ["dots_0", "dots_1"], "fps": 4 },
                { "path": "", "property": "scale.y", "curve": "Bounce" },
              ],
            },
            "Walk": {
              "length": 1, "loop": true,
              "curves": [ { "path": "Body", "property": "color.a", "keys": [[0, 1], [1, 0, 0, 0]] } ],
              "events": [ { "time": 0.25, "function": "Shot", "int": 2 } ],
            },
          },
          "layers": [
            {
              "name": "BaseLayer", "default": "Idle",
              "states": [
                { "name": "Walk", "clip": "Walk", "speed": 2, "transitions": [ { "to": "Idle", "exitTime": 1, "duration": 0.25 } ] },
                { "name": "Idle", "clip": "Idle", "transitions": [ { "to": "Walk", "triggers": ["Walk"] } ] },
                { "name": "Hurt" },
              ],
              "anyState": [ { "to": "Hurt", "triggers": ["Hurt"] } ],
            },
          ],
        }
        """;

    /// <summary>
    /// Ease is given as bare [time, value] pairs, while the Animator's Controller is given as an
    /// asset reference. The child must be called "Body", because the curve paths in Hero are
    /// relative to the object with the Animator.
    /// </summary>
    private const string Scene = """
        {
          "objects": [
            {
              "name": "Hero",
              "components": [
                { "type": "Animator", "fields": { "Controller": { "asset": "Hero" } } },
                { "type": "Easing", "fields": { "Ease": [[0, 0], [2, 4]] } },
              ],
              "children": [ { "name": "Body", "components": [ { "type": "SpriteRenderer" } ] } ],
            },
          ],
        }
        """;

    /// <summary>
    /// The two frames of dots.json become the sprites dots_0 and dots_1 that the Idle clip names,
    /// and the file name Bounce is the name its scale.y curve uses. Changing a name here breaks the
    /// reference in Hero.
    /// </summary>
    private static ContentFolder Folder(string controller) => new ContentFolder()
        .With("sprites/dots.json", """{ "palette": { "w": "#ffffff" }, "frames": [ ["w."], [".w"] ] }""")
        .With("curves/Bounce.json", """{ "keys": [[0, 1], [0.25, 2], [0.5, 1]] }""")
        .With("animators/Hero.json", controller)
        .With("scenes/Level.json", Scene);

    [Fact]
    public void AControllerFileBuildsItsLayersStatesTransitionsAndClips()
    {
        using var folder = Folder(Hero);
        var library = folder.Open();
        Assert.Empty(library.ValidateAll());

        var controller = library.Assets.Find<AnimatorController>("Hero")!;
        Assert.Equal(["Walk", "Hurt"], controller.Triggers);
        var layer = Assert.Single(controller.Layers);
        Assert.Equal("Idle", layer.DefaultState!.Name);
        // A state can be looked up by its layer-qualified name as well as by the plain name used
        // below.
        var walk = layer.FindState("BaseLayer.Walk")!;
        Assert.Equal(2f, walk.Speed);
        var back = Assert.Single(walk.Transitions);
        Assert.Equal(("Idle", 1f, 0.25f), (back.Destination.Name, back.ExitTime!.Value, back.Duration));
        // Transitions hold triggers as indexes into the controller's list, not as names: "Walk" is
        // the first of ["Walk", "Hurt"], so its index is 0.
        Assert.Equal([0], layer.FindState("Idle")!.Transitions[0].Triggers);
        Assert.Equal("Hurt", Assert.Single(layer.AnyStateTransitions).Destination.Name);
        Assert.Null(layer.FindState("Hurt")!.Clip);
        var idle = layer.FindState("Idle")!.Clip!;
        Assert.Equal((0.5f, true, 2), (idle.Length, idle.Loop, idle.Curves.Count));
        // Same, not Equal: the clip has to share the library's curve instance rather than hold its
        // own copy.
        Assert.Same(library.Assets.Find<AnimationCurve>("Bounce"), idle.Curves[1].Curve);
        Assert.Equal(new AnimationEvent(0.25f, "Shot", 2), Assert.Single(walk.Clip!.Events));
    }

    [Fact]
    public void ASceneAnimatorPlaysItsControllerAndACurveFieldIsWrittenInline()
    {
        using var folder = Folder(Hero);
        var engine = new Engine();
        var log = engine.Log.Capture();
        engine.SceneSource = folder.Open(engine.Log);
        Assert.True(engine.LoadSceneNow("Level"));
        var hero = engine.Scene.Find("Hero")!;
        var animator = hero.GetComponent<Animator>()!;
        var easing = hero.GetComponent<Easing>()!;
        var body = hero.Transform.Find("Body")!.SceneObject.GetComponent<SpriteRenderer>()!;

        // Two-value keys are joined by a straight line here: from (0, 0) to (2, 4) the slope is 2,
        // so time 1.5 gives 3.
        Assert.Equal(3f, easing.Ease!.Evaluate(1.5f), 1e-5f);
        // One frame of 0.25 s at 4 fps moves on by one sprite, to dots_1, and lands on Bounce's
        // key [0.25, 2], which gives the scale of 2.
        engine.Frame(0.25f);
        Assert.Equal("dots_1", body.Sprite!.Name);
        Assert.Equal(2f, hero.Transform.LocalScale.Y, 1e-5f);

        animator.SetTrigger("Walk");
        engine.Frame(0.125f);
        Assert.True(animator.IsInState(0, "Walk"));
        // Walk has speed 2, so this frame of 0.125 s moves its clip by 0.25 s, up to the event at
        // 0.25.
        engine.Frame(0.125f);
        Assert.Equal(["Shot 2"], easing.Calls);
        Assert.Empty(log);
    }

    /// <summary>
    /// A valid controller that the partial-load test below turns into a faulty one by replacing
    /// text, so its exact spacing matters.
    /// </summary>
    private const string Base = """{ "triggers": ["Go"], "layers": [ { "name": "Base", "states": [ { "name": "A" } ] } ] }""";

    /// <summary>
    /// Each case has one mistake, and the expected text begins with the path down to the faulty
    /// element, list indexes counted from 0. Limits may depend on other settings: the event time 2
    /// is refused because the clip's length is 1, which makes the range 0 to 1.
    /// </summary>
    [Theory]
    [InlineData("""{ "layers": [ { "name": "Base", "states": [ { "name": "A", "transitions": [ { "to": "B" } ] } ] } ] }""",
        "$.layers[0].states[0].transitions[0].to: layer 'Base' has no state 'B'")]
    [InlineData("""{ "layers": [ { "name": "Base", "states": [ { "name": "A" } ], "anyState": [ { "to": "A", "triggers": ["Go"] } ] } ] }""",
        "$.layers[0].anyState[0].triggers[0]: unknown trigger 'Go'; declare it in \"triggers\"")]
    [InlineData("""{ "layers": [ { "name": "Base", "default": "X", "states": [ { "name": "A" } ] } ] }""",
        "$.layers[0].default: layer 'Base' has no state 'X'")]
    [InlineData("""{ "layers": [ { "name": "Base", "states": [ { "name": "A" }, { "name": "A" } ] } ] }""",
        "$.layers[0].states[1].name: state 'A' is defined twice in layer 'Base'")]
    [InlineData("""{ "layers": [ { "name": "Base", "states": [ { "name": "A", "clip": "X" } ] } ] }""",
        "$.layers[0].states[0].clip: no clip 'X' in this file")]
    [InlineData("""{ "layers": [ { "name": "Base", "states": [ { "name": "A", "sped": 2 } ] } ] }""",
        "$.layers[0].states[0].sped: unknown setting 'sped'")]
    [InlineData("""{ "layers": [] }""", "$.layers: expected a list of one or more layers")]
    [InlineData("""{ "clips": { "C": { "length": 1, "curves": [ { "path": "", "property": "sprite", "sprites": ["nope"], "fps": 4 } ] } }, "layers": [ { "name": "Base", "states": [ { "name": "A" } ] } ] }""",
        "$.clips.C.curves[0].sprites[0]: unknown sprite 'nope'")]
    [InlineData("""{ "clips": { "C": { "length": 1, "curves": [ { "path": "", "property": "colour.a", "keys": [[0, 1]] } ] } }, "layers": [ { "name": "Base", "states": [ { "name": "A" } ] } ] }""",
        "$.clips.C.curves[0].property: unknown property 'colour.a'; expected one of position.x")]
    [InlineData("""{ "clips": { "C": { "length": 1, "curves": [ { "path": "Body/", "property": "color.a", "keys": [[0, 1]] } ] } }, "layers": [ { "name": "Base", "states": [ { "name": "A" } ] } ] }""",
        "$.clips.C.curves[0].path: 'Body/' is not a path of child names")]
    [InlineData("""{ "clips": { "C": { "length": 1, "curves": [ { "path": "", "property": "color.a", "keys": [[1, 1], [0, 0]] } ] } }, "layers": [ { "name": "Base", "states": [ { "name": "A" } ] } ] }""",
        "$.clips.C.curves[0].keys[1]: key at 0 comes after a key at 1; keys go in time order")]
    [InlineData("""{ "clips": { "C": { "length": 1, "curves": [ { "path": "", "property": "color.a", "curve": "Nope" } ] } }, "layers": [ { "name": "Base", "states": [ { "name": "A" } ] } ] }""",
        "$.clips.C.curves[0].curve: unknown curve 'Nope'")]
    [InlineData("""{ "clips": { "C": { "length": 1, "curves": [ { "path": "", "property": "enabled", "component": "Nope", "keys": [[0, 1]] } ] } }, "layers": [ { "name": "Base", "states": [ { "name": "A" } ] } ] }""",
        "$.clips.C.curves[0].component: unknown component type 'Nope'")]
    [InlineData("""{ "clips": { "C": { "length": 1, "events": [ { "time": 2, "function": "F" } ] } }, "layers": [ { "name": "Base", "states": [ { "name": "A" } ] } ] }""",
        "$.clips.C.events[0].time: expected a number from 0 to 1, not 2")]
    [InlineData("""{ "clips": { "C": { "loop": true } }, "layers": [ { "name": "Base", "states": [ { "name": "A" } ] } ] }""",
        "$.clips.C: missing 'length'")]
    public void EveryMistakeIsOneProblemAtItsPath(string controller, string expected)
    {
        using var folder = new ContentFolder().With("animators/Bad.json", controller);
        // Single also proves that one mistake doesn't set off follow-up problems elsewhere in the
        // file.
        var problem = Assert.Single(folder.Open().ValidateAll());
        // Compares the start only, because a message may go on, as the list of properties after
        // "expected one of position.x" does.
        Assert.StartsWith("animators/Bad.json: " + expected, problem.ToString());
    }

    [Fact]
    public void AControllerMayNameAComponentOfAnAssemblyTheHostGivesTheLibrary()
    {
        // Easing is declared by these tests and not by the platform, so its name resolves only
        // when the library looks beyond the platform's own component types. An unknown name gives
        // the "unknown component type" problem tested above.
        using var folder = new ContentFolder().With("animators/Blink.json", """
            { "clips": { "C": { "length": 1, "curves": [ { "path": "", "property": "enabled", "component": "Easing", "keys": [[0, 1]] } ] } },
              "layers": [ { "name": "Base", "states": [ { "name": "A", "clip": "C" } ] } ] }
            """);
        var library = folder.Open();
        Assert.Empty(library.Assets.Problems);
        Assert.NotNull(library.Assets.Find<AnimatorController>("Blink"));
    }

    [Fact]
    public void TheFaultlessPartsOfAControllerStillLoad()
    {
        // Gives A a transition to the missing state Z and adds a second state B. If the replaced
        // text no longer matched Base, the file would stay valid and the Single check below would
        // fail.
        using var folder = new ContentFolder().With("animators/Bad.json", Base.Replace("\"A\" }", "\"A\", \"transitions\": [ { \"to\": \"Z\" } ] }, { \"name\": \"B\" }"));
        var library = folder.Open();
        Assert.Single(library.ValidateAll());
        var layer = library.Assets.Find<AnimatorController>("Bad")!.Layers[0];
        // The loss stays as small as possible: the bad transition is dropped, while its state A
        // and the state B after it are kept.
        Assert.Equal(2, layer.States.Count);
        Assert.Empty(layer.States[0].Transitions);
    }

    /// <summary>
    /// Mistakes inside an inline curve are reported at the index of the faulty key, and a missing
    /// asset at the field itself.
    /// </summary>
    [Theory]
    [InlineData("""[[1, 0], [0, 1]]""", "$.objects[0].components[0].fields.Ease[1]: key at 0 comes after a key at 1")]
    [InlineData("""[[0, 1, 2]]""", "$.objects[0].components[0].fields.Ease[0]: expected [time, value] or [time, value, inTangent, outTangent]")]
    [InlineData("""{ "asset": "Nope" }""", "$.objects[0].components[0].fields.Ease: unknown AnimationCurve 'Nope'")]
    public void ACurveFieldWithMistakesIsAProblemOfTheScene(string value, string expected)
    {
        // With two dollar signs, single braces are plain JSON and only {{value}} is filled in. The
        // value goes in without quotes, so it is read as a list or an object and not as a string.
        using var folder = new ContentFolder().With("scenes/S.json", $$"""{ "objects": [ { "name": "O", "components": [ { "type": "Easing", "fields": { "Ease": {{value}} } } ] } ] }""");
        var problem = Assert.Single(folder.Open().ValidateAll());
        Assert.StartsWith("scenes/S.json: " + expected, problem.ToString());
    }
}
