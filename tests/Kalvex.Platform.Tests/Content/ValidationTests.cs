/*
 * Pins the exact text that content validation gives for broken files: the file name, a JSON path
 * to the mistake and the message. The two theories pass a scene to Problems, which writes it next
 * to a known template and sprite, opens the folder as a library and returns the problems of that
 * one scene as text. The last test goes through ValidateAll instead, to cover the other kinds of
 * file and their order. One test calls ComponentTypes directly, because the scene cases show only
 * the failing side of name lookup.
 */
using Kalvex.Platform.Content;

namespace Kalvex.Platform.Tests.Content;

public class ValidationTests
{
    /// <summary>
    /// The root has a Sample and the child Trail has no components, and the override cases rely on
    /// both: "Tail" fails on the child's name, while "Trail" is found and then fails on the missing
    /// Sample.
    /// </summary>
    private const string Shot = """{ "components": [ { "type": "Sample" } ], "children": [ { "name": "Trail" } ] }""";

    /// <summary>One object "A" carrying a Sample whose fields are given; the problem path starts at those fields.</summary>
    private static string SampleWith(string fields) =>
        $$"""{ "objects": [ { "name": "A", "components": [ { "type": "Sample", "fields": { {{fields}} } } ] } ] }""";

    /// <summary>
    /// Must match where SampleWith puts its fields: first object, first component. The
    /// BoxCollider2D cases below use the same shape, so they share it.
    /// </summary>
    private const string Fields = "$.objects[0].components[0].fields";

    /// <summary>
    /// Each scene holds one mistake. In the last case the text itself is not JSON, so the path
    /// stops at "$" and the position is given instead: the surplus brace is character 36, counting
    /// from 1.
    /// </summary>
    [Theory]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "Nope" } ] } ] }""",
        "$.objects[0].components[0].type: unknown component type 'Nope'")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "BoxCollider2D", "fields": { "Sizee": [1, 2] } } ] } ] }""",
        Fields + ".Sizee: unknown field 'Sizee' on BoxCollider2D")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "BoxCollider2D", "fields": { "Size": "big" } } ] } ] }""",
        Fields + ".Size: expected a list of 2 numbers for Vector2, not \"big\"")]
    [InlineData("""{ "objects": [ { "name": "A", "layer": "Lava" } ] }""", "$.objects[0].layer: unknown layer 'Lava'")]
    [InlineData("""{ "objects": [ { "name": "A", "positon": [1, 2] } ] }""", "$.objects[0].positon: unknown object property 'positon'")]
    [InlineData("""{ "objects": [ { "template": "Nope" } ] }""", "$.objects[0].template: unknown template 'Nope'")]
    [InlineData("""{ "objects": [ { "template": "Shot", "overrides": { "Tail": { "Sample": { } } } } ] }""",
        "$.objects[0].overrides.Tail: template 'Shot' has no child 'Tail'")]
    [InlineData("""{ "objects": [ { "template": "Shot", "overrides": { "Trail": { "Sample": { } } } } ] }""",
        "$.objects[0].overrides.Trail.Sample: 'Trail' has no Sample")]
    [InlineData("""{ "objects": [ { "children": [ { "name": "B", "components": [ { "type": "Twin" } ] } ] } ] }""",
        "$.objects[0].children[0].components[0].type: component type 'Twin' is ambiguous: Kalvex.Platform.Tests.Content.First+Twin, Kalvex.Platform.Tests.Content.Second+Twin")]
    [InlineData("""{ "objects": [ { "name": "A" } ] } }""", "$: not valid JSON at line 1, column 36: '}' is invalid after a single JSON value. Expected end of data.")]
    public void ObjectProblemsNameTheFileAndThePath(string scene, string expected)
    {
        // Comparing the whole list means that a second, follow-on problem from the same mistake
        // also fails the case.
        Assert.Equal(new[] { "scenes/Case.json: " + expected }, Problems(scene));
    }

    /// <summary>
    /// Indexes in the paths count from 0. In the Mask case "Player" passes and "Lava" is entry 1;
    /// in the Route case the empty first waypoint passes and the short Point is reported under
    /// entry 1.
    /// </summary>
    [Theory]
    [InlineData("\"Count\": 1.5", ".Count: 1.5 is not a valid Int32")]
    [InlineData("\"Mood\": \"Sad\"", ".Mood: expected one of Calm, Angry for Mood, not \"Sad\"")]
    [InlineData("\"Mask\": [\"Player\", \"Lava\"]", ".Mask[1]: unknown layer 'Lava'")]
    [InlineData("\"Tint\": \"red\"", ".Tint: expected \"#RRGGBB\", \"#RRGGBBAA\" or [r, g, b, a] from 0 to 1 for Color, not \"red\"")]
    [InlineData("\"Home\": { \"Wiat\": 2 }", ".Home.Wiat: unknown field 'Wiat' on Waypoint")]
    [InlineData("\"Route\": [ { }, { \"Point\": [1] } ]", ".Route[1].Point: expected a list of 2 numbers for Vector2, not an array")]
    [InlineData("\"Target\": { \"ref\": \"Nowhere\" }", ".Target: no object at 'Nowhere'")]
    [InlineData("\"Target\": \"A\"", ".Target: expected {\"ref\": \"path\"} or {\"template\": \"name\"} for SceneObject, not \"A\"")]
    [InlineData("\"Box\": { \"ref\": \"A\" }", ".Box: 'A' has no BoxCollider2D")]
    [InlineData("\"Shot\": { \"template\": \"Nope\" }", ".Shot: unknown template 'Nope'")]
    [InlineData("\"Look\": { \"asset\": \"nope\" }", ".Look: unknown Sprite 'nope'")]
    public void FieldProblemsNameTheFieldPath(string fields, string expected)
    {
        // For "Count": 1.5 the expected line becomes "scenes/Case.json:
        // $.objects[0].components[0].fields.Count: 1.5 is not a valid Int32".
        Assert.Equal(new[] { "scenes/Case.json: " + Fields + expected }, Problems(SampleWith(fields)));
    }

    [Fact]
    public void FullTypeNameSettlesAnAmbiguousShortName()
    {
        var types = new ComponentTypes();
        types.AddAssembly(typeof(First).Assembly);
        // The plus sign is how .NET writes a nested type in a full name.
        Assert.Equal(typeof(Second.Twin), types.Resolve("Kalvex.Platform.Tests.Content.Second+Twin", out _));
        Assert.Equal(typeof(Kalvex.Platform.Physics.BoxCollider2D), types.Resolve("BoxCollider2D", out _));
        Assert.Null(types.Resolve("Twin", out var error));
        Assert.StartsWith("component type 'Twin' is ambiguous", error);
    }

    [Fact]
    public void ValidateAllCoversProjectAssetsTemplatesAndScenes()
    {
        // One mistake in each file. Layer 40 is out of range, so "Far" is not defined and the
        // scene that uses it is reported too. The scene's use of T adds no line, although T has a
        // problem of its own.
        using var folder = new ContentFolder("""{ "layers": { "40": "Far" } }""")
            .With("sprites/bad.json", """{ "rows": [ "x" ] }""")
            .With("templates/T.json", """{ "components": [ { "type": "Nope" } ] }""")
            .With("scenes/S.json", """{ "objects": [ { "template": "T", "layer": "Far" } ] }""");

        // The query is lazy and runs inside the assertion below, while the folder is still open.
        var problems = folder.Open().ValidateAll().Select(p => p.ToString());

        Assert.Equal(new[]
        {
            "project.json: $.layers['40']: layer number must be 0 to 31",
            "sprites/bad.json: $.rows[0]: character 'x' at column 0 is not in the palette",
            "templates/T.json: $.components[0].type: unknown component type 'Nope'",
            "scenes/S.json: $.objects[0].layer: unknown layer 'Far'",
        }, problems);
    }

    private static IEnumerable<string> Problems(string scene)
    {
        using var folder = new ContentFolder()
            .With("templates/Shot.json", Shot)
            .With("sprites/dot.json", ContentFolder.Dot)
            .With("scenes/Case.json", scene);
        // ToArray runs the query before the folder is disposed on return; a lazy result would be
        // read by the caller afterwards.
        return folder.Open().ValidateScene("Case").Select(p => p.ToString()).ToArray();
    }
}
