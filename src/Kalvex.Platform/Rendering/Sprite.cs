using System.Numerics;

namespace Kalvex.Platform.Rendering;

/// <summary>A region of a texture with a pivot and a pixels-per-unit scale.</summary>
public sealed class Sprite : Asset
{
    public Sprite(Texture2D texture, RectInt region, Vector2 pivot, float pixelsPerUnit)
    {
        Texture = texture;
        Region = region;
        Pivot = pivot;
        PixelsPerUnit = pixelsPerUnit;
    }

    public Texture2D Texture { get; }

    /// <summary>Pixel region of the texture, measured from its top-left corner.</summary>
    public RectInt Region { get; }

    /// <summary>Pivot in fractions of the region (0,0 bottom-left; 0.5,0.5 centre).</summary>
    public Vector2 Pivot { get; }

    public float PixelsPerUnit { get; }

    /// <summary>Size in world units.</summary>
    public Vector2 Size => new(Region.Width / PixelsPerUnit, Region.Height / PixelsPerUnit);

    /// <summary>Nine-slice border in pixels (left, bottom, right, top) for sliced drawing.</summary>
    public Vector4 Border { get; init; }
}
