namespace Kalvex.Platform;

/// <summary>
/// Shared content loaded once (sprites, clips, animator controllers, curves). Components refer to
/// assets; copies of a template share them rather than copying them.
/// </summary>
public abstract class Asset
{
    public string Name { get; set; } = "";

    public override string ToString() => $"{Name} ({GetType().Name})";
}
