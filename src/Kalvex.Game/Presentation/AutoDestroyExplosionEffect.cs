using Kalvex.Platform;

namespace Kalvex.Game.Presentation;

/// <summary>
/// Removes an effect when its animation says it is over, through an event at the clip's end: back to
/// its pool when it was taken from one, destroyed otherwise.
/// </summary>
public sealed class AutoDestroyExplosionEffect : Component
{
    public void FinishedExplosion() => SceneObject.Scene?.Pools.Release(SceneObject);
}
