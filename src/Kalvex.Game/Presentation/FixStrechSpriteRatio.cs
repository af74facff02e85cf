using System.Numerics;
using Kalvex.Platform;
using Kalvex.Platform.Rendering;

namespace Kalvex.Game.Presentation;

/// <summary>
/// Keeps a scaled object's tiled or sliced sprite undistorted: the sprite's object takes the
/// inverse scale and the sprite's drawn size takes the scale, so a sign made twice as wide shows
/// twice as many tiles rather than tiles twice as wide.
/// </summary>
public sealed class FixStrechSpriteRatio : Component
{
    private Transform? _transform;
    private SpriteRenderer? spriteRenderer;
    private Vector2 multiplier;

    protected override void OnStart()
    {
        _transform = Transform;
        spriteRenderer = GetComponentInChildren<SpriteRenderer>();
        if (spriteRenderer == null) return;
        var scale = _transform.LocalScale;
        if (scale.X == 0 || scale.Y == 0)
        {
            Engine?.Log.Info($"{Name}: FixStrechSpriteRatio cannot undo a scale of zero");
            return;
        }
        multiplier = new Vector2(scale.X, scale.Y);
        spriteRenderer.Transform.LocalScale = new Vector3(1 / multiplier.X, 1 / multiplier.Y, 1);
        spriteRenderer.Size *= multiplier;
    }
}
