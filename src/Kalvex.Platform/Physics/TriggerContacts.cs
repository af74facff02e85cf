using System.Runtime.InteropServices;
using nkast.Aether.Physics2D.Collision;

namespace Kalvex.Platform.Physics;

/// <summary>
/// Trigger bookkeeping of the physics step. A contact is a trigger collider and any other enabled
/// collider of another object whose shapes overlap and whose layers meet in the collision matrix.
/// Each step compares this step's contacts with the last step's and reports exits first, then
/// enters and stays, in a fixed order: triggers in the order they were enabled, and for each
/// trigger the others in the order they were enabled.
/// </summary>
internal sealed class TriggerContacts
{
    private readonly PhysicsWorld2D _world;
    private readonly Engine _engine;
    private readonly BroadPhaseQueryCallback _onCandidate;
    private readonly Action<Component> _sendEnter;
    private readonly Action<Component> _sendStay;
    private readonly Action<Component> _sendExit;
    private readonly List<Collider2D> _candidates = new();
    private readonly List<TriggerEvent> _events = new();
    private readonly List<Component> _receivers = new();
    private List<Contact> _previous = new();
    private List<Contact> _current = new();
    private HashSet<long> _previousKeys = new();
    private HashSet<long> _currentKeys = new();
    private Collider2D? _trigger;
    private Collider2D? _other;

    public TriggerContacts(PhysicsWorld2D world, Engine engine)
    {
        _world = world;
        _engine = engine;
        _onCandidate = OnCandidate;
        _sendEnter = c => c.OnTriggerEnter(_other!);
        _sendStay = c => c.OnTriggerStay(_other!);
        _sendExit = c => c.OnTriggerExit(_other!);
    }

    private enum Phase
    {
        Enter,
        Stay,
        Exit,
    }

    /// <summary>
    /// A pair of colliders in contact. The key is made of their registration numbers, so a
    /// collider that was disabled and enabled again makes a new contact: exit, then enter.
    /// </summary>
    private readonly record struct Contact(long Key, Collider2D A, Collider2D B);

    private readonly record struct TriggerEvent(Phase Phase, Collider2D A, Collider2D B);

    public void Step(List<Collider2D> colliders)
    {
        FindContacts(colliders);
        CollectEvents();
        (_previous, _current) = (_current, _previous);
        (_previousKeys, _currentKeys) = (_currentKeys, _previousKeys);
        _current.Clear();
        _currentKeys.Clear();
        // Bookkeeping is complete before any handler runs, so handlers may enable, disable,
        // destroy and move colliders freely; what they change shows at the next step.
        Deliver();
    }

    private void FindContacts(List<Collider2D> colliders)
    {
        for (var i = 0; i < colliders.Count; i++)
        {
            var trigger = colliders[i];
            if (!trigger.IsTrigger || trigger.Entry.ProxyId < 0) continue;
            _trigger = trigger;
            _candidates.Clear();
            _world.Tree.Query(_onCandidate, ref trigger.Entry.Box);
            CollectionsMarshal.AsSpan(_candidates).Sort(static (a, b) => a.Entry.Sequence.CompareTo(b.Entry.Sequence));
            foreach (var other in _candidates)
            {
                var key = KeyOf(trigger, other);
                if (_currentKeys.Add(key)) _current.Add(new Contact(key, trigger, other));
            }
        }
        _trigger = null;
    }

    private bool OnCandidate(int proxyId)
    {
        var trigger = _trigger!;
        var other = _world.Tree.GetUserData(proxyId);
        if (other.SceneObject != trigger.SceneObject
            && _world.Layers.Collides(trigger.SceneObject.Layer, other.SceneObject.Layer)
            && trigger.Entry.Overlaps(other.Entry))
            _candidates.Add(other);
        return true;
    }

    private static long KeyOf(Collider2D a, Collider2D b)
    {
        var x = a.Entry.Sequence;
        var y = b.Entry.Sequence;
        return x < y ? ((long)x << 32) | (uint)y : ((long)y << 32) | (uint)x;
    }

    private void CollectEvents()
    {
        _events.Clear();
        foreach (var c in _previous)
            if (!_currentKeys.Contains(c.Key)) _events.Add(new TriggerEvent(Phase.Exit, c.A, c.B));
        foreach (var c in _current)
            _events.Add(new TriggerEvent(_previousKeys.Contains(c.Key) ? Phase.Stay : Phase.Enter, c.A, c.B));
    }

    private void Deliver()
    {
        for (var i = 0; i < _events.Count; i++)
        {
            var e = _events[i];
            var (send, what) = e.Phase switch
            {
                Phase.Enter => (_sendEnter, "trigger enter"),
                Phase.Stay => (_sendStay, "trigger stay"),
                _ => (_sendExit, "trigger exit"),
            };
            DeliverTo(e.A.SceneObject, e.B, send, what);
            DeliverTo(e.B.SceneObject, e.A, send, what);
        }
        _other = null;
    }

    /// <summary>Calls every enabled component of the object, over a copy of its component list that handlers cannot disturb.</summary>
    private void DeliverTo(SceneObject target, Collider2D other, Action<Component> send, string what)
    {
        _receivers.Clear();
        var components = target.Components;
        for (var i = 0; i < components.Count; i++) _receivers.Add(components[i]);
        for (var i = 0; i < _receivers.Count; i++)
        {
            var c = _receivers[i];
            if (!c.IsActiveAndEnabled || c.IsDestroying) continue;
            _other = other;
            _engine.Lifecycle.Call(c, send, what);
        }
    }
}
