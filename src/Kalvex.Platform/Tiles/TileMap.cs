/*
 * Turns rows of characters into drawable tiles and collider child objects. OnCreate resolves the
 * characters once into a grid of legend indices, from which the tile list and the colliders are
 * both built, so later edits to the rows or legend change neither. Draw works from cached
 * world-space quads and recomputes them only when the object's matrix differs from the one they
 * were made with. Grid rows count from the bottom, while the authored rows count from the top.
 * ValidateContent is a separate check that reports authoring mistakes and builds nothing.
 */
using System.Numerics;
using Kalvex.Platform.Content;
using Kalvex.Platform.Physics;
using Kalvex.Platform.Rendering;

namespace Kalvex.Platform.Tiles;

/// <summary>
/// Level geometry written as rows of characters. The object's position is the bottom-left
/// corner of the bottom row; x grows to the right and y upwards, one cell per
/// <see cref="TileSize"/> units. On creation the map adds child objects with merged colliders,
/// one per kind of collider, layer and component list of its legend; it draws its tiles itself.
/// </summary>
public sealed class TileMap : Renderer, IContentValidation
{
    /// <summary>Characters that mean an empty cell unless the legend gives them a meaning.</summary>
    public const string EmptySymbols = " .";

    /// <summary>Top row first.</summary>
    public List<string> Rows = new();
    /// <summary>
    /// Order matters: a cell stores an index into this list, and the first entry with a matching
    /// symbol wins.
    /// </summary>
    public List<TileLegendEntry> Legend = new();

    /// <summary>World units per cell.</summary>
    public float TileSize = 1f;

    /// <summary>Height of one-way platform boxes, in cells, measured down from the cell's top.</summary>
    public float OneWayThickness = 0.25f;

    /// <summary>
    /// Indexed by the numeric value of TileCollider; the slots of None, Solid and OneWay stay null.
    /// </summary>
    private static readonly Vector2[][] SlopeShapes = CreateSlopeShapes();
    /// <summary>
    /// _tiles, _quads and _bounds run in parallel: index i is the same tile in all three, so they
    /// are replaced together in BuildTiles.
    /// </summary>
    private TileDraw[] _tiles = Array.Empty<TileDraw>();
    private Quad[] _quads = Array.Empty<Quad>();
    private Rect[] _bounds = Array.Empty<Rect>();
    /// <summary>
    /// The matrix the cached quads were computed with; meaningful only while _quadsValid is true.
    /// </summary>
    private Matrix4x4 _quadsMatrix;
    private bool _quadsValid;

    /// <summary>
    /// Min and Size are in the map's local space, already multiplied by the cell size.
    /// </summary>
    private readonly record struct TileDraw(Sprite Sprite, Vector2 Min, Vector2 Size, bool FlipX);

    private enum ColliderKind { Solid, OneWay, Slope }

    /// <summary>
    /// Entries holds legend indices, the same numbers the cell grid holds, so membership of a cell
    /// is a plain lookup.
    /// </summary>
    private sealed record ColliderGroup(ColliderKind Kind, string Layer, List<Type> Components, List<int> Entries);

    /// <summary>Cells across (the longest row).</summary>
    public int Width
    {
        get
        {
            // Recounted over all rows on every call; 0 when there are no rows.
            var width = 0;
            foreach (var row in Rows) width = Math.Max(width, row.Length);
            return width;
        }
    }

    public int Height => Rows.Count;

    /// <summary>The bottom-left corner of a cell in the map's local space.</summary>
    public Vector2 CellCorner(int column, int rowFromTop) => new(column * CellSize, (Height - 1 - rowFromTop) * CellSize);

    /// <summary>
    /// A zero or negative TileSize falls back to 1, so the geometry never collapses or turns inside
    /// out.
    /// </summary>
    private float CellSize => TileSize > 0 ? TileSize : 1f;

    protected internal override void OnCreate()
    {
        base.OnCreate();
        var entries = CellEntries();
        BuildTiles(entries);
        BuildColliders(entries);
    }

    public override void Draw(IDrawContext context)
    {
        var matrix = Transform.LocalToWorld;
        // A map that stands still skips the corner transforms; any change of the matrix redoes all
        // of them.
        if (!_quadsValid || matrix != _quadsMatrix) RefreshQuads(matrix);
        var tint = Material.MainColor;
        var shown = context.ShownArea;
        for (var i = 0; i < _tiles.Length; i++)
        {
            // Without a shown area every tile is drawn; otherwise tiles whose world bounds miss it
            // are skipped.
            if (shown.HasValue && !shown.Value.Overlaps(_bounds[i])) continue;
            var sprite = _tiles[i].Sprite;
            context.DrawTexture(sprite.Texture, sprite.Region, in _quads[i], tint);
        }
    }

    public void ValidateContent(ContentCheck check)
    {
        if (TileSize <= 0) check.Problem(nameof(TileSize), "must be greater than 0");
        var seen = new HashSet<char>();
        for (var i = 0; i < Legend.Count; i++)
        {
            var entry = Legend[i];
            var at = $"{nameof(Legend)}[{i}]";
            if (entry.Symbol == '\0') check.Problem(at, "the entry has no Symbol");
            else if (!seen.Add(entry.Symbol)) check.Problem(at + ".Symbol", $"'{entry.Symbol}' is already in the legend");
            if (entry.Layer.Length > 0 && check.Project.Layers.NameToLayer(entry.Layer) < 0)
                check.Problem(at + ".Layer", $"unknown layer '{entry.Layer}'");
        }
        // Shared by all rows, so an unknown character is reported once, at its first place from
        // the top.
        var reported = new HashSet<char>();
        for (var r = 0; r < Rows.Count; r++)
        {
            var row = Rows[r];
            // The legend is asked first, so a space or dot counts as empty only when no entry
            // claims it.
            for (var c = 0; c < row.Length; c++)
                if (FindEntry(row[c]) < 0 && EmptySymbols.IndexOf(row[c]) < 0 && reported.Add(row[c]))
                    check.Problem($"{nameof(Rows)}[{r}]", $"character '{row[c]}' at column {c} is not in the legend");
        }
    }

    /// <summary>Legend index of every cell, [column, row from the bottom]; -1 for empty cells.</summary>
    private int[,] CellEntries()
    {
        var cells = new int[Width, Height];
        for (var r = 0; r < Height; r++)
        {
            var row = Rows[r];
            var y = Height - 1 - r;
            // Rows shorter than the longest are padded with empty cells on the right.
            for (var x = 0; x < cells.GetLength(0); x++) cells[x, y] = x < row.Length ? FindEntry(row[x]) : -1;
        }
        return cells;
    }

    private int FindEntry(char symbol)
    {
        for (var i = 0; i < Legend.Count; i++)
            if (Legend[i].Symbol == symbol) return i;
        return -1;
    }

    private void BuildTiles(int[,] cells)
    {
        var tiles = new List<TileDraw>();
        // Top row first, so where a large sprite reaches up into the cell above, it is drawn over
        // that cell's tile.
        for (var y = cells.GetLength(1) - 1; y >= 0; y--)
        {
            for (var x = 0; x < cells.GetLength(0); x++)
            {
                var entry = cells[x, y] >= 0 ? Legend[cells[x, y]] : null;
                if (entry?.Sprite is not { } sprite) continue;
                // A sprite of pixelsPerUnit pixels fills one cell; larger ones reach up and right.
                tiles.Add(new TileDraw(sprite, new Vector2(x, y) * CellSize, sprite.Size * CellSize, entry.FlipX));
            }
        }
        _tiles = tiles.ToArray();
        _quads = new Quad[_tiles.Length];
        _bounds = new Rect[_tiles.Length];
        _quadsValid = false;
    }

    private void RefreshQuads(Matrix4x4 matrix)
    {
        for (var i = 0; i < _tiles.Length; i++)
        {
            var t = _tiles[i];
            // All four corners are transformed one by one, so a rotated or scaled map keeps its
            // tiles joined.
            var left = Vector2.Transform(t.Min, matrix);
            var right = Vector2.Transform(t.Min + new Vector2(t.Size.X, 0), matrix);
            var topRight = Vector2.Transform(t.Min + t.Size, matrix);
            var topLeft = Vector2.Transform(t.Min + new Vector2(0, t.Size.Y), matrix);
            // Mirroring swaps the left and right corners; the quad covers the same area, and the
            // picture runs the other way across it.
            _quads[i] = t.FlipX ? new Quad(right, left, topLeft, topRight) : new Quad(left, right, topRight, topLeft);
            _bounds[i] = _quads[i].Bounds;
        }
        _quadsMatrix = matrix;
        _quadsValid = true;
    }

    private void BuildColliders(int[,] cells)
    {
        var groups = GroupLegend();
        var names = new Dictionary<ColliderKind, int>();
        foreach (var group in groups)
        {
            // Numbers the groups of one kind from the second on: "Solid", then "Solid 2", "Solid
            // 3".
            names[group.Kind] = names.GetValueOrDefault(group.Kind) + 1;
            var name = names[group.Kind] == 1 ? group.Kind.ToString() : $"{group.Kind} {names[group.Kind]}";
            // Without an engine, or when the lookup gives a negative number, the child takes the
            // map's own layer.
            var layer = Engine?.Project.Layers.NameToLayer(group.Layer) ?? -1;
            var child = new SceneObject(name) { Layer = layer >= 0 ? layer : SceneObject.Layer };
            AddColliders(child, group, cells);
            foreach (var type in group.Components)
            {
                if (typeof(Component).IsAssignableFrom(type) && !type.IsAbstract) child.AddComponent(type);
                else Engine?.Log.Warning($"TileMap '{SceneObject.Name}': {type.Name} is not a component");
            }
            // Built detached so every collider has its shape before it wakes.
            child.Transform.SetParent(Transform, keepWorld: false);
            SceneObject.Scene?.Add(child);
        }
    }

    /// <summary>Legend entries that share a kind, layer and component list share one collider object.</summary>
    private List<ColliderGroup> GroupLegend()
    {
        var groups = new List<ColliderGroup>();
        for (var i = 0; i < Legend.Count; i++)
        {
            var entry = Legend[i];
            // A later entry with a repeated symbol is skipped, because FindEntry never puts its
            // index in a cell.
            if (entry.Collider == TileCollider.None || FindEntry(entry.Symbol) != i) continue;
            var kind = KindOf(entry.Collider);
            // Component lists are compared in order, so the same types listed in another order
            // make a separate group.
            var group = groups.Find(g => g.Kind == kind && g.Layer == entry.Layer && g.Components.SequenceEqual(entry.Components));
            if (group == null) groups.Add(group = new ColliderGroup(kind, entry.Layer, entry.Components, new List<int>()));
            group.Entries.Add(i);
        }
        return groups;
    }

    private void AddColliders(SceneObject child, ColliderGroup group, int[,] cells)
    {
        int width = cells.GetLength(0), height = cells.GetLength(1);
        if (group.Kind == ColliderKind.Slope)
        {
            // Slopes are not merged: each cell gets its own polygon.
            for (var y = height - 1; y >= 0; y--)
                for (var x = 0; x < width; x++)
                    if (cells[x, y] >= 0 && group.Entries.Contains(cells[x, y]))
                        child.AddComponent(new PolygonCollider2D { Points = SlopePoints(Legend[cells[x, y]].Collider, x, y) });
            return;
        }
        var marked = new bool[width, height];
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++) marked[x, y] = cells[x, y] >= 0 && group.Entries.Contains(cells[x, y]);
        var rects = new List<RectInt>();
        // One-way cells merge only sideways, so stacked rows each keep a platform at their own
        // top; solid cells merge in both directions.
        if (group.Kind == ColliderKind.Solid) TileGridMerge.MergeBoxes(marked, rects);
        else TileGridMerge.MergeRows(marked, rects);
        var thickness = Math.Clamp(OneWayThickness, 0.01f, 1f);
        foreach (var r in rects)
        {
            var min = new Vector2(r.X, r.Y);
            var size = new Vector2(r.Width, r.Height);
            if (group.Kind == ColliderKind.OneWay)
            {
                // With thickness 0.25, a run in row 2 has its bottom at 2.75 and height 0.25, so
                // its top stays at 3 and its centre is at 2.875, before scaling by the cell size.
                min.Y += 1f - thickness;
                size.Y = thickness;
            }
            child.AddComponent(new BoxCollider2D { Offset = (min + size / 2f) * CellSize, Size = size * CellSize });
        }
    }

    private Vector2[] SlopePoints(TileCollider collider, int x, int y)
    {
        var shape = SlopeShapes[(int)collider];
        var points = new Vector2[shape.Length];
        // SlopeUpRight in cell (3, 1) with a cell size of 2 gives (6, 2), (8, 2) and (8, 4).
        for (var i = 0; i < shape.Length; i++) points[i] = (new Vector2(x, y) + shape[i]) * CellSize;
        return points;
    }

    /// <summary>
    /// Everything but Solid and OneWay counts as a slope, None included, so callers must filter
    /// None out first, as GroupLegend does. A new slope value also needs an outline in
    /// CreateSlopeShapes.
    /// </summary>
    private static ColliderKind KindOf(TileCollider collider) => collider switch
    {
        TileCollider.Solid => ColliderKind.Solid,
        TileCollider.OneWay => ColliderKind.OneWay,
        _ => ColliderKind.Slope,
    };

    /// <summary>Slope outlines in cell units, counter-clockwise from the bottom-left corner.</summary>
    private static Vector2[][] CreateSlopeShapes()
    {
        // The length equals the number of enum values, which works as an index range because they
        // run from 0 without gaps.
        var shapes = new Vector2[Enum.GetValues<TileCollider>().Length][];
        shapes[(int)TileCollider.SlopeUpRight] = new Vector2[] { new(0, 0), new(1, 0), new(1, 1) };
        shapes[(int)TileCollider.SlopeUpLeft] = new Vector2[] { new(0, 0), new(1, 0), new(0, 1) };
        shapes[(int)TileCollider.GentleSlopeUpRightLow] = new Vector2[] { new(0, 0), new(1, 0), new(1, 0.5f) };
        // Starts at height 0.5, where the Low cell to its left ends, so the pair forms one
        // unbroken incline.
        shapes[(int)TileCollider.GentleSlopeUpRightHigh] = new Vector2[] { new(0, 0), new(1, 0), new(1, 1), new(0, 0.5f) };
        shapes[(int)TileCollider.GentleSlopeUpLeftLow] = new Vector2[] { new(0, 0), new(1, 0), new(0, 0.5f) };
        shapes[(int)TileCollider.GentleSlopeUpLeftHigh] = new Vector2[] { new(0, 0), new(1, 0), new(1, 0.5f), new(0, 1) };
        return shapes;
    }
}
