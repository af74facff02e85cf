/*
 * Fixes the order in which a component gets its moments, and how activation, disabling,
 * destruction and exceptions change it. Each test makes its own Engine, arranges objects in its
 * scene and calls Frame by hand. Most then compare the journal of a Probe, where a missing or
 * repeated moment shows up as a different list. Create and enable come as soon as a component is
 * live in a scene, while start waits for a frame.
 */
namespace Kalvex.Platform.Tests.Core;

public class LifecycleTests
{
    private const float Frame = 1f / 60f;

    [Fact]
    public void MomentsRunInFrameOrder()
    {
        var engine = new Engine();
        var obj = new SceneObject("a");
        var probe = obj.AddComponent<Probe>();
        engine.Scene.Add(obj);
        // Adding the object to the scene is enough for these two; no frame has run yet.
        Assert.Equal(new[] { "create", "enable" }, probe.Journal);

        engine.Frame(Frame);
        engine.Frame(Frame);
        // Start comes once, just ahead of the first update; the second frame adds only update and
        // late.
        Assert.Equal(new[] { "create", "enable", "start", "update", "late", "update", "late" }, probe.Journal);
    }

    [Fact]
    public void InactiveObjectsWakeWhenActivatedAndSleepWhenDeactivated()
    {
        var engine = new Engine();
        var parent = new SceneObject("parent");
        var child = new SceneObject("child");
        child.SetParent(parent);
        var probe = child.AddComponent<Probe>();
        // Only the parent is switched off. The child's own flag stays on, yet it counts as
        // inactive through its parent.
        parent.SetActive(false);
        engine.Scene.Add(parent);
        engine.Frame(Frame);
        // Not even create arrives while the object is inactive, so activation below has to deliver
        // create and enable together.
        Assert.Empty(probe.Journal);

        parent.SetActive(true);
        engine.Frame(Frame);
        parent.SetActive(false);
        // This frame must add nothing after "disable".
        engine.Frame(Frame);
        Assert.Equal(new[] { "create", "enable", "start", "update", "late", "disable" }, probe.Journal);
        Assert.False(child.ActiveInHierarchy);
    }

    /// <summary>Equal to every other of its kind, as a game type with a value equality may be.</summary>
    private sealed class AllAlike : Component
    {
        public int Updates;
        public bool HasStarted;

        protected internal override void OnStart() => HasStarted = true;
        protected internal override void OnUpdate() => Updates++;
        public override bool Equals(object? obj) => obj is AllAlike;
        public override int GetHashCode() => 0;
    }

    /// <summary>
    /// Components must be told apart by reference. A list removal that used Equals would take out
    /// the first match, which here could be the wrong twin.
    /// </summary>
    [Fact]
    public void DestroyingAComponentLeavesAnEqualOneInPlace()
    {
        var engine = new Engine();
        var obj = engine.Scene.CreateObject("twins");
        var first = obj.AddComponent<AllAlike>();
        var second = obj.AddComponent<AllAlike>();
        // Lives on another object but still equals second, so a lookup by equality in a list for
        // the whole scene could confuse the two.
        var other = engine.Scene.CreateObject("other").AddComponent<AllAlike>();
        // Both are destroyed before their first frame, so second must also keep its place among
        // the components still waiting to start.
        first.Destroy();
        other.Destroy();
        engine.Frame(Frame);
        engine.Frame(Frame);

        Assert.True(second.HasStarted);
        Assert.Equal(2, second.Updates);
        // Assert.Same is needed because Equals would accept first as well.
        Assert.Same(second, Assert.Single(obj.Components));
    }

    [Fact]
    public void DestructionWaitsForTheEndOfTheFrame()
    {
        var engine = new Engine();
        var obj = engine.Scene.CreateObject("doomed");
        var child = engine.Scene.CreateObject("child", obj);
        var probe = child.AddComponent<Probe>();
        // The child destroys its own parent during its update. It still gets its late work, and
        // both objects go when the frame ends.
        probe.OnUpdateAction = p => p.SceneObject.Scene!.Destroy(obj);
        engine.Frame(Frame);

        Assert.Equal(new[] { "create", "enable", "start", "update", "late", "disable", "destroy" }, probe.Journal);
        Assert.True(obj.IsDestroyed && child.IsDestroyed);
        Assert.Null(engine.Scene.Find("doomed"));
        Assert.Empty(engine.Scene.Roots);
    }

    [Fact]
    public void ObjectsCreatedDuringTheFrameStartBeforeTheirFirstMoment()
    {
        var engine = new Engine();
        var spawner = engine.Scene.CreateObject("spawner").AddComponent<Probe>();
        Probe? spawned = null;
        spawner.OnUpdateAction = p =>
        {
            // Without this check the second frame would spawn another object and replace the one
            // under test.
            if (spawned != null) return;
            spawned = p.SceneObject.Scene!.CreateObject("new").AddComponent<Probe>();
        };
        engine.Frame(Frame);
        // Created during the frame work: it starts before its first late work, and gets frame work from the next frame.
        Assert.Equal(new[] { "create", "enable", "start", "late" }, spawned!.Journal);
        engine.Frame(Frame);
        Assert.Equal(new[] { "create", "enable", "start", "late", "update", "late" }, spawned.Journal);
    }

    [Fact]
    public void DisabledComponentGetsNoFrameWork()
    {
        var engine = new Engine();
        var probe = engine.Scene.CreateObject("a").AddComponent<Probe>();
        // Create and enable were already noted when the component was added, so this notes
        // "disable". The start is not lost: it comes in the first frame in which the component is
        // enabled.
        probe.Enabled = false;
        engine.Frame(Frame);
        probe.Enabled = true;
        engine.Frame(Frame);
        Assert.Equal(new[] { "create", "enable", "disable", "enable", "start", "update", "late" }, probe.Journal);
    }

    [Fact]
    public void FailingComponentIsLoggedAndOthersStillRun()
    {
        var engine = new Engine();
        var lines = engine.Log.Capture();
        // Created before the good one so that it updates first; an exception that escaped would
        // keep "update" out of the good journal.
        var bad = engine.Scene.CreateObject("bad").AddComponent<Probe>();
        bad.OnUpdateAction = _ => throw new InvalidOperationException("boom");
        var good = engine.Scene.CreateObject("good").AddComponent<Probe>();
        engine.Frame(Frame);
        Assert.Contains("update", good.Journal);
        Assert.Single(lines, l => l.Contains("boom"));
    }
}
