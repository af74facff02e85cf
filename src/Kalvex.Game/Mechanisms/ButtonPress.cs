using Kalvex.Game.Enemies;
using Kalvex.Game.Level.Hero;
using Kalvex.Game.Projectiles;
using Kalvex.Platform.Physics;

namespace Kalvex.Game.Mechanisms;

/// <summary>
/// Who may press a button: the hero, or else only shots and blasts. Buttons and their reactions
/// filter alike, each with its own setting; a hit block counts shots and blasts alone.
/// </summary>
public static class ButtonPress
{
    public static bool Accepts(Collider2D collider, bool byPlayerOnly) =>
        byPlayerOnly ? collider.SceneObject.GetComponent<Player>() != null : IsShotOrBlast(collider);

    public static bool IsShotOrBlast(Collider2D collider)
    {
        var obj = collider.SceneObject;
        return obj.GetComponent<SimpleProjectile>() != null
            || obj.GetComponent<PathedProjectile_V2>() != null
            || obj.GetComponent<Explosion>() != null;
    }
}
