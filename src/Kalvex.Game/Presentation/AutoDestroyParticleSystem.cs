using Kalvex.Platform;
using Kalvex.Platform.Rendering;

namespace Kalvex.Game.Presentation;

/// <summary>
/// Removes an effect's object once its particle system is done, neither playing nor paused: back to
/// its pool when it was taken from one, destroyed otherwise.
/// </summary>
public sealed class AutoDestroyParticleSystem : Component
{
    private ParticleSystem? _particleSystem;

    protected override void OnStart()
    {
        _particleSystem = GetComponent<ParticleSystem>();
        if (_particleSystem == null) Engine?.Log.Info($"AutoDestroyParticleSystem on '{Name}' needs a ParticleSystem on the same object");
    }

    protected override void OnUpdate()
    {
        if (_particleSystem == null || _particleSystem.IsPlaying || _particleSystem.IsPaused) return;
        SceneObject.Scene?.Pools.Release(SceneObject);
    }
}
