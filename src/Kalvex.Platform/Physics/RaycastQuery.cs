using System.Numerics;
using nkast.Aether.Physics2D.Collision;

namespace Kalvex.Platform.Physics;

/// <summary>
/// Ray casts through the trees of the mask's layers. The query's state lives in fields and the
/// tree callback is made once, so a cast allocates nothing.
/// </summary>
internal sealed class RaycastQuery
{
    /// <summary>Longest ray; an infinite distance is cut to this.</summary>
    public const float MaxDistance = 100_000f;

    private readonly PhysicsWorld2D _world;
    private readonly BroadPhaseRayCastCallback _onCandidate;
    private RayCastInput _input;
    private Vector2 _origin;
    private Vector2 _direction;
    private float _distance;
    private DynamicTree<Collider2D> _tree = null!;

    // Nearest mode keeps the best hit; collecting mode fills a caller's array sorted by distance.
    private RaycastHit2D _nearest;
    private float _limit;
    private bool _stopped;
    private RaycastHit2D[]? _results;
    private int _count;

    public RaycastQuery(PhysicsWorld2D world)
    {
        _world = world;
        _onCandidate = OnCandidate;
    }

    public bool Nearest(Vector2 origin, Vector2 direction, float distance, LayerMask mask, out RaycastHit2D hit)
    {
        _nearest = default;
        _results = null;
        Cast(origin, direction, distance, mask);
        hit = _nearest;
        return hit.Collider != null;
    }

    public int All(Vector2 origin, Vector2 direction, float distance, LayerMask mask, RaycastHit2D[] results)
    {
        _results = results;
        _count = 0;
        Cast(origin, direction, distance, mask);
        _results = null;
        return _count;
    }

    private void Cast(Vector2 origin, Vector2 direction, float distance, LayerMask mask)
    {
        var length = direction.Length();
        // Zero, negative and undefined rays meet nothing.
        if (!(length > 0f) || !float.IsFinite(length) || !(distance > 0f)) return;
        _origin = origin;
        _direction = direction / length;
        _distance = MathF.Min(distance, MaxDistance);
        _input.Point1 = origin.ToAether();
        _input.Point2 = (origin + _direction * _distance).ToAether();
        _limit = 1f;
        _stopped = false;
        var trees = _world.Trees;
        for (var layers = trees.In(mask); layers != 0 && !_stopped; layers &= layers - 1)
        {
            _tree = trees.Tree(BitOperations.TrailingZeroCount(layers));
            // The nearest hit so far clips the ray in the next tree as it does within one.
            _input.MaxFraction = _limit;
            _tree.RayCast(_onCandidate, ref _input);
        }
    }

    /// <summary>Tree callback: returns the fraction the ray is clipped to, or the current limit to go on.</summary>
    private float OnCandidate(ref RayCastInput input, int proxyId)
    {
        var collider = _tree.GetUserData(proxyId);
        if (!_world.QueryAccepts(collider)) return input.MaxFraction;

        var entry = collider.Entry;
        RaycastHit2D hit;
        if (entry.RayCast(ref input, out var output))
        {
            var along = output.Fraction * _distance;
            hit = new RaycastHit2D(collider, _origin + _direction * along, output.Normal.ToNumerics(), along, output.Fraction);
        }
        else if (_world.QueriesStartInColliders && entry.Contains(input.Point1))
        {
            hit = new RaycastHit2D(collider, _origin, -_direction, 0f, 0f);
        }
        else
        {
            return input.MaxFraction;
        }

        if (_results == null)
        {
            _nearest = hit;
            _limit = hit.Fraction;
            // A hit at the origin is the nearest there can be: the tree stops, and so do the others.
            _stopped = hit.Fraction == 0f;
            return hit.Fraction;
        }
        Insert(hit);
        return input.MaxFraction;
    }

    /// <summary>Keeps the results sorted by distance; when full, the farthest hit drops out.</summary>
    private void Insert(RaycastHit2D hit)
    {
        var results = _results!;
        if (_count == results.Length)
        {
            if (_count == 0 || results[_count - 1].Distance <= hit.Distance) return;
            _count--;
        }
        var i = _count++;
        while (i > 0 && results[i - 1].Distance > hit.Distance)
        {
            results[i] = results[i - 1];
            i--;
        }
        results[i] = hit;
    }
}
