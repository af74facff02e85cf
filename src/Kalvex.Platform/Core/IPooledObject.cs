namespace Kalvex.Platform;

/// <summary>
/// A component that keeps per-use state on an object the scene's pools reuse. The pool calls it on
/// every component of the copy's tree: on release, before the copy is switched off, and on a later
/// take, once the copy stands at its new place and before it is switched on again (so routines
/// cannot be started there). A copy made fresh from the template gets neither call.
/// </summary>
public interface IPooledObject
{
    /// <summary>Put the component back as a fresh copy of the template has it.</summary>
    void OnTakenFromPool();

    /// <summary>Let go of what the use tied to the world (registrations, subscriptions); most components tie nothing.</summary>
    void OnReleasedToPool()
    {
    }
}
