using Kalvex.Platform.Rendering;

namespace Kalvex.Platform.Tiles;

/// <summary>
/// The collision of one tile. Slopes rise towards the named side; a gentle slope climbs one cell
/// over two, as a Low cell followed by a High cell in the direction it rises.
/// </summary>
public enum TileCollider
{
    None,
    Solid,
    OneWay,
    SlopeUpRight,
    SlopeUpLeft,
    GentleSlopeUpRightLow,
    GentleSlopeUpRightHigh,
    GentleSlopeUpLeftLow,
    GentleSlopeUpLeftHigh,
}

/// <summary>What one character of a tile map stands for.</summary>
[Serializable]
public sealed class TileLegendEntry
{
    public char Symbol;

    /// <summary>Drawn in the cell when set; a sprite of pixelsPerUnit pixels square fills one cell.</summary>
    public Sprite? Sprite;

    /// <summary>Draws the sprite mirrored, so one slope picture serves both directions.</summary>
    public bool FlipX;

    public TileCollider Collider;

    /// <summary>Physics layer of the generated collider object; empty takes the map's own layer.</summary>
    public string Layer = "";

    /// <summary>Components added to the generated collider object, such as a one-way marker.</summary>
    public List<Type> Components = new();
}
