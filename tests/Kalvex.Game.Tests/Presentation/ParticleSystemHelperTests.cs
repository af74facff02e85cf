/*
 * Checks two helpers for particle effects: one removes its object, or returns it to its pool, when
 * the system has stopped, and the other assigns a sorting layer. Effects are assembled outside the
 * scene, added whole and stepped in frames of .1 s, so lifetimes translate directly into frame
 * counts. The captured log shows whether a helper complained about a missing particle system.
 */
using System.Numerics;
using Kalvex.Game.Presentation;
using Kalvex.Platform;
using Kalvex.Platform.Rendering;

namespace Kalvex.Game.Tests.Presentation;

public class ParticleSystemHelperTests
{
    private readonly Engine _engine = new();
    private readonly List<string> _log;

    public ParticleSystemHelperTests() => _log = _engine.Log.Capture();

    /// <summary>
    /// Components are attached before the object joins the scene, so a helper can find its particle
    /// system whichever of them comes first.
    /// </summary>
    private SceneObject Effect(params Component[] components)
    {
        var obj = new SceneObject("Effect");
        foreach (var c in components) obj.AddComponent(c);
        _engine.Scene.Add(obj);
        return obj;
    }

    private void Run(int frames)
    {
        for (var i = 0; i < frames; i++) _engine.Frame(0.1f);
    }

    [Fact]
    public void AStoppedSystemIsRemovedTheNextFrameAndAPausedOneStays()
    {
        var stopped = new ParticleSystem { BurstCount = 3 };
        var paused = new ParticleSystem { BurstCount = 3 };
        var stoppedEffect = Effect(stopped, new AutoDestroyParticleSystem());
        var pausedEffect = Effect(paused, new AutoDestroyParticleSystem());
        Run(2);

        stopped.Stop();
        paused.Pause();
        // Stopping doesn't remove the object at once; the helper notices in the following frame. A
        // paused system counts as unfinished, even over 50 frames.
        Assert.False(stoppedEffect.IsDestroyed);
        Run(1);
        Assert.True(stoppedEffect.IsDestroyed);
        Run(50);
        Assert.False(pausedEffect.IsDestroyed);
    }

    [Fact]
    public void AOneShotEffectRemovesItselfWhenItsLastParticleIsGone()
    {
        var sparks = new ParticleSystem { Looping = false, Duration = 0.1f, BurstCount = 5, RateOverTime = 0, StartLifetime = 0.5f };
        var effect = Effect(sparks, new AutoDestroyParticleSystem());
        // Particles live .5 s, so after five frames the last are still due to go; two more frames
        // cover their end and the removal.
        Run(5);
        Assert.False(effect.IsDestroyed);
        Run(2);
        Assert.True(effect.IsDestroyed);
    }

    [Fact]
    public void AnEffectFromAPoolGoesBackThereAndBurstsAgainWhenTakenAgain()
    {
        var template = new SceneObject("Effect");
        template.AddComponent(new ParticleSystem { Looping = false, Duration = 0.1f, BurstCount = 5, RateOverTime = 0, StartLifetime = 0.5f });
        template.AddComponent<AutoDestroyParticleSystem>();
        var effect = _engine.Scene.Pools.Take(template, Vector3.Zero, Quaternion.Identity);
        Run(7);
        Assert.Equal((true, false), (effect.IsInPool, effect.IsDestroyed));

        var again = _engine.Scene.Pools.Take(template, new Vector3(3, 0, 0), Quaternion.Identity);
        Assert.Same(effect, again);
        Run(1);
        // Exactly five particles means that the burst ran again and nothing was left over from the
        // first use.
        Assert.Equal(5, again.GetComponent<ParticleSystem>()!.ParticleCount);
        Run(6);
        Assert.True(again.IsInPool);
    }

    [Fact]
    public void SortingPutsTheSystemOnTheNamedLayer()
    {
        var byDefault = new ParticleSystem();
        var named = new ParticleSystem();
        Effect(byDefault, new SortParticleSystem());
        Effect(named, new SortParticleSystem { LayerName = "Foreground" });
        Run(1);
        // A helper given no layer name falls back to "Particles", and neither case writes to the
        // log.
        Assert.Equal(("Particles", "Foreground"), (byDefault.SortingLayerName, named.SortingLayerName));
        Assert.Empty(_log);
    }

    [Fact]
    public void WithoutASystemBothSayWhatIsMissingOnceAndStay()
    {
        var obj = Effect(new AutoDestroyParticleSystem(), new SortParticleSystem());
        Run(3);
        Assert.False(obj.IsDestroyed);
        // Two lines after three frames leave no room for either helper to repeat itself.
        Assert.Equal(2, _log.Count);
    }
}
