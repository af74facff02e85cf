namespace Kalvex.Game.Enemies;

/// <summary>
/// The names the one-wheeled robot's animation controller must define: the body on layer 0, the
/// wheel on layer 1, the eyes on layer 2 and the power bar on layer 3; its cannons' controllers
/// take <see cref="Fire"/>.
/// </summary>
public static class MediumEnemyAnimation
{
    public const int BodyLayer = 0;
    public const int WheelLayer = 1;
    public const int EyesLayer = 2;
    public const int PowerBarLayer = 3;

    public const string Walk = "One Wheel Robot_Walk";
    public const string StaysHit = "One Wheel Robot_StaysHit";
    public const string GetUp = "One Wheel Robot_GetUp";
    public const string WheelMoving = "One Wheel Robot_Wheel_Move";
    public const string WheelIdle = "One Wheel Robot_Wheel_Idle";
    public const string EyesShutdown = "One Wheel Robot_Wheel_Shutdown";
    public const string EyesOpened = "One Wheel Robot_Wheel_Open";

    public const string IdleTrigger = "Idle";
    public const string MoveTrigger = "Move";
    public const string GotHitTrigger = "GotHit";
    public const string GetUpTrigger = "GetUp";
    public const string WheelStopTrigger = "WheelStop";
    public const string WheelMoveTrigger = "WheelMove";
    public const string EyesCenterTrigger = "EyesCenter";
    public const string EyesSideTrigger = "EyesSide";
    public const string EyesCloseTrigger = "EyesClose";
    public const string EyesOpenTrigger = "EyesOpen";
    public const string PowerBarShowTrigger = "PowerBarShow";
    public const string PowerBarHideTrigger = "PowerBarHide";

    public const string Fire = "Fire";
}
