using System.Numerics;
using System.Runtime.InteropServices;
using nkast.Aether.Physics2D.Collision;

namespace Kalvex.Platform.Physics;

/// <summary>
/// Trigger bookkeeping of the physics step. A contact is a trigger collider and any other enabled
/// collider of another object whose shapes overlap and whose layers meet in the collision matrix,
/// where at least one of the two objects has a component that handles contacts. Each step compares
/// this step's contacts with the last step's and reports exits first, then enters and stays, in a
/// fixed order: triggers in the order they were enabled, and for each trigger the others in the
/// order they were enabled. Each message goes to the components that handle it.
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
    private DynamicTree<Collider2D> _tree = null!;
    private Collider2D? _trigger;
    private bool _triggerHeard;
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

    public void Step(SlotList<Collider2D> colliders)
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

    private void FindContacts(SlotList<Collider2D> colliders)
    {
        var trees = _world.Trees;
        for (var i = 0; i < colliders.Count; i++)
        {
            var trigger = colliders[i];
            if (trigger == null || !trigger.IsTrigger || trigger.Entry.ProxyId < 0) continue;
            _trigger = trigger;
            _triggerHeard = Hears(trigger.SceneObject);
            _candidates.Clear();
            // Only the trees of the layers this trigger's layer meets.
            for (var layers = trees.In(_world.Layers.Meets(trigger.Entry.TreeLayer)); layers != 0; layers &= layers - 1)
            {
                _tree = trees.Tree(BitOperations.TrailingZeroCount(layers));
                _tree.Query(_onCandidate, ref trigger.Entry.Box);
            }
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
        var other = _tree.GetUserData(proxyId);
        if (other.SceneObject != trigger.SceneObject
            && (_triggerHeard || Hears(other.SceneObject))
            && trigger.Entry.Overlaps(other.Entry))
            _candidates.Add(other);
        return true;
    }

    /// <summary>
    /// Whether a component of the object handles a contact moment, enabled or not. A pair that
    /// nobody could hear (an area without handlers over a ground box) is no contact, so a handler
    /// added to it later hears an enter.
    /// </summary>
    private static bool Hears(SceneObject target)
    {
        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i].Moments.Contacts) return true;
        return false;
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
            DeliverTo(e.A.SceneObject, e.B, e.Phase);
            DeliverTo(e.B.SceneObject, e.A, e.Phase);
        }
        _other = null;
    }

    /// <summary>
    /// Calls the enabled components of the object that handle the moment, over a copy of the
    /// list of them that handlers cannot disturb.
    /// </summary>
    private void DeliverTo(SceneObject target, Collider2D other, Phase phase)
    {
        _receivers.Clear();
        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
            if (Handles(components[i].Moments, phase)) _receivers.Add(components[i]);
        if (_receivers.Count == 0) return;
        var (send, what) = phase switch
        {
            Phase.Enter => (_sendEnter, "trigger enter"),
            Phase.Stay => (_sendStay, "trigger stay"),
            _ => (_sendExit, "trigger exit"),
        };
        for (var i = 0; i < _receivers.Count; i++)
        {
            var c = _receivers[i];
            if (!c.IsActiveAndEnabled || c.IsDestroying) continue;
            _other = other;
            _engine.Lifecycle.Call(c, send, what);
        }
    }

    private static bool Handles(ComponentMoments moments, Phase phase) => phase switch
    {
        Phase.Enter => moments.TriggerEnter,
        Phase.Stay => moments.TriggerStay,
        _ => moments.TriggerExit,
    };
}
