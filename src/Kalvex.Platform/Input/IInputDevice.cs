namespace Kalvex.Platform.Input;

/// <summary>
/// A source of input: a desktop backend, a script for tests or a replay. It writes the current
/// state into the cleared snapshot once per frame.
/// </summary>
public interface IInputDevice
{
    void Sample(InputSnapshot snapshot);
}
