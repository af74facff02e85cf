/*
 * Covers reading project settings and sprite text, first on JSON held in strings and then through
 * a ContentLibrary over real folders. Readers collect mistakes in a ContentProblems list, and the
 * tests compare its entries as "file: path: message" text, so a change of wording or path style
 * shows up here. ReadSprite is the shared way into the sprite reader, while the folder tests also
 * cover asset naming, name clashes and the search for the content root.
 */
using System.Numerics;
using System.Text.Json;
using Kalvex.Platform.Content;
using Kalvex.Platform.Rendering;

namespace Kalvex.Platform.Tests.Content;

public class ProjectAndSpriteTests
{
    [Fact]
    public void ProjectFileNamesLayersAndSwitchesOffTheListedPairs()
    {
        using var folder = new ContentFolder();
        var library = folder.Open();
        var layers = library.Project.Layers;

        Assert.Empty(library.ProjectProblems);
        // A name that no layer has gives -1 and does not throw.
        Assert.Equal((8, 13, -1), (layers.NameToLayer("Player"), layers.NameToLayer("OneWayPlatform"), layers.NameToLayer("Water")));
        Assert.Equal("Projectiles", layers.LayerToName(11));
        // The file lists the pair once, as Player then Projectiles, yet it must hold in both
        // directions.
        Assert.False(layers.Collides(8, 11));
        Assert.False(layers.Collides(11, 8));
        Assert.True(layers.Collides(8, 9));
        // Only the listed pair is switched off, so two objects on layer 11 still collide with each
        // other.
        Assert.True(layers.Collides(11, 11));
        Assert.Equal(new[] { "Background", "Default", "Foreground" }, library.Project.SortingLayers);
        Assert.Equal(2, library.Project.SortingLayerIndex("Foreground"));
        // The fixture has no "qualityLevels", so these three are the defaults.
        Assert.Equal(new[] { "Low", "Medium", "High" }, library.Project.QualityLevels.Select(l => l.Name));
    }

    /// <summary>
    /// Each row holds one mistake and must give exactly one problem. The first row puts
    /// "ignoreCollisions" ahead of "layers", and only 'Lava' is reported, so layer names must be
    /// known before the pairs are looked up, whatever the order in the file. In paths, a key such
    /// as 9 is written in brackets and quotes, and a plain word after a dot.
    /// </summary>
    [Theory]
    [InlineData("""{ "ignoreCollisions": [ ["Player", "Lava"] ], "layers": { "8": "Player" } }""", "$.ignoreCollisions[0][1]: unknown layer 'Lava'")]
    [InlineData("""{ "layers": { "8": "Player", "9": "Player" } }""", "$.layers['9']: layer name 'Player' is already layer 8")]
    [InlineData("""{ "sortingLayer": [] }""", "$.sortingLayer: unknown setting 'sortingLayer'")]
    [InlineData("""{ "ignoreCollisions": [ "Player" ] }""", "$.ignoreCollisions[0]: expected a pair of layer names")]
    [InlineData("""{ "qualityLevels": [ "Low", { "name": "High", "particleDensity": 2 } ] }""", "$.qualityLevels[1].particleDensity: expected a number from 0 to 1, not 2")]
    [InlineData("""{ "qualityLevels": [ { "particleDensity": 0.5 } ] }""", "$.qualityLevels[0].name: expected the level's name")]
    [InlineData("""{ "qualityLevels": [ { "name": "Low", "vsync": 0 } ] }""", "$.qualityLevels[0].vsync: unknown setting 'vsync'")]
    public void ProjectProblemsNameThePath(string json, string expected)
    {
        var problems = new ContentProblems("project.json");
        using var document = JsonDocument.Parse(json);
        // The reader adds to the list it is given instead of throwing, which lets one pass report
        // several mistakes.
        ProjectFile.Read(document.RootElement, problems);
        Assert.Equal(new[] { "project.json: " + expected }, problems.Items.Select(p => p.ToString()));
    }

    [Fact]
    public void SpriteTextBecomesPixelsWithTransparency()
    {
        // Row 0 is the first line of text and '.' is a transparent pixel that needs no palette
        // entry. The result is 3 by 2 pixels, with the 'r' of "gr." at (1, 1).
        var assets = ReadSprite("""
            {
              "pixelsPerUnit": 2,
              "pivot": [0.5, 0],
              "border": [1, 0, 1, 0],
              "palette": { "r": "#ff0000", "g": "#00ff0080" },
              "rows": [ "r.g", "gr." ],
            }
            """, out var problems);

        Assert.Empty(problems.Items);
        // The texture comes first in the list and the sprites cut from it follow.
        var texture = Assert.IsType<Texture2D>(assets[0]);
        var sprite = Assert.IsType<Sprite>(assets[1]);
        Assert.Equal(("hero", "hero"), (texture.Name, sprite.Name));
        Assert.Equal((3, 2), (texture.Width, texture.Height));
        Assert.Equal(new Color32(255, 0, 0), texture.GetPixel(0, 0));
        Assert.Equal(Color32.Transparent, texture.GetPixel(1, 0));
        // The last two hex digits are alpha: 80 is 128. Without them, as for 'r', the pixel is
        // opaque.
        Assert.Equal(new Color32(0, 255, 0, 128), texture.GetPixel(2, 0));
        Assert.Equal(new Color32(255, 0, 0), texture.GetPixel(1, 1));
        Assert.Equal((new RectInt(0, 0, 3, 2), new Vector2(0.5f, 0), 2f), (sprite.Region, sprite.Pivot, sprite.PixelsPerUnit));
        // Size is in units, pixels divided by pixelsPerUnit: 3 / 2 = 1.5 and 2 / 2 = 1.
        Assert.Equal(new Vector2(1.5f, 1f), sprite.Size);
        Assert.Equal(new Vector4(1, 0, 1, 0), sprite.Border);
    }

    [Fact]
    public void FramesShareOneTextureSideBySide()
    {
        var assets = ReadSprite("""{ "palette": { "x": "#000000" }, "frames": [ [ "x.", ".." ], [ ".x", ".." ], [ "..", "x." ] ] }""", out var problems);

        Assert.Empty(problems.Items);
        var texture = Assert.IsType<Texture2D>(assets[0]);
        var frames = assets.Skip(1).Cast<Sprite>().ToArray();
        // Frames get the file's name and a zero-based index, whereas the single picture from
        // "rows" keeps the bare name.
        Assert.Equal(new[] { "hero_0", "hero_1", "hero_2" }, frames.Select(f => f.Name));
        Assert.Equal(new[] { new RectInt(0, 0, 2, 2), new RectInt(2, 0, 2, 2), new RectInt(4, 0, 2, 2) }, frames.Select(f => f.Region));
        Assert.All(frames, f => Assert.Same(texture, f.Texture));
        Assert.Equal((6, 2), (texture.Width, texture.Height));
        // With y in the outer loop the pixels come out row by row. Frame 1 starts at x = 2 and has
        // its dot in column 1, hence (3, 0); frame 2 starts at x = 4 and has its dot in the second
        // row, hence (4, 1).
        var opaque = from y in Enumerable.Range(0, 2) from x in Enumerable.Range(0, 6) where texture.GetPixel(x, y).A == 255 select (x, y);
        Assert.Equal(new[] { (0, 0), (3, 0), (4, 1) }, opaque);
        // With neither setting in the file, the pivot is the centre and a unit is 16 pixels.
        Assert.Equal((new Vector2(0.5f, 0.5f), 16f), (frames[0].Pivot, frames[0].PixelsPerUnit));
    }

    /// <summary>
    /// Only the first problem is compared, because one mistake may bring others with it: in the
    /// first row 'b' is missing from the palette just as 'a' is. Row widths are measured against
    /// the widest row, and frame sizes against frame 0, here 2x1 against 3x2.
    /// </summary>
    [Theory]
    [InlineData("""{ "rows": [ "ab" ] }""", "$.rows[0]: character 'a' at column 0 is not in the palette")]
    [InlineData("""{ "palette": { ".": "#ffffff" }, "rows": [ ".." ] }""", "$.palette['.']: palette keys are single characters other than '.'")]
    [InlineData("""{ "palette": { "a": "white" }, "rows": [ ".." ] }""", "$.palette.a: expected a colour \"#RRGGBB\" or \"#RRGGBBAA\"")]
    [InlineData("""{ "rows": [ "..", "." ] }""", "$.rows[1]: row has 1 characters, the widest has 2")]
    [InlineData("""{ "frames": [ [ ".." ], [ "...", "..." ] ] }""", "$.frames[1]: frame size differs from the first frame (2x1)")]
    [InlineData("""{ "rows": [ ".." ], "frames": [] }""", "$: give either \"rows\" or \"frames\"")]
    public void SpriteProblemsNameThePath(string json, string expected)
    {
        ReadSprite(json, out var problems);
        Assert.Equal("sprites/hero.json: " + expected, problems.Items[0].ToString());
    }

    [Fact]
    public void ShippedProjectAndSpritesLoadWithoutProblems()
    {
        // With no override the search starts at the test's output directory and works upwards.
        var root = ContentLibrary.FindContentRoot(AppContext.BaseDirectory, overridePath: null);
        Assert.NotNull(root);
        var library = new ContentLibrary(root);

        Assert.Empty(library.ProjectProblems);
        Assert.Empty(library.Assets.Problems);
        Assert.Equal(8, library.Project.Layers.NameToLayer("Player"));
        Assert.Equal(new[] { "Background", "Default", "Behind Foreground", "Foreground", "Particles", "UI" }, library.Project.SortingLayers);
        // These names are looked up one by one so that a failure says which sprite is missing.
        foreach (var name in new[] { "ground", "oneway_platform", "slope", "gentle_slope_0", "gentle_slope_1", "crate", "hero_idle_0", "hero_idle_1" })
            Assert.True(library.Assets.Find<Sprite>(name) != null, $"no sprite '{name}'");
    }

    [Fact]
    public void SpritesInSubfoldersAreNamedAfterTheirFileAndTheirProblemsAfterTheirPath()
    {
        // An asset is named after its file alone, so the two key_a.json files clash although their
        // folders differ.
        using var folder = new ContentFolder()
            .With("sprites/glyphs/key_a.json", ContentFolder.Dot)
            .With("sprites/glyphs/pad/button_a.json", ContentFolder.Dot)
            .With("sprites/glyphs/broken.json", """{ "rows": [ "a" ] }""")
            .With("sprites/key_a.json", ContentFolder.Dot);
        var library = folder.Open();

        Assert.NotNull(library.Assets.Find<Sprite>("button_a"));
        // The file under glyphs is loaded first and keeps the name. The later one is reported
        // twice, since the texture and the sprite each clash with one of their own type. The
        // broken file does not stop the others from loading.
        Assert.Equal(
            ["sprites/glyphs/broken.json: $.rows[0]: character 'a' at column 0 is not in the palette",
             "sprites/key_a.json: $: a Texture2D named 'key_a' already exists",
             "sprites/key_a.json: $: a Sprite named 'key_a' already exists"],
            library.Assets.Problems.Select(p => p.ToString()));
    }

    [Fact]
    public void ContentRootIsFoundAboveTheStartOrTakenFromTheOverride()
    {
        using var folder = new ContentFolder();
        var outer = Directory.GetParent(folder.Root)!.FullName;
        var content = Path.Combine(folder.Root, "content");
        var deep = Path.Combine(folder.Root, "bin", "Debug");
        Directory.CreateDirectory(deep);
        folder.With("content/project.json", "{}");

        // The temp root holds a project.json of its own, but the answer is its "content"
        // subfolder, found two levels above the start.
        Assert.Equal(content, ContentLibrary.FindContentRoot(deep, null));
        // An override wins even when a search from the same start would succeed.
        Assert.Equal(outer, ContentLibrary.FindContentRoot(deep, outer));
    }

    private static IReadOnlyList<Asset> ReadSprite(string json, out ContentProblems problems)
    {
        problems = new ContentProblems("sprites/hero.json");
        // These options accept the trailing commas in the sprite text, which the default parser
        // rejects. The document is disposed on return, so the assets and problems must not read
        // from it later.
        using var document = JsonDocument.Parse(json, ContentJson.Options);
        return SpriteLoader.Read("hero", document.RootElement, problems);
    }
}
