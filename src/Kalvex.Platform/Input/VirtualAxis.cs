namespace Kalvex.Platform.Input;

/// <summary>
/// One entry of a named virtual axis. It reads its keys (positive or alternative positive gives +1,
/// negative or alternative negative −1, both directions at once 0) or, when <see cref="Axis"/> is
/// set, a joystick axis. Several entries may share a name; the one read farthest from 0 wins.
/// </summary>
public sealed record VirtualAxis
{
    public const float DefaultDeadZone = 0.19f;

    public string Name { get; init; } = "";
    public KeyCode Positive { get; init; }
    public KeyCode Negative { get; init; }
    public KeyCode AltPositive { get; init; }
    public KeyCode AltNegative { get; init; }

    /// <summary>Joystick axis 1 to 10 this entry reads; 0 reads the keys only.</summary>
    public int Axis { get; init; }

    /// <summary>Joystick 1 to 8, or 0 for any joystick (the one pushed farthest counts).</summary>
    public int Joystick { get; init; }

    /// <summary>Flips the joystick axis, so that a stick's "down is positive" can read up as +1.</summary>
    public bool Invert { get; init; }

    /// <summary>
    /// Joystick readings within this distance of 0 read 0; beyond it the reading is rescaled so that
    /// a fully pushed axis still reads exactly 1.
    /// </summary>
    public float DeadZone { get; init; } = DefaultDeadZone;

    public bool ReadsJoystick => Axis != 0;
}
