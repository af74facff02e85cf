namespace Kalvex.Platform.Rendering;

/// <summary>
/// Pixels in memory, row 0 at the top. A backend uploads them to the GPU on first use and again
/// after <see cref="Version"/> changes.
/// </summary>
public sealed class Texture2D : Asset
{
    public Texture2D(int width, int height)
    {
        Width = width;
        Height = height;
        Pixels = new Color32[width * height];
    }

    public int Width { get; }
    public int Height { get; }
    public Color32[] Pixels { get; }

    /// <summary>Bumped by <see cref="MarkChanged"/> so backends know to upload again.</summary>
    public int Version { get; private set; }

    /// <summary>Nearest-neighbour sampling keeps pixel art crisp; smooth for generated gradients.</summary>
    public bool Smooth { get; set; }

    public Color32 GetPixel(int x, int y) => Pixels[y * Width + x];
    public void SetPixel(int x, int y, Color32 c) => Pixels[y * Width + x] = c;
    public void MarkChanged() => Version++;
}

/// <summary>A colour with four 8-bit channels.</summary>
public readonly record struct Color32(byte R, byte G, byte B, byte A = 255)
{
    public static readonly Color32 Transparent = new(0, 0, 0, 0);
    public static implicit operator Color(Color32 c) => new(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);
}
