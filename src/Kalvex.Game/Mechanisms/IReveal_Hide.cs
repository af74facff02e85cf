namespace Kalvex.Game.Mechanisms;

/// <summary>
/// Something a floor button's reaction can switch off and on, at once or through a dissolve. Every
/// implementer returns true; the dissolve forms return as soon as their fade has started.
/// </summary>
public interface IReveal_Hide
{
    bool Hide();
    bool Hide_Disulve();
    bool Reveal();
    bool Reveal_Disulve();
}
