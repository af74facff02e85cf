using Raylib_cs;
using RL = Raylib_cs.Raylib;
using GpuTexture = Raylib_cs.Texture2D;
using Color32 = Kalvex.Platform.Rendering.Color32;
using Texture2D = Kalvex.Platform.Rendering.Texture2D;

namespace Kalvex.Platform.Raylib;

/// <summary>
/// GPU copies of textures, uploaded on first use and again when a texture's version changes
/// (a texture's size never changes, so the copy is updated in place). Released on <see cref="Dispose"/>.
/// </summary>
internal sealed class RaylibTextureCache : IDisposable
{
    private readonly Dictionary<Texture2D, Entry> _entries = new(ReferenceEqualityComparer.Instance);

    public GpuTexture Get(Texture2D texture)
    {
        if (!_entries.TryGetValue(texture, out var entry)) entry = new Entry(Upload(texture), texture.Version, !texture.Smooth);
        else if (entry.Version == texture.Version && entry.Smooth == texture.Smooth) return entry.Gpu;
        else if (entry.Version != texture.Version) UpdatePixels(texture, entry.Gpu);
        RL.SetTextureFilter(entry.Gpu, texture.Smooth ? TextureFilter.Bilinear : TextureFilter.Point);
        _entries[texture] = new Entry(entry.Gpu, texture.Version, texture.Smooth);
        return entry.Gpu;
    }

    public void Dispose()
    {
        foreach (var entry in _entries.Values) RL.UnloadTexture(entry.Gpu);
        _entries.Clear();
    }

    private static unsafe GpuTexture Upload(Texture2D texture)
    {
        fixed (Color32* pixels = texture.Pixels)
        {
            // The image only borrows the pixels; raylib copies them to the GPU.
            var image = new Image
            {
                Data = pixels,
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            return RL.LoadTextureFromImage(image);
        }
    }

    private static unsafe void UpdatePixels(Texture2D texture, GpuTexture gpu)
    {
        fixed (Color32* pixels = texture.Pixels) RL.UpdateTexture(gpu, pixels);
    }

    private readonly record struct Entry(GpuTexture Gpu, int Version, bool Smooth);
}
