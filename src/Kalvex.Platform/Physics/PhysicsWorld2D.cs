using System.Numerics;

namespace Kalvex.Platform.Physics;

/// <summary>
/// Collider world of the engine: ray casts and overlaps against the enabled colliders, layers, and
/// trigger enter/stay/exit at each physics step. Queries allocate nothing.
/// </summary>
public sealed class PhysicsWorld2D
{
    private readonly Engine _engine;
    // In the order they were enabled; each keeps its place, so leaving the world needs no search.
    private readonly CompactList<Collider2D> _colliders = new(static c => ref c.Entry.Slot);
    private readonly List<Collider2D> _moved = new();
    private readonly RaycastQuery _rays;
    private readonly OverlapQuery _overlaps;
    private readonly TriggerContacts _triggers;
    private readonly Action<SceneObject> _objectChanged;
    private int _lastSequence;

    internal PhysicsWorld2D(Engine engine)
    {
        _engine = engine;
        _rays = new RaycastQuery(this);
        _overlaps = new OverlapQuery(this);
        _triggers = new TriggerContacts(this, engine);
        _objectChanged = ObjectChanged;
    }

    public LayerSettings Layers => _engine.Project.Layers;

    /// <summary>Whether ray casts and overlaps report trigger colliders. Off, so trigger areas never block rays.</summary>
    public bool QueriesHitTriggers { get; set; }

    /// <summary>
    /// Whether a ray that starts inside a collider reports it, as a hit at the origin with distance 0
    /// and a normal against the ray. When off, such a collider is passed over.
    /// </summary>
    public bool QueriesStartInColliders { get; set; } = true;

    /// <summary>Enabled colliders on active objects, in the order they were enabled (for debug drawing).</summary>
    public IReadOnlyList<Collider2D> Colliders => _colliders;

    internal LayerTrees Trees { get; } = new();

    /// <summary>
    /// The nearest collider on the mask's layers along a ray of <paramref name="distance"/> from
    /// <paramref name="origin"/>. A zero direction or a distance of zero or less hits nothing.
    /// </summary>
    public bool Raycast(Vector2 origin, Vector2 direction, float distance, LayerMask mask, out RaycastHit2D hit)
    {
        SyncMoved();
        return _rays.Nearest(origin, direction, distance, mask, out hit);
    }

    /// <summary>Every collider along the ray, nearest first, up to the length of <paramref name="results"/>; returns the count.</summary>
    public int RaycastAll(Vector2 origin, Vector2 direction, float distance, LayerMask mask, RaycastHit2D[] results)
    {
        SyncMoved();
        return _rays.All(origin, direction, distance, mask, results);
    }

    /// <summary>
    /// Colliders on the mask's layers that overlap the circle (touching counts) and whose object's
    /// world z lies in [<paramref name="minDepth"/>, <paramref name="maxDepth"/>], up to the length of
    /// <paramref name="results"/>; returns the count.
    /// </summary>
    public int OverlapCircle(Vector2 centre, float radius, LayerMask mask, Collider2D[] results,
        float minDepth = float.NegativeInfinity, float maxDepth = float.PositiveInfinity)
    {
        SyncMoved();
        return _overlaps.Circle(centre, radius, mask, results, minDepth, maxDepth);
    }

    /// <summary>One collider that overlaps the circle, or null; the rules of the other form apply.</summary>
    public Collider2D? OverlapCircle(Vector2 centre, float radius, LayerMask mask,
        float minDepth = float.NegativeInfinity, float maxDepth = float.PositiveInfinity)
    {
        SyncMoved();
        _overlaps.Circle(centre, radius, mask, null, minDepth, maxDepth);
        return _overlaps.First;
    }

    /// <summary>
    /// Whether the world box of any collider on the mask's layers overlaps the area from
    /// <paramref name="min"/> to <paramref name="max"/> (touching counts). Boxes enclose their
    /// shapes, so a false answer means no ray or query inside the area can meet anything there:
    /// a cheap test before a bundle of rays.
    /// </summary>
    public bool AnyBoundsOverlap(Vector2 min, Vector2 max, LayerMask mask)
    {
        SyncMoved();
        return _overlaps.AnyBounds(min, max, mask);
    }

    /// <summary>One collider on the mask's layers whose shape contains the point (edges included), or null.</summary>
    public Collider2D? OverlapPoint(Vector2 point, LayerMask mask,
        float minDepth = float.NegativeInfinity, float maxDepth = float.PositiveInfinity)
    {
        SyncMoved();
        _overlaps.Point(point, mask, null, minDepth, maxDepth);
        return _overlaps.First;
    }

    /// <summary>Whether the collider's own shape contains the point (edges included); false while it is out of physics.</summary>
    internal bool ShapeContains(Collider2D collider, Vector2 point)
    {
        SyncMoved();
        var entry = collider.Entry;
        return entry.InWorld && entry.HasShape && entry.Contains(point.ToAether());
    }

    /// <summary>Detects trigger contacts and reports enter, stay and exit.</summary>
    internal void Step()
    {
        SyncMoved();
        _triggers.Step(_colliders.Places);
    }

    /// <summary>Whether a query takes a collider it meets; the mask is kept by walking only its layers' trees.</summary>
    internal bool QueryAccepts(Collider2D collider) => QueriesHitTriggers || !collider.IsTrigger;

    internal void Register(Collider2D collider)
    {
        var entry = collider.Entry;
        entry.InWorld = true;
        entry.Sequence = ++_lastSequence;
        entry.GeometryChanged(reportNoArea: true);
        _colliders.Add(collider);
        MarkDirty(collider);
        // One hook per object however many colliders it has, so enabling and disabling them costs
        // the same on a tile map's object with hundreds of boxes as on a hero with one.
        var obj = collider.SceneObject;
        if (obj.CollidersInWorld++ > 0) return;
        obj.TransformChanged += _objectChanged;
        obj.LayerChanged += _objectChanged;
    }

    internal void Unregister(Collider2D collider)
    {
        _colliders.Remove(collider);
        collider.Entry.InWorld = false;
        Trees.Remove(collider.Entry);
        var obj = collider.SceneObject;
        if (--obj.CollidersInWorld > 0) return;
        obj.TransformChanged -= _objectChanged;
        obj.LayerChanged -= _objectChanged;
    }

    /// <summary>The object moved or changed layer: its colliders in the world are resynced before the next query or step.</summary>
    private void ObjectChanged(SceneObject obj)
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is Collider2D { Entry.InWorld: true } collider) MarkDirty(collider);
    }

    /// <summary>Queues a collider whose object moved or changed layer, or whose shape changed.</summary>
    internal void MarkDirty(Collider2D collider)
    {
        if (collider.Entry.Queued) return;
        collider.Entry.Queued = true;
        _moved.Add(collider);
    }

    private void SyncMoved()
    {
        for (var i = 0; i < _moved.Count; i++)
        {
            var collider = _moved[i];
            collider.Entry.Queued = false;
            if (collider.Entry.InWorld) Sync(collider);
        }
        _moved.Clear();
    }

    private void Sync(Collider2D collider)
    {
        var entry = collider.Entry;
        var oldCentre = entry.Box.Center;
        if (entry.Refresh(collider, _engine.Log)) Trees.Place(collider, collider.SceneObject.Layer, entry.Box.Center - oldCentre);
        else Trees.Remove(entry);
    }
}
