/*
 * Follows copies of one effect object through the scene's pools: taken, used, released, parked at
 * the end of the frame and taken again. The template is built with state that use changes in each
 * of its parts, so a reset that misses one shows up. Run plays the frames that releases and
 * destructions need before they take effect, which is why asserts on parked or destroyed objects
 * come after it. The engine and the template are fields, and xUnit makes a new instance for each
 * test, so tests share no pool.
 */
using System.Numerics;
using Kalvex.Platform.Animation;
using Kalvex.Platform.Audio;
using Kalvex.Platform.Rendering;

namespace Kalvex.Platform.Tests.Core;

public class ScenePoolsTests
{
    private const float Frame = 0.1f;
    private readonly Engine _engine = new();
    private readonly SceneObject _template = Effect();

    private ScenePools Pools => _engine.Scene.Pools;

    /// <summary>An effect with per-use state everywhere: long-lived particles, a one-second sound, an animator, a child and a probe.</summary>
    private static SceneObject Effect()
    {
        var root = new SceneObject("Effect");
        // The 0.05 s duration ends within one 0.1 s frame and the rate is 0, so exactly the burst
        // of 5 appears. With a lifetime of 10 s those particles are still alive when the copy is
        // released, and only a reset can remove them.
        root.AddComponent(new ParticleSystem { Looping = false, Duration = 0.05f, RateOverTime = 0, BurstCount = 5, MaxParticles = 5, StartLifetime = 10 });
        root.AddComponent(new AudioSource { Clip = new AudioClip("hum", new float[22050], 22050) });
        var controller = new AnimatorController("Effect");
        var layer = controller.AddLayer("Base");
        var idle = layer.AddState("Idle", new AnimationClip("Idle", 1f, loop: true));
        var fired = layer.AddState("Fired", new AnimationClip("Fired", 1f, loop: true));
        idle.AddTransition(fired).OnTrigger("Go");
        // No transition uses this trigger, so once set it stays set until something resets it.
        controller.AddTrigger("Back");
        root.AddComponent(new Animator { Controller = controller });
        root.AddComponent<Probe>();
        new SceneObject("Glow").SetParent(root);
        return root;
    }

    private void Run(int frames)
    {
        for (var i = 0; i < frames; i++) _engine.Frame(Frame);
    }

    [Fact]
    public void AReleasedCopyTakenAgainIsTheSameObjectAtTheNewPlaceStartingOver()
    {
        var copy = Pools.Take(_template, new Vector3(1, 2, 0), Quaternion.Identity);
        var particles = copy.GetComponent<ParticleSystem>()!;
        var sound = copy.GetComponent<AudioSource>()!;
        var animator = copy.GetComponent<Animator>()!;
        Run(1);
        sound.Play();
        animator.SetTrigger("Go");
        // Plays 0.3 s, enough for the animator to reach "Fired" and too short for the one-second
        // sound to end.
        Run(3);
        animator.SetTrigger("Back");
        copy.Transform.GetChild(0).SceneObject.SetActive(false);
        copy.GetComponent<Probe>()!.Enabled = false;
        // Confirms that the copy really is in a used state; without this the checks after the
        // second take could pass with nothing to reset.
        Assert.Equal((5, true, "Fired"), (particles.ParticleCount, sound.IsPlaying, animator.GetCurrentStateName(0)));

        Pools.Release(copy);
        Assert.True(copy.ActiveSelf, "in play until the frame's end, as a destroyed object is");
        Run(1);
        Assert.False(copy.ActiveSelf);
        Assert.Equal(1, Pools.ParkedCount(_template));

        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 1f);
        var again = Pools.Take(_template, new Vector3(5, 6, 0), turn);
        Assert.Same(copy, again);
        Assert.Equal((true, false, 0), (again.ActiveSelf, again.IsInPool, Pools.ParkedCount(_template)));
        Assert.Equal(new Vector3(5, 6, 0), again.Transform.Position);
        Assert.Equal(turn, again.Transform.Rotation);
        // The count of 0 proves the old particles are gone. MaxParticles is 5, so the count of 5
        // after the next frame would look the same if they had stayed.
        Assert.Equal((0, true), (particles.ParticleCount, particles.IsPlaying));
        Assert.Equal((false, 0f), (sound.IsPlaying, sound.Time));
        Assert.Equal(("Idle", 0f, false), (animator.GetCurrentStateName(0), animator.GetNormalizedTime(0), animator.GetTrigger("Back")));
        Assert.True(again.Transform.GetChild(0).SceneObject.ActiveSelf);
        Assert.True(again.GetComponent<Probe>()!.IsActiveAndEnabled);
        // A new first burst, from the new place.
        Run(1);
        Assert.Equal(5, particles.ParticleCount);
    }

    [Fact]
    public void ACopyReleasedWhileItsRoutinesRunHasThemStoppedAtOnce()
    {
        var copy = Pools.Take(_template, Vector3.Zero, Quaternion.Identity);
        var probe = copy.GetComponent<Probe>()!;
        Run(1);
        probe.StartRoutine(probe.Run([null, null, null]));
        // Cleared after the start because StartRoutine has already logged the first "step";
        // another one could only come from the frame after the release.
        probe.Journal.Clear();

        Pools.Release(copy);
        Run(1);
        // Its frame work still ran in that frame; its routine did not step again.
        Assert.DoesNotContain("step", probe.Journal);
        Assert.Equal(0, _engine.Routines.Count);
    }

    [Fact]
    public void TakesHandOutOnlyCopiesOutOfUseAndCopyTheTemplateWhenNoneIsParked()
    {
        var a = Pools.Take(_template, Vector3.Zero, Quaternion.Identity);
        var b = Pools.Take(_template, Vector3.Zero, Quaternion.Identity);
        Assert.NotSame(a, b);
        Assert.NotSame(_template, a);

        Pools.Release(a);
        // Released but still in play until the frame's end: not handed out yet.
        var c = Pools.Take(_template, Vector3.Zero, Quaternion.Identity);
        // With a not yet parked, the pool is empty and has to copy the template, so c is a third
        // object.
        Assert.NotSame(a, c);
        Run(1);
        Assert.Same(a, Pools.Take(_template, Vector3.Zero, Quaternion.Identity));
        // The line before took the only parked copy, so this take must make a new one.
        Assert.DoesNotContain(Pools.Take(_template, Vector3.Zero, Quaternion.Identity), new[] { a, b, c });

        // Released twice, parked once.
        Pools.Release(b);
        Pools.Release(b);
        Run(1);
        Assert.Equal(1, Pools.ParkedCount(_template));
        Assert.Same(b, Pools.Take(_template, Vector3.Zero, Quaternion.Identity));
        // Had the double release parked b twice, this second take would hand out an object already
        // in use.
        Assert.NotSame(b, Pools.Take(_template, Vector3.Zero, Quaternion.Identity));
    }

    [Fact]
    public void ReleaseDestroysWhatNoPoolGaveAndAParkedCopyOutlivesItsLastParentButNotItsOwnDestruction()
    {
        var spawned = _engine.Scene.Spawn(_template);
        Pools.Release(spawned);
        Run(1);
        // The pool did not hand this object out, so releasing it destroys it, once the frame has
        // ended.
        Assert.True(spawned.IsDestroyed);

        var holder = _engine.Scene.CreateObject("Holder");
        var child = Pools.Take(_template, Vector3.One, Quaternion.Identity, holder);
        Assert.Same(holder, child.Parent);
        Pools.Release(child);
        Run(1);
        // The child was parked by the frame before and no longer hangs under the holder, so
        // destroying the holder must not take it along.
        _engine.Scene.Destroy(holder);
        Run(1);
        Assert.False(child.IsDestroyed);
        Assert.Null(child.Parent);

        // Destroys a copy while it is parked. The next take has to pass over it and give a living
        // object instead.
        _engine.Scene.Destroy(child);
        Run(1);
        var next = Pools.Take(_template, Vector3.Zero, Quaternion.Identity);
        Assert.NotSame(child, next);
        Assert.False(next.IsDestroyed);
    }
}
