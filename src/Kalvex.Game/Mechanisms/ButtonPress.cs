using Kalvex.Game.Level.Hero;
using Kalvex.Game.Projectiles;
using Kalvex.Platform.Physics;

namespace Kalvex.Game.Mechanisms;

/// <summary>
/// Who may press a button: the hero, or else only shots and blasts. Buttons and their reactions
/// filter alike, each with its own setting.
/// </summary>
public static class ButtonPress
{
    public static bool Accepts(Collider2D collider, bool byPlayerOnly) =>
        byPlayerOnly ? collider.SceneObject.GetComponent<Player>() != null : IsShotOrBlast(collider);

    private static bool IsShotOrBlast(Collider2D collider)
    {
        var obj = collider.SceneObject;
        // The pathed fireball and the blast join the straight shot here, in that order.
        return obj.GetComponent<SimpleProjectile>() != null;
    }
}
