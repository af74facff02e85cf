namespace Kalvex.Platform.Physics;

/// <summary>Base of the 2D collider shapes.</summary>
public abstract class Collider2D : Component
{
    public bool IsTrigger;
}
