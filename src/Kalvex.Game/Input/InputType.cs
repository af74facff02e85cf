namespace Kalvex.Game.Input;

/// <summary>The kind of device the menus are laid out for.</summary>
public enum InputType
{
    None = 0,
    Keyboard = 1,
    Gamepad = 2,
    Mouse = 3,
}
