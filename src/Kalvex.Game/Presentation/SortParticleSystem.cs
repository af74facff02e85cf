using Kalvex.Platform;
using Kalvex.Platform.Rendering;

namespace Kalvex.Game.Presentation;

/// <summary>Puts the particle system of its object on a sorting layer, so effects draw over the level.</summary>
public sealed class SortParticleSystem : Component
{
    public string LayerName = "Particles";

    protected override void OnStart()
    {
        var particles = GetComponent<ParticleSystem>();
        if (particles == null)
        {
            Engine?.Log.Info($"SortParticleSystem on '{Name}' needs a ParticleSystem on the same object");
            return;
        }
        particles.SortingLayerName = LayerName;
    }
}
