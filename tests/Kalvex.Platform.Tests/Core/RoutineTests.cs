/*
 * Checks when routines step and when they end, by playing frames of 0.1 s on an engine and reading
 * the journal a probe keeps. Setup hands each test an engine whose probe has already lived through
 * one frame. A test then starts routines from probe.Run, which logs "step" for each item it yields
 * and "done" at its end, and calls Frame to move them on. The first step belongs to StartRoutine
 * itself, so a routine has stepped once before a frame is played.
 */
namespace Kalvex.Platform.Tests.Core;

public class RoutineTests
{
    private const float Frame = 0.1f;

    private static (Engine, Probe) Setup()
    {
        var engine = new Engine();
        var probe = engine.Scene.CreateObject("r").AddComponent<Probe>();
        engine.Frame(Frame);
        // Drops what the probe logged while starting up, because some tests compare the whole
        // journal.
        probe.Journal.Clear();
        return (engine, probe);
    }

    [Fact]
    public void FirstStepRunsAtOnceAndNullWaitsOneFrame()
    {
        var (engine, probe) = Setup();
        probe.StartRoutine(probe.Run(new object?[] { null, null }));
        Assert.Equal(new[] { "step" }, probe.Journal);
        engine.Frame(Frame);
        Assert.Equal(new[] { "step", "update", "step", "late" }, probe.Journal);
        engine.Frame(Frame);
        Assert.Equal(new[] { "step", "update", "step", "late", "update", "done", "late" }, probe.Journal);
    }

    [Fact]
    public void SecondsWaitCountsScaledFrameTime()
    {
        var (engine, probe) = Setup();
        probe.StartRoutine(probe.Run(new object?[] { new WaitForSeconds(0.25f) }));
        // Slowed after the wait began, and it still counts: each frame gives 0.1 * 0.5 = 0.05 s,
        // and 0.25 / 0.05 is 5 frames.
        engine.Time.TimeScale = 0.5f;
        var frames = 0;
        // The cap of 20 turns a wait that never ends into a failed count instead of a hang.
        while (!probe.Journal.Contains("done") && frames < 20)
        {
            engine.Frame(Frame);
            frames++;
        }
        // 0.25 s at half speed needs 0.5 s of frames.
        Assert.Equal(5, frames);
    }

    [Fact]
    public void StoppingOneOrAllRoutinesEndsThem()
    {
        var (engine, probe) = Setup();
        var a = probe.StartRoutine(probe.Run(new object?[] { null, null }));
        probe.StartRoutine(probe.Run(new object?[] { null, null }));
        probe.StopRoutine(a);
        Assert.False(a!.IsRunning);
        engine.Frame(Frame);
        // Both routines stepped once when started and only the second steps in this frame, so 2 +
        // 1 = 3.
        Assert.Equal(3, probe.Journal.FindAll(s => s == "step").Count);
        probe.StopAllRoutines();
        engine.Frame(Frame);
        Assert.Equal(3, probe.Journal.FindAll(s => s == "step").Count);
        Assert.Equal(0, engine.Routines.Count);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void RoutineEndsWhenItsComponentIsDisabledOrDestroyed(bool destroy)
    {
        var (engine, probe) = Setup();
        var routine = probe.StartRoutine(probe.Run(new object?[] { null, null, null }));
        if (destroy) probe.Destroy();
        else probe.Enabled = false;
        engine.Frame(Frame);
        engine.Frame(Frame);
        Assert.False(routine!.IsRunning);
        Assert.Single(probe.Journal, s => s == "step");
    }

    [Fact]
    public void DisablingStopsOnlyTheComponentsOwnRoutinesEachTimeItIsDisabled()
    {
        var (engine, probe) = Setup();
        var other = engine.Scene.CreateObject("other").AddComponent<Probe>();
        var others = other.StartRoutine(other.Run(new object?[] { null, null, null, null }));
        var before = probe.StartRoutine(probe.Run(new object?[] { null, null, null }));
        probe.Enabled = false;
        // Enabled again before a frame has run, yet the first routine must stay ended: enabling
        // does not revive it.
        probe.Enabled = true;
        var after = probe.StartRoutine(probe.Run(new object?[] { null, null, null }));
        engine.Frame(Frame);
        Assert.True(after!.IsRunning);

        probe.Enabled = false;
        engine.Frame(Frame);
        Assert.False(before!.IsRunning);
        Assert.False(after.IsRunning);
        Assert.True(others!.IsRunning);
        // One step at the start and one in each of the two frames; with four items to yield, this
        // routine is still running.
        Assert.Equal(3, other.Journal.FindAll(s => s == "step").Count);
    }

    [Fact]
    public void NestedRoutinesAndWaitingForAnotherRoutine()
    {
        var (engine, probe) = Setup();
        var inner = probe.StartRoutine(probe.Run(new object?[] { null }));
        // Waits first for a routine already started, then for a bare enumerator that was not. The
        // three "done" entries come from inner, the nested run and outer.
        var outer = probe.StartRoutine(probe.Run(new object?[] { inner, probe.Run(new object?[] { null }) }));
        engine.Frame(Frame);
        engine.Frame(Frame);
        engine.Frame(Frame);
        Assert.False(outer!.IsRunning);
        Assert.Equal(3, probe.Journal.FindAll(s => s == "done").Count);
    }
}
