/*
 * Tests how a TileMap turns rows of characters into colliders and drawn quads. Build puts a map
 * into a fresh engine's scene, after which the colliders sit on child objects named Solid, OneWay
 * and Slope, which Child looks up. CellRect and SignedArea reduce those colliders to values that
 * are easy to compare, and RecordingDraw keeps the quads that Draw emits. One test goes through a
 * scene file instead, to check the legend's problems and what still loads despite them.
 */
using Kalvex.Tests;
using System.Numerics;
using Kalvex.Platform.Content;
using Kalvex.Platform.Physics;
using Kalvex.Platform.Rendering;
using Kalvex.Platform.Tiles;

namespace Kalvex.Platform.Tests.Content;

public class TileMapTests
{
    /// <summary>
    /// Ground and Brick differ only in symbol, so the "#B|B#" case shows that cells merge by
    /// collider kind and not by character.
    /// </summary>
    private static readonly TileLegendEntry Ground = new() { Symbol = '#', Collider = TileCollider.Solid };
    private static readonly TileLegendEntry Brick = new() { Symbol = 'B', Collider = TileCollider.Solid };

    /// <summary>
    /// Rows are listed from the top and parted by '|'; boxes read x,y,width,height with y counted
    /// up from the bottom row. Cells join into runs along a row, and a run joins the one below only
    /// if both cover the same columns. In "#..|#..|###" the upper two rows make 0,1,1,2, while the
    /// wider bottom row stays apart as 0,0,3,1. In "#|" the empty last row still counts, which
    /// lifts the cell to y = 1.
    /// </summary>
    [Theory]
    [InlineData("###", "0,0,3,1")]
    [InlineData("##|##", "0,0,2,2")]
    [InlineData("#.#", "0,0,1,1 2,0,1,1")]
    [InlineData("..##..|######", "2,1,2,1 0,0,6,1")]
    [InlineData("######|..##..", "0,1,6,1 2,0,2,1")]
    [InlineData("#..|#..|###", "0,1,1,2 0,0,3,1")]
    [InlineData("#B|B#", "0,0,2,2")]
    [InlineData("##.|###|.##", "0,2,2,1 0,1,3,1 1,0,2,1")]
    [InlineData("#|", "0,1,1,1")]
    public void SolidCellsMergeIntoFewBoxes(string rows, string expected)
    {
        var map = Build(rows, Ground, Brick);
        var boxes = new List<BoxCollider2D>();
        Child(map, "Solid").GetComponents(boxes);

        Assert.Equal(expected, string.Join(" ", boxes.Select(CellRect)));
    }

    [Fact]
    public void OneWayCellsBecomeThinBoxesOnTheirOwnObjectWithTheListedComponents()
    {
        var plank = new TileLegendEntry { Symbol = '=', Collider = TileCollider.OneWay, Layer = "OneWayPlatform", Components = { typeof(Marker) } };
        var map = Build("===.==|......|######", Ground, plank);

        var oneWay = Child(map, "OneWay");
        var boxes = new List<BoxCollider2D>();
        oneWay.GetComponents(boxes);
        // The top row of three spans y 2 to 3. Each box is a quarter of a cell thick and flush
        // with the top edge, so it starts at 2.75. The gap in column 3 splits the row into two
        // boxes.
        Assert.Equal(new[] { "0,2.75,3,0.25", "4,2.75,2,0.25" }, boxes.Select(CellRect));
        Assert.NotNull(oneWay.GetComponent<Marker>());
        // Build gives layer 13 the name that the legend entry asks for.
        Assert.Equal(13, oneWay.Layer);
        Assert.Null(Child(map, "Solid").GetComponent<Marker>());
        Assert.Equal(0, Child(map, "Solid").Layer);
    }

    [Fact]
    public void SlopesBecomePolygonsCounterClockwise()
    {
        var legend = new[]
        {
            new TileLegendEntry { Symbol = '/', Collider = TileCollider.SlopeUpRight },
            new TileLegendEntry { Symbol = '\\', Collider = TileCollider.SlopeUpLeft },
            new TileLegendEntry { Symbol = 'l', Collider = TileCollider.GentleSlopeUpRightLow },
            new TileLegendEntry { Symbol = 'h', Collider = TileCollider.GentleSlopeUpRightHigh },
            new TileLegendEntry { Symbol = 'H', Collider = TileCollider.GentleSlopeUpLeftHigh },
            new TileLegendEntry { Symbol = 'L', Collider = TileCollider.GentleSlopeUpLeftLow },
        };
        // A gentle slope climbs one cell over two: 'l' rises from 0 to 0.5 and 'h' from 0.5 to 1.
        // That is why the high halves have four corners and the others three.
        var map = Build("/\\..|lhHL", legend);

        var polygons = new List<PolygonCollider2D>();
        Child(map, "Slope").GetComponents(polygons);
        Assert.Equal(new[]
        {
            "(0,1) (1,1) (1,2)",
            "(1,1) (2,1) (1,2)",
            "(0,0) (1,0) (1,0.5)",
            "(1,0) (2,0) (2,1) (1,0.5)",
            "(2,0) (3,0) (3,0.5) (2,1)",
            "(3,0) (4,0) (3,0.5)",
        }, polygons.Select(p => string.Join(" ", p.Points.Select(v => $"({v.X},{v.Y})"))));
        // A positive signed area means that the points run counter-clockwise with Y up.
        Assert.All(polygons, p => Assert.True(SignedArea(p.Points) > 0));
    }

    [Fact]
    public void TileSizeScalesCellsAndTheMapDrawsEachSpriteTile()
    {
        // The sprite is one unit wide on its own, so the two-unit quads below show that a tile
        // fills its cell whatever the sprite's size.
        var sprite = new Sprite(new Texture2D(16, 16), new RectInt(0, 0, 16, 16), Vector2.Zero, 16);
        var grass = new TileLegendEntry { Symbol = 'g', Sprite = sprite };
        var mirrored = new TileLegendEntry { Symbol = 'm', Sprite = sprite, FlipX = true, Collider = TileCollider.Solid };
        var map = Build("g.|.m", grass, mirrored, tileSize: 2f, position: new Vector3(10, 20, 0));

        var box = Child(map, "Solid").GetComponent<BoxCollider2D>()!;
        // The collider is in the map's own space: column 1 of the bottom row spans x 2 to 4 and y
        // 0 to 2, so its centre is (3, 1) without the map's position.
        Assert.Equal((new Vector2(3, 1), new Vector2(2, 2)), (box.Offset, box.Size));

        var draw = new RecordingDraw();
        map.Draw(draw);
        // Quads are in world space. The 'g' in the top row starts at y = 20 + 2 = 22. For the
        // mirrored tile the left and right corners change places, so its bottom left is at x = 14.
        Assert.Equal(new[]
        {
            new Quad(new(10, 22), new(12, 22), new(12, 24), new(10, 24)),
            new Quad(new(14, 20), new(12, 20), new(12, 22), new(14, 22)),
        }, draw.Quads);

        // Draws again before measuring, so that work done only on early calls is not counted
        // against the steady state.
        map.Draw(draw);
        Assert.Equal(0, Allocations.Fewest(() => map.Draw(draw)));

        map.Transform.LocalPosition = new Vector3(0, 0, 0);
        draw.Quads.Clear();
        map.Draw(draw);
        // The move must reach the next Draw: with the map at the origin the first tile starts at
        // (0, 2) instead of (10, 22).
        Assert.Equal(new Vector2(0, 2), draw.Quads[0].BottomLeft);
    }

    [Fact]
    public void TileMapLoadsFromContentAndChecksItsLegend()
    {
        using var folder = new ContentFolder()
            .With("sprites/dot.json", ContentFolder.Dot)
            .With("scenes/Map.json", """
                {
                  "objects": [
                    {
                      "name": "Level",
                      "components": [
                        {
                          "type": "TileMap",
                          "fields": {
                            "Rows": [ "==..", "####", "#?##" ],
                            "Legend": [
                              { "Symbol": "#", "Sprite": { "asset": "dot" }, "Collider": "Solid", "Layer": "Platforms" },
                              { "Symbol": "=", "Collider": "OneWay", "Layer": "Lava", "Components": [ "Marker" ] },
                            ],
                          },
                        },
                      ],
                    },
                  ],
                }
                """);
        var library = folder.Open();

        // Validation goes on after the first mistake and reports both the legend entry and the
        // row.
        Assert.Equal(new[]
        {
            "scenes/Map.json: $.objects[0].components[0].fields.Legend[1].Layer: unknown layer 'Lava'",
            "scenes/Map.json: $.objects[0].components[0].fields.Rows[2]: character '?' at column 1 is not in the legend",
        }, library.ValidateScene("Map").Select(p => p.ToString()));

        var engine = new Engine(library.Log, library.Project) { SceneSource = library };
        engine.LoadSceneNow("Map");
        var level = engine.Scene.Find("Level")!;
        Assert.Equal(9, engine.Scene.Find("Level/Solid")!.Layer);
        // The unknown layer costs the entry only its layer; the OneWay object and its Marker are
        // still made.
        Assert.NotNull(engine.Scene.Find("Level/OneWay")!.GetComponent<Marker>());
        var boxes = new List<BoxCollider2D>();
        engine.Scene.Find("Level/Solid")!.GetComponents(boxes);
        // The unknown '?' is treated as an empty cell, which splits the bottom row into a box of
        // one cell and a box of two.
        Assert.Equal(new[] { "0,1,4,1", "0,0,1,1", "2,0,2,1" }, boxes.Select(CellRect));
        Assert.True(level.GetComponent<TileMap>()!.IsActiveAndEnabled);
    }

    [Fact]
    public void OnlyTilesInTheShownAreaAreDrawnInTheirOrderWhereverTheMapMoves()
    {
        var grass = new TileLegendEntry { Symbol = 'g', Sprite = new Sprite(new Texture2D(4, 4), new RectInt(0, 0, 4, 4), Vector2.Zero, 4) };
        var map = Build("ggg|ggg", grass);
        // The right half of the bottom row's lower half.
        var draw = new RecordingDraw { ShownArea = new Rect(1.5f, 0, 10, 0.5f) };

        // The area spans x 1.5 to 11.5 and y 0 to 0.5. Tile 0 ends at x = 1 and the top row starts
        // at y = 1, so only tiles 1 and 2 of the bottom row are left.
        map.Draw(draw);
        Assert.Equal(new[] { new Vector2(1, 0), new Vector2(2, 0) }, draw.Quads.Select(q => q.BottomLeft));

        // The map now starts at x = 20, beyond the area's right edge at 11.5, so the visible range
        // has to follow the map's position.
        map.Transform.LocalPosition = new Vector3(20, 0, 0);
        draw.Quads.Clear();
        map.Draw(draw);
        Assert.Empty(draw.Quads);
    }

    private static TileMap Build(string rows, params TileLegendEntry[] legend) => Build(rows, legend, 1f, Vector3.Zero);

    private static TileMap Build(string rows, TileLegendEntry first, TileLegendEntry second, float tileSize, Vector3 position) =>
        Build(rows, new[] { first, second }, tileSize, position);

    /// <summary>
    /// Rows, Legend and TileSize are set before the object joins the scene, and callers look up the
    /// collider children as soon as this returns. Keep that order when adding settings.
    /// </summary>
    private static TileMap Build(string rows, TileLegendEntry[] legend, float tileSize, Vector3 position)
    {
        var project = new ProjectSettings();
        project.Layers.SetName(13, "OneWayPlatform");
        var engine = new Engine(project: project);
        var obj = new SceneObject("Map");
        obj.Transform.LocalPosition = position;
        var map = obj.AddComponent<TileMap>();
        map.Rows = rows.Split('|').ToList();
        map.Legend = legend.ToList();
        map.TileSize = tileSize;
        engine.Scene.Add(obj);
        return map;
    }

    private static SceneObject Child(TileMap map, string name) => map.Transform.Find(name)!.SceneObject;

    /// <summary>
    /// Offset is the centre of the box, so half the size is taken off to get its lower left corner:
    /// offset (3, 1) with size (2, 2) gives "2,0,2,2".
    /// </summary>
    private static string CellRect(BoxCollider2D box)
    {
        var min = box.Offset - box.Size / 2f;
        return $"{min.X},{min.Y},{box.Size.X},{box.Size.Y}";
    }

    /// <summary>
    /// Uses the shoelace formula, with the modulo joining the last point to the first. For (0,0)
    /// (1,0) (1,0.5) the sum is 0.5 and the area 0.25; the reverse order would give -0.25.
    /// </summary>
    private static float SignedArea(Vector2[] points)
    {
        var area = 0f;
        for (var i = 0; i < points.Length; i++)
        {
            var a = points[i];
            var b = points[(i + 1) % points.Length];
            area += a.X * b.Y - b.X * a.Y;
        }
        return area / 2f;
    }

    /// <summary>
    /// Keeps the corners of textured quads only; the other drawing calls do nothing.
    /// </summary>
    private sealed class RecordingDraw : IDrawContext
    {
        public readonly List<Quad> Quads = new(8);

        /// <summary>
        /// Left null, it sets no limit, and the map draws all its sprite tiles.
        /// </summary>
        public Rect? ShownArea { get; init; }

        public void DrawTexture(Texture2D texture, RectInt source, in Quad destination, Color tint)
        {
            // Quads past the capacity of 8 are dropped, so the list does not grow and the
            // allocation check measures the map alone. A test that expects more quads needs a
            // larger capacity.
            if (Quads.Count < Quads.Capacity) Quads.Add(destination);
        }

        public void FillQuad(in Quad quad, Color color) { }
        public void DrawLine(Vector2 from, Vector2 to, float width, Color color) { }
        public void FillTriangles(ReadOnlySpan<Vector2> vertices, ReadOnlySpan<int> triangles, Color color) { }
    }
}
