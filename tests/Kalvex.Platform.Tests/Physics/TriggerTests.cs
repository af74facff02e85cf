/*
 * Tests when trigger enter, stay and exit messages are sent, to whom and in what order. Place puts
 * a collider on its own object together with a Probe and remembers the probe in _probes; Step runs
 * physics and writes a mark into each remembered journal; Triggers then turns a journal into one
 * line such as "enter:body -- stay:body --", where each "--" closes a step. Tests must therefore
 * step through Step, or add the marks themselves, for their journals to line up. Where a listening
 * probe would disturb the result, colliders are made directly on the PhysicsScene and counted with
 * small components instead.
 */
using System.Numerics;
using Kalvex.Platform.Physics;
using Kalvex.Platform.Tests.Core;

namespace Kalvex.Platform.Tests.Physics;

public class TriggerTests
{
    /// <summary>
    /// It has no colon, so Triggers has to let it through by name.
    /// </summary>
    private const string StepMark = "--";

    private readonly PhysicsScene _scene = new();
    private readonly List<Probe> _probes = new();

    /// <summary>A collider on its own object, with a probe that journals the trigger messages the object receives.</summary>
    private (T Collider, Probe Probe) Place<T>(string name, Vector2 at, T collider, int layer = 0) where T : Collider2D
    {
        _scene.Add(name, at, layer, 0f, collider);
        var probe = collider.SceneObject.AddComponent<Probe>();
        _probes.Add(probe);
        return (collider, probe);
    }

    /// <summary>
    /// The zone covers -1 to 1 on both axes, and a body is 1 wide; the positions in the tests are
    /// chosen against these sides.
    /// </summary>
    private (BoxCollider2D Collider, Probe Probe) Zone(int layer = 0) =>
        Place("zone", Vector2.Zero, new BoxCollider2D { Size = new Vector2(2, 2), IsTrigger = true }, layer);

    private (BoxCollider2D Collider, Probe Probe) Body(string name, Vector2 at, int layer = 0) =>
        Place(name, at, new BoxCollider2D { Size = Vector2.One }, layer);

    /// <summary>Runs physics steps and marks the end of each in every probe's journal.</summary>
    private void Step(int steps = 1)
    {
        for (var i = 0; i < steps; i++)
        {
            _scene.Step();
            foreach (var p in _probes) p.Journal.Add(StepMark);
        }
    }

    /// <summary>
    /// Trigger entries are told by their colon, as in "enter:body"; whatever else the probe
    /// journals is dropped.
    /// </summary>
    private static string Triggers(Probe probe) =>
        string.Join(" ", probe.Journal.Where(e => e.Contains(':') || e == StepMark));

    [Fact]
    public void EnterStayAndExitFollowTheSteps()
    {
        // The body starts at x = 5, well clear of the zone, so the first step must leave both
        // journals with a bare mark.
        var (_, zone) = Zone();
        var (body, bodyProbe) = Body("body", new Vector2(5, 0));
        Step();

        body.Transform.LocalPosition = new Vector3(0.5f, 0, 0);
        // Half a step of frame time runs no physics step, so nothing is reported yet.
        _scene.Engine.Frame(PhysicsScene.StepFrame / 2);
        Assert.Equal("--", Triggers(zone));
        _scene.Engine.Frame(PhysicsScene.StepFrame / 2);
        // Engine.Frame was called directly, past the Step helper, so the mark for the step that
        // the two halves add up to is written here.
        foreach (var p in _probes) p.Journal.Add(StepMark);
        Step(2);
        body.Transform.LocalPosition = new Vector3(5, 0, 0);
        Step(2);

        Assert.Equal("-- enter:body -- stay:body -- stay:body -- exit:body -- --", Triggers(zone));
        Assert.Equal("-- enter:zone -- stay:zone -- stay:zone -- exit:zone -- --", Triggers(bodyProbe));
    }

    [Theory]
    // layers of zone and body, the pair of layers that is kept apart, what the zone hears
    [InlineData(1, 2, 4, 5, "enter:body --")]
    [InlineData(1, 2, 1, 2, "--")]
    [InlineData(2, 1, 1, 2, "--")]
    [InlineData(1, 1, 1, 2, "enter:body --")]
    [InlineData(3, 3, 3, 3, "--")]
    public void LayerMatrixDecidesWhetherTriggerContactsHappen(int zoneLayer, int bodyLayer, int apartA, int apartB, string expected)
    {
        // The pair is given as (1, 2) for a zone on 2 and a body on 1 as well, so the matrix must
        // work both ways round. The last case keeps layer 3 apart from itself.
        _scene.Engine.Project.Layers.SetCollides(apartA, apartB, false);
        var (_, zone) = Zone(zoneLayer);
        Body("body", Vector2.Zero, bodyLayer);
        Step();

        Assert.Equal(expected, Triggers(zone));
    }

    [Theory]
    // how far the body's left side is from the zone's right side, and whether they are in contact
    [InlineData(0f, true)]
    [InlineData(5e-7f, true)]   // closer than touching distance
    [InlineData(1e-4f, false)]
    public void TouchingCountsAsContact(float gap, bool expected)
    {
        var (_, zone) = Zone();
        // The zone's right side is at x = 1 and the body is half a unit from centre to side, so a
        // centre at 1.5 + gap leaves just that gap between them. At y = 0.3 the two overlap in
        // height, which leaves the gap to decide.
        Body("body", new Vector2(1.5f + gap, 0.3f));
        Step();

        Assert.Equal(expected ? "enter:body --" : "--", Triggers(zone));
    }

    [Fact]
    public void ChangingLayerToOneTheZoneDoesNotMeetEndsTheContact()
    {
        _scene.Engine.Project.Layers.SetCollides(1, 2, false);
        var (_, zone) = Zone(layer: 1);
        var (body, _) = Body("body", Vector2.Zero, layer: 1);
        Step();
        // The body never moves, so the layer alone ends the contact, and layer 3, which the zone
        // does meet, begins a new one.
        body.SceneObject.Layer = 2;
        Step();
        body.SceneObject.Layer = 3;
        Step();

        Assert.Equal("enter:body -- exit:body -- enter:body --", Triggers(zone));
    }

    [Theory]
    // whether the zone already listened, and what a listener added to the body later hears
    [InlineData(false, "enter:zone -- stay:zone --")]
    [InlineData(true, "stay:zone -- stay:zone --")]
    public void AListenerAddedLaterHearsTheContact(bool zoneListens, string lateJournal)
    {
        // Made without Zone and Body, which would add probes: in the first case nobody may be
        // listening during the first step.
        var zone = _scene.Box("zone", Vector2.Zero, new Vector2(2, 2), trigger: true);
        var body = _scene.Box("body", Vector2.Zero, Vector2.One);
        var zoneHook = zoneListens ? zone.SceneObject.AddComponent<TriggerHook>() : null;
        Step();

        var late = body.SceneObject.AddComponent<Probe>();
        _probes.Add(late);
        Step(2);

        // A pair nobody could hear is no contact, so it begins for the late listener; one the zone
        // heard goes on, as before.
        Assert.Equal(lateJournal, Triggers(late));
        // Over three steps the zone's hook hears one enter and two stays; the late listener must
        // not make the contact begin again for it.
        if (zoneHook != null) Assert.Equal((1, 2, 0), (zoneHook.Enters, zoneHook.Stays, zoneHook.Exits));
    }

    /// <summary>
    /// This and the two counters below handle one message each, so a component is seen to receive a
    /// message without having handlers for the others.
    /// </summary>
    private sealed class EnterCounter : Component
    {
        public int Count;
        protected internal override void OnTriggerEnter(Collider2D other) => Count++;
    }

    private sealed class StayCounter : Component
    {
        public int Count;
        protected internal override void OnTriggerStay(Collider2D other) => Count++;
    }

    private sealed class ExitCounter : Component
    {
        public int Count;
        protected internal override void OnTriggerExit(Collider2D other) => Count++;
    }

    [Fact]
    public void EachMomentReachesTheComponentsThatHandleIt()
    {
        var zone = _scene.Box("zone", Vector2.Zero, new Vector2(2, 2), trigger: true);
        var enters = zone.SceneObject.AddComponent<EnterCounter>();
        var stays = zone.SceneObject.AddComponent<StayCounter>();
        var body = _scene.Box("body", Vector2.Zero, Vector2.One);
        var exits = body.SceneObject.AddComponent<ExitCounter>();
        // Three steps give one enter and two stays on the zone's side. The exit is counted on the
        // body's side, so both objects' components take part in the same contact.
        Step(3);
        body.Transform.LocalPosition = new Vector3(5, 0, 0);
        Step();

        Assert.Equal((1, 2, 1), (enters.Count, stays.Count, exits.Count));
    }

    [Fact]
    public void OnlyPairsWithATriggerOnDifferentObjectsMakeContacts()
    {
        var (_, zone) = Zone();
        var (_, other) = Place("other zone", new Vector2(0.5f, 0), new CircleCollider2D { Radius = 1f, IsTrigger = true });
        var (_, solid) = Body("solid", Vector2.Zero);
        var (_, wall) = Body("wall", new Vector2(0.2f, 0));
        // A solid box on the zone's own object overlaps the zone (and nothing else) but never touches it.
        zone.SceneObject.AddComponent(new BoxCollider2D { Size = new Vector2(0.3f, 0.3f), Offset = new Vector2(-0.8f, 0) });
        // Four objects make six pairs; all but solid with wall include a trigger, so five contacts
        // begin.
        Step();

        // Each trigger pair counts once, and the two solids meet nobody but the triggers.
        Assert.Equal("enter:other zone enter:solid enter:wall --", Triggers(zone));
        Assert.Equal("enter:zone enter:solid enter:wall --", Triggers(other));
        Assert.Equal("enter:zone enter:other zone --", Triggers(solid));
        Assert.Equal("enter:zone enter:other zone --", Triggers(wall));
    }

    [Theory]
    [InlineData("body collider disabled", "enter:body -- exit:body -- --", "enter:zone -- exit:zone -- --")]
    [InlineData("body deactivated", "enter:body -- exit:body -- --", "enter:zone -- -- --")]
    // Destruction happens at the end of the frame, after that frame's physics step.
    [InlineData("body destroyed", "enter:body -- stay:body -- exit:body --", "enter:zone -- stay:zone -- --")]
    [InlineData("zone collider disabled", "enter:body -- exit:body -- --", "enter:zone -- exit:zone -- --")]
    [InlineData("body collider switched off and on", "enter:body -- exit:body enter:body -- stay:body --", "enter:zone -- exit:zone enter:zone -- stay:zone --")]
    public void SwitchingOffAColliderEndsItsContactsAtTheNextStep(string how, string zoneJournal, string bodyJournal)
    {
        var (zoneCollider, zone) = Zone();
        var (body, bodyProbe) = Body("body", Vector2.Zero);
        Step();

        // A disabled collider leaves its object active, so both sides hear the exit. A deactivated
        // or destroyed body hears nothing more, and only the zone is told. Off and on between
        // steps is not overlooked: the next step sends an exit and then a new enter.
        switch (how)
        {
            case "body collider disabled": body.Enabled = false; break;
            case "body deactivated": body.SceneObject.SetActive(false); break;
            case "body destroyed": _scene.Scene.Destroy(body.SceneObject); break;
            case "zone collider disabled": zoneCollider.Enabled = false; break;
            default: body.Enabled = false; body.Enabled = true; break;
        }
        Step(2);

        Assert.Equal(zoneJournal, Triggers(zone));
        Assert.Equal(bodyJournal, Triggers(bodyProbe));
    }

    [Theory]
    [InlineData("destroy", "enter:zone -- -- --")]
    [InlineData("deactivate", "-- -- --")]
    [InlineData("disable collider", "enter:zone -- exit:zone -- --")]
    [InlineData("move away", "enter:zone -- exit:zone -- --")]
    public void HandlersMayChangeTheOtherSideWhileMessagesAreDelivered(string action, string bodyJournal)
    {
        var (zoneCollider, zone) = Zone();
        // The zone's side is told first, so the action runs before the body hears of the contact.
        // A deactivated body then misses even its enter. A destroyed one still hears it, because
        // it lives until the end of the frame.
        zone.SceneObject.AddComponent(new TriggerHook
        {
            Entered = other =>
            {
                switch (action)
                {
                    case "destroy": _scene.Scene.Destroy(other.SceneObject); break;
                    case "deactivate": other.SceneObject.SetActive(false); break;
                    case "disable collider": other.Enabled = false; break;
                    default: other.Transform.LocalPosition = new Vector3(10, 0, 0); break;
                }
            },
        });
        // Enabled b first: messages follow the order colliders were enabled in, not their names.
        var (_, b) = Body("b", new Vector2(0.5f, 0));
        // The bodies share the side at x = 0, but both are solid, so they make no contact with
        // each other.
        var (_, a) = Body("a", new Vector2(-0.5f, 0));
        var lines = _scene.Engine.Log.Capture();
        Step(3);

        // Whatever the handler did, the zone hears both enters in full and both exits in the next
        // step, so changing b does not cost a its message.
        Assert.Equal("enter:b enter:a -- exit:b exit:a -- --", Triggers(zone));
        Assert.Equal(bodyJournal, Triggers(a));
        Assert.Equal(bodyJournal, Triggers(b));
        Assert.Empty(lines);
        Assert.True(zoneCollider.IsActiveAndEnabled);
    }

    [Fact]
    public void AFailingHandlerIsLoggedAndTheOthersStillReceiveTheMessage()
    {
        var (_, zone) = Zone();
        // Entered runs on enter only, so the second step's stay goes through and the error is
        // logged just once.
        zone.SceneObject.AddComponent(new TriggerHook { Entered = _ => throw new InvalidOperationException("broken zone") });
        var (_, body) = Body("body", Vector2.Zero);
        var lines = _scene.Engine.Log.Capture();
        // The zone's probe comes before the failing hook and the body's probe is on the other
        // side; both must get the enter, and the contact must go on to a stay.
        Step(2);

        Assert.Equal("enter:body -- stay:body --", Triggers(zone));
        Assert.Equal("enter:zone -- stay:zone --", Triggers(body));
        Assert.Single(lines, l => l.Contains("trigger enter") && l.Contains("broken zone"));
    }

    [Fact]
    public void DisabledComponentsGetNoMessagesWhileTheContactGoesOn()
    {
        var (_, zone) = Zone();
        var (_, body) = Body("body", Vector2.Zero);
        // Step writes its marks straight into the journal, so the disabled probe still shows "--
        // --" but no messages.
        body.Enabled = false; // the body's probe, not its collider
        var hook = zone.SceneObject.AddComponent<TriggerHook>();
        Step(2);

        Assert.Equal("enter:body -- stay:body --", Triggers(zone));
        Assert.Equal("-- --", Triggers(body));
        Assert.Equal((1, 1), (hook.Enters, hook.Stays));
    }
}
