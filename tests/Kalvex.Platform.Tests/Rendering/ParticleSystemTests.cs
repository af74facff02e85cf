/*
 * Runs particle systems inside a real Engine with a fixed frame time and checks what they emit,
 * draw and report about their state. Add puts a system on a new object in the engine's scene, Run
 * advances whole frames, and Drawn collects the draw calls of one system without a renderer or
 * window. Because the steps are exact binary fractions, the tests can count frames to say when a
 * burst, a cycle's end or a particle's death happens. A particle appears during the frame that
 * emits it and starts to move and age in the next one.
 */
using Kalvex.Tests;
using System.Numerics;
using Kalvex.Platform.Rendering;

namespace Kalvex.Platform.Tests.Rendering;

public class ParticleSystemTests
{
    // Exact in binary, so cycle ends and emission counts fall on whole frames.
    private const float FrameTime = 0.125f;

    private readonly Engine _engine = new();

    /// <summary>
    /// Adding the object to the scene is what makes the engine's frames reach the system; Draw is
    /// called on it directly.
    /// </summary>
    private ParticleSystem Add(ParticleSystem system, Vector3 position = default)
    {
        var obj = new SceneObject("Sparks");
        obj.Transform.LocalPosition = position;
        obj.AddComponent(system);
        _engine.Scene.Add(obj);
        return system;
    }

    private void Run(int frames)
    {
        for (var i = 0; i < frames; i++) _engine.Frame(FrameTime);
    }

    /// <summary>
    /// Uses a fresh context for each call and copies the calls to a list, so a result taken earlier
    /// can be compared with a later one.
    /// </summary>
    private static List<DrawCall> Drawn(ParticleSystem system)
    {
        var context = new RecordingDrawContext();
        system.Draw(context);
        return context.Calls.ToList();
    }

    /// <summary>
    /// A frame at 8 a second emits 8 × 0.125 = 1 particle. In the fifth row the cycle of 0.25 s
    /// covers two frames, so 2 particles come out although six frames run. In the last row cycles
    /// start at 0, 0.25 and 0.5 s, the third at the end of the fourth frame: 3 × 5 = 15. The
    /// lifetime of 10 s keeps any particle from dying within the run.
    /// </summary>
    [Theory]
    [InlineData(12, 0f, 100, 1f, true, 1, 12)]   // one burst
    [InlineData(30, 0f, 20, 1f, true, 1, 20)]    // the buffer caps it
    [InlineData(0, 8f, 100, 1f, true, 4, 4)]     // 8 a second for half a second
    [InlineData(3, 8f, 100, 1f, true, 4, 7)]     // burst and rate together
    [InlineData(0, 8f, 100, 0.25f, false, 6, 2)] // emission ends with the one cycle
    [InlineData(5, 0f, 100, 0.25f, true, 4, 15)] // a looping cycle bursts again each time it starts
    public void EmitsItsBurstsAndItsRate(int burst, float rate, int max, float duration, bool looping, int frames, int expected)
    {
        var system = Add(new ParticleSystem
        {
            BurstCount = burst, RateOverTime = rate, MaxParticles = max, Duration = duration, Looping = looping, StartLifetime = 10f,
        });
        Run(frames);
        Assert.Equal(expected, system.ParticleCount);
        Assert.Equal(expected, Drawn(system).Count);
    }

    [Fact]
    public void AParticleFliesAlongTheTurnedConeFallsAndFades()
    {
        // Spread 0 and a half turn about y: the particle leaves along -x instead of +x.
        var system = Add(new ParticleSystem
        {
            BurstCount = 1, RateOverTime = 0, Direction = 0, SpreadAngle = 0, StartSpeed = 2, StartSize = 0.5f,
            Gravity = new Vector2(0, -8), StartLifetime = 1f, StartColor = new Color(1, 1, 1, 1), EndColor = new Color(1, 0, 0, 0),
        }, new Vector3(3, 1, 0));
        // Turned before the first frame, because the particle's direction is wanted from the
        // turned object.
        system.Transform.LocalEulerAngles = new Vector3(0, 180, 0);

        // The new particle is still at the object's position (3, 1) with its start colour, and its
        // size of 0.5 reaches 0.25 to each side.
        Run(1);
        var first = Assert.Single(Drawn(system));
        Assert.Equal(new Vector2(2.75f, 0.75f), first.Quad.BottomLeft);
        Assert.Equal(new Vector2(3.25f, 1.25f), first.Quad.TopRight);
        Assert.Equal(new Color(1, 1, 1, 1), first.Color);

        Run(4); // half its life: x moved 4 × 0.125 × 2 left; y fell by 0.125² × 8 × (1 + 2 + 3 + 4)
        var half = Assert.Single(Drawn(system));
        var centre = (half.Quad.BottomLeft + half.Quad.TopRight) / 2;
        Assert.Equal(2f, centre.X, 1e-4f);
        // The sum in the fall starts at 1, not 0, because gravity changes the speed before the
        // particle moves in each step: 0.015625 × 8 × 10 = 1.25.
        Assert.Equal(1f - 1.25f, centre.Y, 1e-4f);
        Assert.Equal(new Color(1, 0.5f, 0.5f, 0.5f), half.Color);
    }

    [Fact]
    public void ANonLoopingSystemStopsOnceItsDurationIsOverAndItsParticlesAreGone()
    {
        var system = Add(new ParticleSystem { Looping = false, Duration = 0.25f, BurstCount = 4, RateOverTime = 0, StartLifetime = 0.5f });
        // The cycle is over after two frames, but the burst from the first frame is only 0.375 s
        // old after four. Living particles keep the system playing; the fifth frame brings them to
        // 0.5 s and ends it.
        Run(4);
        Assert.True(system.IsPlaying && system.IsAlive);
        Assert.Equal(4, system.ParticleCount);

        Run(1);
        Assert.False(system.IsPlaying || system.IsPaused || system.IsAlive);
        Assert.Empty(Drawn(system));

        var looping = Add(new ParticleSystem { Looping = true, Duration = 0.25f, BurstCount = 1, StartLifetime = 0.1f });
        // Forty frames are 5 s, or twenty cycles, and each particle lives for less than one frame.
        // A looping system must keep playing even when it has no particles for a while.
        Run(40);
        Assert.True(looping.IsPlaying);
    }

    [Fact]
    public void PauseKeepsTheParticlesStillAndPlayResumesWithoutANewBurst()
    {
        var system = Add(new ParticleSystem { BurstCount = 5, RateOverTime = 0, Duration = 10f, StartLifetime = 5f });
        // The cycle of 10 s is far longer than the run, so a second burst could come only from
        // Play itself and would raise the count to 10.
        Run(2);
        system.Pause();
        var paused = Drawn(system);
        Run(10);
        Assert.Equal((false, true, true), (system.IsPlaying, system.IsPaused, system.IsAlive));
        Assert.Equal(paused, Drawn(system));

        system.Play();
        Run(1);
        Assert.True(system.IsPlaying);
        Assert.Equal(5, system.ParticleCount);
        Assert.NotEqual(paused, Drawn(system));
    }

    [Fact]
    public void StopRemovesEveryParticleAndPlayStartsOver()
    {
        var system = Add(new ParticleSystem { BurstCount = 5, RateOverTime = 0, Duration = 10f, StartLifetime = 5f });
        Run(3);
        // The state is read with no frame in between, so Stop has to clear the particles at once.
        // Play after Stop starts a new cycle with its burst, whereas after Pause it only carries
        // on.
        system.Stop();
        Assert.Equal((false, false, false, 0), (system.IsPlaying, system.IsPaused, system.IsAlive, system.ParticleCount));
        Run(3);
        Assert.Empty(Drawn(system));

        system.Pause(); // a stopped system has nothing to pause
        Assert.False(system.IsPaused);
        system.Play();
        Run(1);
        Assert.Equal(5, system.ParticleCount);
    }

    [Fact]
    public void AWaitingSystemPlaysOnlyWhenAsked()
    {
        var system = Add(new ParticleSystem { PlayOnAwake = false, BurstCount = 3, RateOverTime = 0 });
        Run(3);
        Assert.Equal((false, 0), (system.IsPlaying, system.ParticleCount));
        system.Play();
        Run(1);
        Assert.Equal(3, system.ParticleCount);
    }

    [Fact]
    public void TheSameSeedGivesTheSameParticlesAndAnotherSeedOthers()
    {
        static ParticleSystem Sparks(int seed) => new()
        {
            Seed = seed, BurstCount = 8, RateOverTime = 20, SpreadAngle = 360, SpeedVariation = 0.8f,
            Gravity = new Vector2(0, -5), StartLifetime = 0.6f, Duration = 0.5f,
        };
        var a = Add(Sparks(7));
        var b = Add(Sparks(7));
        var other = Add(Sparks(8));
        // All three run in the same frames, so a and b can match only if neither takes random
        // numbers from a sequence shared with the others. The 0.75 s outlast the lifetime of 0.6
        // s, which brings the removal of old particles into the comparison.
        Run(6);
        var first = Drawn(a);
        Assert.Equal(first, Drawn(b));
        Assert.NotEqual(first, Drawn(other));

        // A restart replays the same sequence.
        a.Stop();
        a.Play();
        b.Stop();
        b.Play();
        Run(6);
        Assert.Equal(Drawn(b), Drawn(a));
        Assert.Equal(first.Count, Drawn(a).Count);
    }

    [Fact]
    public void TimeScaleSlowsTheSimulation()
    {
        var normal = Add(new ParticleSystem { Looping = false, Duration = 0.125f, BurstCount = 1, RateOverTime = 0, StartLifetime = 0.5f });
        // A frame now advances 0.0625 s, so a life of 0.5 s takes eight frames after the one that
        // emits. At full speed the system would have ended in the fifth frame; here it ends in the
        // ninth, after 5 + 4.
        _engine.Time.TimeScale = 0.5f;
        Run(5);
        Assert.True(normal.IsPlaying, "half-speed particles live twice as many frames");
        Run(4);
        Assert.False(normal.IsPlaying);
    }

    [Fact]
    public void SteadyEmissionAndDrawingDoNotAllocate()
    {
        var system = Add(new ParticleSystem { Looping = true, Duration = 0.5f, BurstCount = 10, RateOverTime = 40, SpreadAngle = 360, StartLifetime = 0.75f });
        var context = new RecordingDrawContext();
        void RunFrames(int count)
        {
            for (var i = 0; i < count; i++)
            {
                _engine.Frame(FrameTime);
                context.Clear();
                system.Draw(context);
            }
        }

        // Warms up for 2.5 s, well past the lifetime of 0.75 s, so that buffers have reached their
        // steady size before allocations are counted. The context is cleared and reused for the
        // same reason.
        RunFrames(20);
        Assert.Equal(0, Allocations.Fewest(() => RunFrames(50)));
        // Guards against passing merely because nothing was emitted.
        Assert.True(system.ParticleCount > 0);
    }
}
