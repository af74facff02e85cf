using nkast.Aether.Physics2D.Collision;
using AetherVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Kalvex.Platform.Physics;

/// <summary>
/// The broad phase, one dynamic AABB tree per layer: a query walks only the trees of the layers it
/// asks for, so a ray at the ground never visits a crowd on another layer. A collider on a layer
/// outside 0..31 is in no tree, as it is in no mask.
/// </summary>
internal sealed class LayerTrees
{
    private readonly DynamicTree<Collider2D>?[] _trees = new DynamicTree<Collider2D>?[LayerSettings.Count];
    private readonly int[] _counts = new int[LayerSettings.Count];
    private uint _occupied;

    /// <summary>The layers of the mask that hold a collider, one bit each; walk them with <see cref="Tree"/>.</summary>
    public uint In(LayerMask mask) => (uint)mask.Value & _occupied;

    public DynamicTree<Collider2D> Tree(int layer) => _trees[layer]!;

    /// <summary>Puts the collider's box in its layer's tree: moved within the tree it is in, or moved over from another.</summary>
    public void Place(Collider2D collider, int layer, AetherVector2 displacement)
    {
        var entry = collider.Entry;
        if (entry.ProxyId >= 0 && entry.TreeLayer == layer)
        {
            _trees[layer]!.MoveProxy(entry.ProxyId, ref entry.Box, displacement);
            return;
        }
        Remove(entry);
        if (layer is < 0 or >= LayerSettings.Count) return;
        var tree = _trees[layer] ??= new DynamicTree<Collider2D>();
        entry.ProxyId = tree.AddProxy(ref entry.Box);
        entry.TreeLayer = layer;
        tree.SetUserData(entry.ProxyId, collider);
        if (_counts[layer]++ == 0) _occupied |= 1u << layer;
    }

    public void Remove(ColliderEntry entry)
    {
        if (entry.ProxyId < 0) return;
        var layer = entry.TreeLayer;
        _trees[layer]!.RemoveProxy(entry.ProxyId);
        entry.ProxyId = -1;
        if (--_counts[layer] == 0) _occupied &= ~(1u << layer);
    }
}
