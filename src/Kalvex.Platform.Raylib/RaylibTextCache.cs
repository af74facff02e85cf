using System.Text;

namespace Kalvex.Platform.Raylib;

/// <summary>
/// Null-terminated UTF-8 copies of the texts drawn, so that labels which stay the same from frame
/// to frame are converted once instead of on every draw call. Texts that change often (a counter)
/// add an entry per value; the cache starts over once it holds <see cref="Capacity"/> of them.
/// </summary>
internal sealed class RaylibTextCache
{
    public const int Capacity = 512;
    private readonly Dictionary<string, byte[]> _bytes = new(StringComparer.Ordinal);

    public byte[] Utf8(string text)
    {
        if (_bytes.TryGetValue(text, out var bytes)) return bytes;
        if (_bytes.Count >= Capacity) _bytes.Clear();
        bytes = new byte[Encoding.UTF8.GetByteCount(text) + 1];
        Encoding.UTF8.GetBytes(text, bytes);
        _bytes.Add(text, bytes);
        return bytes;
    }
}
