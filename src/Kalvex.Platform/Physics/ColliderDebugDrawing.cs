using System.Numerics;
using Kalvex.Platform.Rendering;

namespace Kalvex.Platform.Physics;

/// <summary>
/// Debug picture of the physics world: the outline of every collider in it, one pixel wide,
/// solids and triggers in different colours. Reuses one outline buffer, so drawing allocates
/// nothing once the largest polygon has been seen.
/// </summary>
public sealed class ColliderDebugDrawing : IDebugDrawable
{
    public static readonly Color SolidColor = new(0.3f, 1f, 0.4f);
    public static readonly Color TriggerColor = new(1f, 0.55f, 0.1f);

    // Enough for boxes and the 24 points of a circle; polygons with more points grow it once.
    private const int InitialOutlinePoints = 32;

    private readonly PhysicsWorld2D _physics;
    private Vector2[] _outline = new Vector2[InitialOutlinePoints];

    public ColliderDebugDrawing(PhysicsWorld2D physics) => _physics = physics;

    public void DrawDebug(IDrawContext world, float pixel)
    {
        var colliders = _physics.Colliders;
        for (var i = 0; i < colliders.Count; i++)
        {
            var collider = colliders[i];
            if (collider is PolygonCollider2D polygon && polygon.Points.Length > _outline.Length)
                _outline = new Vector2[polygon.Points.Length];
            var count = collider.GetWorldOutline(_outline);
            var color = collider.IsTrigger ? TriggerColor : SolidColor;
            for (var p = 0; p < count; p++)
                world.DrawLine(_outline[p], _outline[(p + 1) % count], pixel, color);
        }
    }
}
