/*
 * Keeps the strings and layer numbers by which the player code addresses the animator, so a
 * changed value must be changed in the animation controller too.
 */
namespace Kalvex.Game.Level.Hero;

/// <summary>The names the hero's animation controller must define: body states on layer 0, gun states on layer 1, and the triggers.</summary>
public static class PlayerAnimation
{
    /// <summary>
    /// A state is looked up together with its layer, so body states go with 0 and gun states with
    /// 1.
    /// </summary>
    public const int BodyLayer = 0;
    public const int GunLayer = 1;

    public const string Idle = "Kalvex_Idle";
    public const string Walking = "Kalvex_Walking";
    public const string GoingUp = "Kalvex_GoingUp";
    public const string Land = "Kalvex_Land";
    public const string OnGround = "Kalvex_OnGround";
    public const string ReadyToJump = "Kalvex_ReadyToJump";
    public const string ReadyToLand = "Kalvex_ReadyToLand";

    public const string Shoot = "Kalvex_Shoot";
    public const string RedrawTheGun = "Kalvex_RedrawTheGun";
    public const string DontShoot = "Kalvex_DontShoot";
    /// <summary>
    /// Kill switches to this only if Shoot is playing; RespawnAt sets DontShoot regardless.
    /// </summary>
    public const string DontShootWithGun = "Kalvex_DontShoot_WithGun";

    public const string JumpTrigger = "Jump";
    public const string IdleTrigger = "Idle";
    public const string WalkTrigger = "Walk";
    public const string OnGroundTrigger = "OnGround";
    public const string DownTrigger = "Down";
    public const string UpTrigger = "Up";
    /// <summary>
    /// Invincibility fires this at its start and VulnerableTrigger at its end.
    /// </summary>
    public const string InvensableTrigger = "Invensable";
    public const string VulnerableTrigger = "Vulnerable";
}
