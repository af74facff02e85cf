namespace Kalvex.Game.Menus;

/// <summary>How a scene's cover opens or closes.</summary>
public enum TranstionType
{
    Circle = 0,
    Fade = 1,
    None = 2,
}
