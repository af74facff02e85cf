namespace Kalvex.Game.Menus;

/// <summary>Which device a control of the controls screen listens to while it is rebound.</summary>
public enum ControlMethod
{
    None = 0,
    Keyboard = 1,
    Joystick = 2,
    Mouse = 3,
}
