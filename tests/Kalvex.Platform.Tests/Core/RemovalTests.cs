/*
 * Most of the work is driven by the Cases table: CaseNames lists each case with and without
 * fillers, MakeTrio builds the engine and probes, and the theory compares the text of three frames
 * with the table. All probes of a test write into one journal, so a string shows the order between
 * components and not just within one. The other tests cover components that come back, destruction
 * from within a disable or destroy moment, and the order of roots and children.
 */
namespace Kalvex.Platform.Tests.Core;

/// <summary>
/// Components and objects leaving a running scene: during the frame work of others, from the
/// disable and destroy moments of others, and coming back. The moment lists keep holes between
/// frames once they are long enough, so each case also runs behind a crowd of other components.
/// </summary>
public class RemovalTests
{
    private const float Frame = 1f / 60f;

    /// <summary>Frame work and late work that journal nothing.</summary>
    private sealed class Filler : Component
    {
        public int Updates;

        protected internal override void OnUpdate() => Updates++;
        protected internal override void OnLateUpdate() { }
    }

    /// <summary>
    /// An engine with its four probes and the journal they share, which is what the actions in
    /// Cases work on.
    /// </summary>
    private sealed class Trio
    {
        public required Engine Engine;
        public required Probe A, B, C, D;
        public required List<string> Journal;

        public Scene Scene => Engine.Scene;

        /// <summary>Runs a frame and hands back what it journaled.</summary>
        public string Run()
        {
            // Drops what set-up or the previous frame left behind, so the string covers this frame
            // alone.
            Journal.Clear();
            Engine.Frame(Frame);
            return string.Join(" ", Journal);
        }
    }

    /// <summary>A probe on an object of its own, named after its tag, writing into a shared journal.</summary>
    private static Probe MakeProbe(Engine engine, List<string> journal, string tag)
    {
        var probe = engine.Scene.CreateObject(tag).AddComponent<Probe>();
        probe.Tag = tag;
        // Set after AddComponent, so the create and enable moments went to the probe's first list
        // and do not appear in the shared one.
        probe.Journal = journal;
        return probe;
    }

    /// <summary>Probes a, b and c enabled in that order after <paramref name="fillers"/> others; d exists but is disabled.</summary>
    private static Trio MakeTrio(int fillers)
    {
        var engine = new Engine();
        // Fillers come first so that the probes sit behind them in the moment lists.
        for (var i = 0; i < fillers; i++) engine.Scene.CreateObject("filler").AddComponent<Filler>();
        var journal = new List<string>();
        Probe Make(string tag) => MakeProbe(engine, journal, tag);
        var (a, b, c, d) = (Make("a"), Make("b"), Make("c"), Make("d"));
        // Switched off before any frame, so d has not started; that is why "d.start" appears in
        // the case that enables it.
        d.Enabled = false;
        // Gets the start of a, b and c out of the way, so the expected strings need not contain
        // it.
        engine.Frame(Frame);
        return new Trio { Engine = engine, A = a, B = b, C = c, D = d, Journal = journal };
    }

    /// <summary>
    /// Act is run once, from the update of c if ByC is true and otherwise from that of a. During is
    /// the journal of that frame and After that of each later one. In "a disables b", a notes its
    /// update and then acts, so "b.disable" comes before "c.update" and b gets neither update nor
    /// late. In "a enables d", d starts after the updates and before the late work, so its first
    /// update is in the next frame.
    /// </summary>
    private static readonly Dictionary<string, (Action<Trio> Act, bool ByC, string During, string After)> Cases = new()
    {
        ["a disables b"] = (t => t.B.Enabled = false, false,
            "a.update b.disable c.update a.late c.late",
            "a.update c.update a.late c.late"),
        ["a deactivates b's object"] = (t => t.B.SceneObject.SetActive(false), false,
            "a.update b.disable c.update a.late c.late",
            "a.update c.update a.late c.late"),
        ["a destroys b"] = (t => t.B.Destroy(), false,
            "a.update c.update a.late c.late b.disable b.destroy",
            "a.update c.update a.late c.late"),
        // A destroyed object's components finish the frame; a destroyed component stops at once.
        ["a destroys b's object"] = (t => t.Scene.Destroy(t.B.SceneObject), false,
            "a.update b.update c.update a.late b.late c.late b.disable b.destroy",
            "a.update c.update a.late c.late"),
        // Enabled again, it joins at the end: no second frame work this frame, late work after c.
        ["a switches b off and on"] = (t => { t.B.Enabled = false; t.B.Enabled = true; }, false,
            "a.update b.disable b.enable c.update a.late c.late b.late",
            "a.update c.update b.update a.late c.late b.late"),
        ["a disables itself"] = (t => t.A.Enabled = false, false,
            "a.update a.disable b.update c.update b.late c.late",
            "b.update c.update b.late c.late"),
        ["c disables a, whose frame work is done"] = (t => t.A.Enabled = false, true,
            "a.update b.update c.update a.disable b.late c.late",
            "b.update c.update b.late c.late"),
        ["c disables a and b, then enables a"] = (t => { t.A.Enabled = false; t.B.Enabled = false; t.A.Enabled = true; }, true,
            "a.update b.update c.update a.disable b.disable a.enable c.late a.late",
            "c.update a.update c.late a.late"),
        ["a enables d"] = (t => t.D.Enabled = true, false,
            "a.update d.enable b.update c.update d.start a.late b.late c.late d.late",
            "a.update b.update c.update d.update a.late b.late c.late d.late"),
    };

    public static TheoryData<string, int> CaseNames()
    {
        var data = new TheoryData<string, int>();
        // Only the name is passed as test data; the test looks up the action and the expected
        // strings by it.
        foreach (var name in Cases.Keys)
        {
            data.Add(name, 0);
            data.Add(name, 40);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void LeavingDuringTheFrameWorkOfAnother(string name, int fillers)
    {
        var (act, byC, during, after) = Cases[name];
        var trio = MakeTrio(fillers);
        // Limits the action to the first measured frame. Repeating it would, for instance, add new
        // disable and enable moments to the frames compared with After.
        var done = false;
        (byC ? trio.C : trio.A).OnUpdateAction = _ =>
        {
            if (done) return;
            done = true;
            act(trio);
        };

        Assert.Equal(during, trio.Run());
        Assert.Equal(after, trio.Run());
        // A second quiet frame shows that the order has settled and nothing is left over from the
        // change.
        Assert.Equal(after, trio.Run());
    }

    [Fact]
    public void ComponentsThatComeBackRunOnceAFrameInTheOrderTheyCameBack()
    {
        var engine = new Engine();
        var fillers = new List<Filler>();
        for (var i = 0; i < 40; i++) fillers.Add(engine.Scene.CreateObject("filler " + i).AddComponent<Filler>());
        var journal = new List<string>();
        var probes = new List<Probe>();
        for (var i = 0; i < 6; i++) probes.Add(MakeProbe(engine, journal, "p" + i));
        engine.Frame(Frame);

        // Most of the list leaves, so its holes are closed; some come back in another order, some twice over.
        foreach (var f in fillers) f.Enabled = false;
        foreach (var p in probes) p.Enabled = false;
        // Switching p4 on again changes nothing after the first round, so it keeps its place. p1
        // goes on and off three times and ends switched off.
        for (var round = 0; round < 3; round++)
        {
            probes[4].Enabled = true;
            probes[1].Enabled = true;
            probes[1].Enabled = false;
        }
        // Only this last return counts for p1, which puts it behind p4 and ahead of p3.
        probes[1].Enabled = true;
        probes[3].Enabled = true;
        fillers[7].Enabled = true;
        // Removes the enable and disable moments noted above.
        journal.Clear();
        engine.Frame(Frame);
        Assert.Equal("p4.update p1.update p3.update p4.late p1.late p3.late", string.Join(" ", journal));

        // Each kept its own place after the holes were closed: leaving takes out exactly that one.
        probes[1].Enabled = false;
        journal.Clear();
        engine.Frame(Frame);
        Assert.Equal("p4.update p3.update p4.late p3.late", string.Join(" ", journal));
        // Filler 7 ran in all three frames, while filler 8 ran only in the first, before the crowd
        // was switched off.
        Assert.Equal(3, fillers[7].Updates);
        Assert.Equal(1, fillers[8].Updates);
    }

    /// <summary>
    /// The arguments say which leaving moment does the destroying, whether the other object was
    /// created before or after the one that leaves, and whether the leaving comes from replacing
    /// the scene or from destroying one object.
    /// </summary>
    [Theory]
    [InlineData("destroy", "later", false)]
    [InlineData("destroy", "earlier", false)]
    [InlineData("disable", "later", false)]
    [InlineData("destroy", "later", true)]
    [InlineData("destroy", "earlier", true)]
    [InlineData("disable", "earlier", true)]
    public void DestroyingFromTheLeavingMomentsOfAnother(string moment, string otherPlace, bool byUnload)
    {
        var engine = new Engine();
        var journal = new List<string>();
        Probe Make(string tag) => MakeProbe(engine, journal, tag);
        var first = Make("first");
        var second = Make("second");
        // For "later" the first object leaves and destroys the second; for "earlier" it is the
        // other way round. A walk over the objects thus loses one ahead of it or one behind it.
        var (leaving, other) = otherPlace == "later" ? (first, second) : (second, first);
        var survivor = Make("survivor");
        Action<Probe> destroyOther = _ => engine.Scene.Destroy(other.SceneObject);
        if (moment == "destroy") leaving.OnDestroyAction = destroyOther;
        else leaving.OnDisableAction = destroyOther;
        engine.Frame(Frame);
        // Kept because NewScene replaces engine.Scene, and the checks below concern the scene that
        // was left.
        var oldScene = engine.Scene;

        if (byUnload) engine.NewScene("next");
        else engine.Scene.Destroy(leaving.SceneObject);
        engine.Frame(Frame);

        foreach (var p in new[] { leaving, other })
        {
            Assert.True(p.SceneObject.IsDestroyed);
            // Exactly once each. When the scene is unloaded, the other object is due to go anyway,
            // so being destroyed from a callback as well must not repeat its moments.
            Assert.Single(journal, $"{p.Tag}.disable");
            Assert.Single(journal, $"{p.Tag}.destroy");
            Assert.DoesNotContain(p.SceneObject, oldScene.Roots);
        }
        if (byUnload) Assert.Empty(oldScene.Roots);
        else Assert.Equal(new[] { survivor.SceneObject }, oldScene.Roots);
        // The survivor updates in the first frame. It updates again in the second only if its
        // scene is still the current one.
        Assert.Equal(byUnload ? 1 : 2, journal.FindAll(s => s == "survivor.update").Count);
    }

    [Fact]
    public void RootsAndChildrenKeepTheirOrderAsOthersLeave()
    {
        var engine = new Engine();
        var scene = engine.Scene;
        var roots = new List<SceneObject>();
        for (var i = 0; i < 6; i++) roots.Add(scene.CreateObject("r" + i));
        var children = new List<SceneObject>();
        for (var i = 0; i < 6; i++) children.Add(scene.CreateObject("c" + i, roots[2]));

        scene.Destroy(roots[1]);
        scene.Destroy(roots[3]);
        scene.Destroy(children[1]);
        scene.Destroy(children[4]);
        // Destruction waits for the end of the frame, so all four objects leave together here,
        // leaving roots r0 r2 r4 r5 and children c0 c2 c3 c5.
        engine.Frame(Frame);
        // Going under r5 and back out costs r0 its place: it returns at the end, giving r2 r4 r5
        // r0. Then c2 leaves its parent and is added after it.
        roots[0].SetParent(roots[5]);
        roots[0].SetParent(null);
        children[2].SetParent(null);

        Assert.Equal("r2 r4 r5 r0 c2", string.Join(" ", scene.Roots));
        var t = roots[2].Transform;
        var names = new List<string>();
        for (var i = 0; i < t.ChildCount; i++) names.Add(t.GetChild(i).SceneObject.Name);
        Assert.Equal("c0 c3 c5", string.Join(" ", names));
        // Finding by path must still reach c3 after its neighbours on both sides have gone.
        Assert.Same(children[3], scene.Find("r2/c3"));
    }
}
