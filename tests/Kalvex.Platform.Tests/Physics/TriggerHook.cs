using Kalvex.Platform.Physics;

namespace Kalvex.Platform.Tests.Physics;

/// <summary>Counts trigger messages without allocating, and runs an optional action on enter.</summary>
public sealed class TriggerHook : Component
{
    public Action<Collider2D>? Entered;
    public int Enters;
    public int Stays;
    public int Exits;

    protected internal override void OnTriggerEnter(Collider2D other)
    {
        Enters++;
        Entered?.Invoke(other);
    }

    protected internal override void OnTriggerStay(Collider2D other) => Stays++;
    protected internal override void OnTriggerExit(Collider2D other) => Exits++;
}
