namespace Kalvex.Game.Mechanisms;

/// <summary>What a button reaction presses to set platforms moving: the trigger on the reaction's own object.</summary>
public interface IPlatformTrigger
{
    void PressTrigger();
}
