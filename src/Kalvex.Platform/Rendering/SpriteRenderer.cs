using System.Numerics;

namespace Kalvex.Platform.Rendering;

public enum SpriteDrawMode
{
    /// <summary>The sprite at its own size.</summary>
    Simple,

    /// <summary>Nine-slice: corners keep their size, edges and centre stretch to <see cref="SpriteRenderer.Size"/>.</summary>
    Sliced,

    /// <summary>The sprite repeated from the bottom-left corner of <see cref="SpriteRenderer.Size"/>; the last row and column are cut.</summary>
    Tiled,
}

/// <summary>
/// Draws a sprite on the object's local xy plane: the pivot sits at the object's origin, and the
/// object's world matrix (position, rotation including a half turn about y, scale) places the quad.
/// </summary>
public sealed class SpriteRenderer : Renderer
{
    // A mistyped size must not turn one renderer into millions of quads.
    private const int MaxTiles = 4096;

    public Sprite? Sprite;
    public Color Color = Color.White;
    public bool FlipX;
    public bool FlipY;
    public SpriteDrawMode DrawMode = SpriteDrawMode.Simple;

    /// <summary>Drawn size in world units for sliced and tiled drawing; simple drawing uses the sprite's size.</summary>
    public Vector2 Size = Vector2.One;

    /// <summary>The world size this renderer covers (before the object's scale).</summary>
    public Vector2 DrawnSize => DrawMode == SpriteDrawMode.Simple ? Sprite?.Size ?? Vector2.Zero : Size;

    public override void Draw(IDrawContext context)
    {
        var sprite = Sprite;
        if (sprite == null) return;
        var size = DrawnSize;
        var min = -sprite.Pivot * size;
        var max = min + size;
        var tint = Color * Material.MainColor;
        var world = Transform.LocalToWorld;
        // The whole area first, so a tiled or sliced sprite out of sight costs no pieces.
        if (tint.IsInvisible || (context.ShownArea is { } shown && !shown.Overlaps(Piece(min, max, world).Bounds))) return;
        switch (DrawMode)
        {
            case SpriteDrawMode.Sliced:
                DrawSliced(context, sprite, min, max, tint, world);
                break;
            case SpriteDrawMode.Tiled:
                DrawTiled(context, sprite, min, max, tint, world);
                break;
            default:
                DrawPiece(context, sprite.Texture, sprite.Region, min, max, tint, world);
                break;
        }
    }

    private void DrawSliced(IDrawContext context, Sprite sprite, Vector2 min, Vector2 max, Color tint, in Matrix4x4 world)
    {
        var r = sprite.Region;
        var b = sprite.Border; // left, bottom, right, top in pixels
        var ppu = sprite.PixelsPerUnit;
        Span<float> xs = stackalloc float[4];
        Span<float> ys = stackalloc float[4];
        NineSlice.Split(min.X, max.X, b.X / ppu, b.Z / ppu, xs);
        NineSlice.Split(min.Y, max.Y, b.Y / ppu, b.W / ppu, ys);
        // Source columns from the left and rows from the top of the texture.
        Span<int> sx = stackalloc int[] { r.X, r.X + (int)b.X, r.X + r.Width - (int)b.Z, r.X + r.Width };
        Span<int> sy = stackalloc int[] { r.Y + r.Height, r.Y + r.Height - (int)b.Y, r.Y + (int)b.W, r.Y };
        for (var row = 0; row < 3; row++)
        {
            for (var col = 0; col < 3; col++)
            {
                if (xs[col + 1] <= xs[col] || ys[row + 1] <= ys[row]) continue;
                var source = new RectInt(sx[col], sy[row + 1], sx[col + 1] - sx[col], sy[row] - sy[row + 1]);
                if (source.Width <= 0 || source.Height <= 0) continue;
                DrawPiece(context, sprite.Texture, source, new Vector2(xs[col], ys[row]), new Vector2(xs[col + 1], ys[row + 1]), tint, world);
            }
        }
    }

    private void DrawTiled(IDrawContext context, Sprite sprite, Vector2 min, Vector2 max, Color tint, in Matrix4x4 world)
    {
        var tile = sprite.Size;
        if (tile.X <= 0 || tile.Y <= 0) return;
        var r = sprite.Region;
        var columns = (int)MathF.Ceiling((max.X - min.X) / tile.X - 1e-4f);
        var rows = (int)MathF.Ceiling((max.Y - min.Y) / tile.Y - 1e-4f);
        if ((long)columns * rows > MaxTiles)
        {
            Engine?.Log.Warning($"{this}: {columns}x{rows} tiles is more than {MaxTiles}; disabling it");
            Enabled = false;
            return;
        }
        for (var row = 0; row < rows; row++)
        {
            var y0 = min.Y + row * tile.Y;
            var y1 = Math.Min(y0 + tile.Y, max.Y);
            // A cut tile shows the bottom part of the image, which sits at the bottom of the region.
            var sourceHeight = Math.Max(1, (int)MathF.Round(r.Height * (y1 - y0) / tile.Y));
            for (var col = 0; col < columns; col++)
            {
                var x0 = min.X + col * tile.X;
                var x1 = Math.Min(x0 + tile.X, max.X);
                var sourceWidth = Math.Max(1, (int)MathF.Round(r.Width * (x1 - x0) / tile.X));
                var source = new RectInt(r.X, r.Y + r.Height - sourceHeight, sourceWidth, sourceHeight);
                DrawPiece(context, sprite.Texture, source, new Vector2(x0, y0), new Vector2(x1, y1), tint, world);
            }
        }
    }

    /// <summary>Draws the local rectangle min..max, mirrored by the flips, through the world matrix.</summary>
    private void DrawPiece(IDrawContext context, Texture2D texture, RectInt source, Vector2 min, Vector2 max, Color tint, in Matrix4x4 world) =>
        context.DrawTexture(texture, source, Piece(min, max, world), tint);

    private Quad Piece(Vector2 min, Vector2 max, in Matrix4x4 world) => new(
        ToWorld(min.X, min.Y, world),
        ToWorld(max.X, min.Y, world),
        ToWorld(max.X, max.Y, world),
        ToWorld(min.X, max.Y, world));

    private Vector2 ToWorld(float x, float y, in Matrix4x4 world) =>
        Vector2.Transform(new Vector2(FlipX ? -x : x, FlipY ? -y : y), world);
}
