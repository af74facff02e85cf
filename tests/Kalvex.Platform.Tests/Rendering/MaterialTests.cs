/*
 * Tests materials read from JSON content and the way renderers take them over. Each content test
 * writes its files into a temporary ContentFolder, opens it as a library and then looks at the
 * library's assets and problems, or loads a scene through an Engine. The rule behind the copy
 * tests is that a renderer owns its Material instance, so changing one renderer's colour must not
 * reach another renderer or the authored asset.
 */
using Kalvex.Platform.Content;
using Kalvex.Platform.Rendering;
using Kalvex.Platform.Tests.Content;

namespace Kalvex.Platform.Tests.Rendering;

/// <summary>Authored materials: shared looks that every renderer starts from in an instance of its own.</summary>
public sealed class MaterialTests
{
    private const string Glow = """{ "mainColor": "#ff800080" }""";

    /// <summary>
    /// The colour written in Glow, as fractions of 255: ff is 255 / 255 = 1, 80 is 128 / 255 and 00
    /// is 0. The last pair is the alpha.
    /// </summary>
    private static readonly Color GlowColor = new(1f, 128 / 255f, 0f, 128 / 255f);

    /// <summary>
    /// A and B share one template and so one authored material, while Plain names no material and
    /// shows the default white. The trailing commas are accepted by the content reader.
    /// </summary>
    private const string Scene = """
        {
          "objects": [
            { "name": "A", "template": "Glowing" },
            { "name": "B", "template": "Glowing" },
            { "name": "Plain", "components": [ { "type": "GeneratedMesh" } ] },
          ],
        }
        """;

    private const string Template = """{ "components": [ { "type": "GeneratedMesh", "fields": { "Material": { "asset": "Glow" } } } ] }""";

    [Fact]
    public void CopiesStartFromTheAuthoredLookAndFadeAlone()
    {
        using var folder = new ContentFolder()
            .With("materials/Glow.json", Glow)
            .With("templates/Glowing.json", Template)
            .With("scenes/Room.json", Scene);
        var library = folder.Open();
        // Checked before loading, so that a mistake in the test's own JSON shows up here and not
        // as a wrong colour later.
        Assert.Empty(library.ValidateAll());
        var engine = new Engine(library.Log, library.Project) { SceneSource = library };
        Assert.True(engine.LoadSceneNow("Room"));
        var a = engine.Scene.Find("A")!.GetComponent<GeneratedMesh>()!;
        var b = engine.Scene.Find("B")!.GetComponent<GeneratedMesh>()!;
        var plain = engine.Scene.Find("Plain")!.GetComponent<GeneratedMesh>()!;

        Assert.Equal((GlowColor, GlowColor, Color.White), (a.Material.MainColor, b.Material.MainColor, plain.Material.MainColor));
        // Fades A only. B and the library's asset are read afterwards, since a shared instance
        // would have changed with it.
        a.Material.MainColor = a.Material.MainColor.WithAlpha(0f);
        Assert.Equal(GlowColor, b.Material.MainColor);
        Assert.Equal(GlowColor, library.Assets.Find<Material>("Glow")!.MainColor);
    }

    [Fact]
    public void UsingAMaterialTakesItsLookIntoTheRenderersOwnInstance()
    {
        var glow = new Material { Name = "Glow", MainColor = GlowColor };
        var mesh = new GeneratedMesh();
        mesh.UseMaterial(glow);
        Assert.Equal(GlowColor, mesh.Material.MainColor);
        Assert.NotSame(glow, mesh.Material);
        mesh.Material.MainColor = Color.Clear;
        Assert.Equal(GlowColor, glow.MainColor);
    }

    /// <summary>
    /// The expected text is the start of the problem: file name, JSON path, then the reason. Single
    /// also demands that one fault is reported once.
    /// </summary>
    [Theory]
    [InlineData("""{ }""", "$: missing 'mainColor'")]
    [InlineData("""{ "mainColor": "orange" }""", "$.mainColor: expected \"#RRGGBB\" or \"#RRGGBBAA\"")]
    [InlineData("""[ "#ff8000" ]""", "$: expected an object")]
    public void AFaultyMaterialFileIsAProblemAndNoMaterial(string text, string problem)
    {
        using var folder = new ContentFolder().With("materials/Glow.json", text);
        var library = folder.Open();
        Assert.StartsWith("materials/Glow.json: " + problem, Assert.Single(library.Assets.Problems).ToString());
        Assert.Null(library.Assets.Find<Material>("Glow"));
    }

    [Fact]
    public void AnUnknownSettingIsAProblemButTheLookStands()
    {
        using var folder = new ContentFolder().With("materials/Glow.json", """{ "mainColor": "#ff800080", "shine": 1 }""");
        var library = folder.Open();
        Assert.Equal("materials/Glow.json: $.shine: unknown setting 'shine'", Assert.Single(library.Assets.Problems).ToString());
        // Unlike a missing or malformed colour, an extra setting does not cost the material: it is
        // still found, with its colour read.
        Assert.Equal(GlowColor, library.Assets.Find<Material>("Glow")!.MainColor);
    }
}
