using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using AetherTransform = nkast.Aether.Physics2D.Common.Transform;
using AetherVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Kalvex.Platform.Physics;

/// <summary>
/// Circle, point and box overlaps through the trees of the mask's layers, filtered by depth. State lives
/// in fields and the tree callbacks are made once, so a query allocates nothing.
/// </summary>
internal sealed class OverlapQuery
{
    // A circle query is a point at the centre plus the radius, so one proxy serves every radius.
    private readonly DistanceProxy _centre = new(new CircleShape(0f, 0f), 0);
    private readonly PhysicsWorld2D _world;
    private readonly BroadPhaseQueryCallback _onCircleCandidate;
    private readonly BroadPhaseQueryCallback _onPointCandidate;
    private readonly BroadPhaseQueryCallback _onBoundsCandidate;
    private DynamicTree<Collider2D> _tree = null!;
    private AetherTransform _at;
    private AABB _box;
    private float _radius;
    private float _minDepth;
    private float _maxDepth;

    // Collecting mode fills a caller's array; single mode stops at the first collider found.
    private Collider2D[]? _results;
    private int _count;
    private Collider2D? _first;
    private bool _stopped;

    public OverlapQuery(PhysicsWorld2D world)
    {
        _world = world;
        _onCircleCandidate = OnCircleCandidate;
        _onPointCandidate = OnPointCandidate;
        _onBoundsCandidate = OnBoundsCandidate;
    }

    public int Circle(Vector2 centre, float radius, LayerMask mask, Collider2D[]? results, float minDepth, float maxDepth)
    {
        if (!(radius >= 0f))
        {
            _first = null;
            return 0;
        }
        _radius = radius;
        var box = new AABB(new AetherVector2(centre.X - radius, centre.Y - radius), new AetherVector2(centre.X + radius, centre.Y + radius));
        return Run(_onCircleCandidate, centre, box, mask, results, minDepth, maxDepth);
    }

    public int Point(Vector2 point, LayerMask mask, Collider2D[]? results, float minDepth, float maxDepth)
    {
        var p = point.ToAether();
        var box = new AABB(p, p);
        return Run(_onPointCandidate, point, box, mask, results, minDepth, maxDepth);
    }

    public bool AnyBounds(Vector2 min, Vector2 max, LayerMask mask)
    {
        var box = new AABB(min.ToAether(), max.ToAether());
        return Run(_onBoundsCandidate, min, box, mask, null, float.NegativeInfinity, float.PositiveInfinity) > 0;
    }

    /// <summary>The collider found by the last query run without a results array.</summary>
    public Collider2D? First => _first;

    private int Run(BroadPhaseQueryCallback callback, Vector2 at, AABB box, LayerMask mask, Collider2D[]? results, float minDepth, float maxDepth)
    {
        _at = new AetherTransform(at.ToAether(), 0f);
        _box = box;
        _minDepth = minDepth;
        _maxDepth = maxDepth;
        _results = results;
        _count = 0;
        _first = null;
        _stopped = false;
        var trees = _world.Trees;
        for (var layers = trees.In(mask); layers != 0 && !_stopped; layers &= layers - 1)
        {
            _tree = trees.Tree(BitOperations.TrailingZeroCount(layers));
            _tree.Query(callback, ref box);
        }
        _results = null;
        return _count;
    }

    private bool OnCircleCandidate(int proxyId)
    {
        var collider = _tree.GetUserData(proxyId);
        return !Accepts(collider) || !collider.Entry.OverlapsCircle(_centre, _at, _radius, _box) || Found(collider);
    }

    private bool OnPointCandidate(int proxyId)
    {
        var collider = _tree.GetUserData(proxyId);
        return !Accepts(collider) || !collider.Entry.Contains(_at.p) || Found(collider);
    }

    // The tree holds boxes grown by a margin; the collider's own world box decides.
    private bool OnBoundsCandidate(int proxyId)
    {
        var collider = _tree.GetUserData(proxyId);
        return !Accepts(collider) || !AABB.TestOverlap(ref collider.Entry.Box, ref _box) || Found(collider);
    }

    private bool Accepts(Collider2D collider)
    {
        var depth = collider.Entry.Depth;
        return depth >= _minDepth && depth <= _maxDepth && _world.QueryAccepts(collider);
    }

    /// <summary>Records a collider; returns whether the query should go on, in this tree and the next.</summary>
    private bool Found(Collider2D collider)
    {
        if (_results == null)
        {
            _first = collider;
            _count = 1;
        }
        else if (_count < _results.Length)
        {
            _results[_count++] = collider;
        }
        _stopped = _results == null || _count >= _results.Length;
        return !_stopped;
    }
}
