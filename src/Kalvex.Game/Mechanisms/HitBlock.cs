using Kalvex.Platform;
using Kalvex.Platform.Physics;
using Kalvex.Platform.Rendering;

namespace Kalvex.Game.Mechanisms;

/// <summary>
/// One block of a breakable stack. It reports everything that enters it, unfiltered; its stack
/// decides what counts as a hit.
/// </summary>
public class HitBlock : Component
{
    /// <summary>Raised with every collider that enters the block.</summary>
    public event Action<Collider2D>? GotHit;

    /// <summary>The first renderer on the block or below it: what shows and fades.</summary>
    public Renderer? BlockRenderer => SceneObject.GetComponentInChildren<Renderer>();

    /// <summary>The first collider on the block's own object: what makes it solid and hittable.</summary>
    public Collider2D? BlockCollider => GetComponent<Collider2D>();

    protected override void OnTriggerEnter(Collider2D other) => GotHit?.Invoke(other);

    public void Show(bool on)
    {
        if (BlockRenderer is { } renderer) renderer.Enabled = on;
        if (BlockCollider is { } collider) collider.Enabled = on;
    }
}
