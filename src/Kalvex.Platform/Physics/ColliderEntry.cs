using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using AetherTransform = nkast.Aether.Physics2D.Common.Transform;
using AetherVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Kalvex.Platform.Physics;

/// <summary>
/// The world's record of one collider: its shape built for the object's current pose, its world
/// box, its place in the broad phase and its registration number.
/// </summary>
internal sealed class ColliderEntry
{
    // Shapes this close count as touching, and touching counts as overlapping.
    private const float TouchDistance = 1e-6f;

    private Shape? _shape;
    private DistanceProxy _proxy;
    private AetherTransform _pose;
    private Stretch _builtFor;
    private ShapeFields _builtFrom;

    // The shape built before the current one: a hero turning round flips his scale back and
    // forth, and swapping the two shapes saves building (and allocating) one on every turn.
    private Shape? _previousShape;
    private DistanceProxy _previousProxy;
    private Stretch _previousBuiltFor;
    private ShapeFields _previousBuiltFrom;
    private bool _geometryChanged = true;
    private bool _reportNoArea = true;
    private bool _poseValid;

    /// <summary>World box of the shape, kept in step with the pose.</summary>
    public AABB Box;

    /// <summary>World z of the collider's object.</summary>
    public float Depth;

    /// <summary>Broad-phase proxy, -1 while the collider is in no tree.</summary>
    public int ProxyId = -1;

    /// <summary>The layer whose tree holds the proxy.</summary>
    public int TreeLayer;

    /// <summary>Place in the world's list of colliders, -1 while out of it.</summary>
    public int Slot = -1;

    /// <summary>Order of registration; a collider enabled again gets a new number.</summary>
    public int Sequence;

    /// <summary>Registered with the world, that is enabled on an active object.</summary>
    public bool InWorld;

    /// <summary>Waiting in the world's list of colliders to resync.</summary>
    public bool Queued;

    public bool HasShape => _shape != null && _poseValid;

    /// <summary>Radius around the shape's core: the circle radius, zero for polygons.</summary>
    public float CoreRadius => _shape!.Radius;

    /// <summary>
    /// The shape must be built again. A shape without area is reported when the collider enters
    /// physics that way, not when its owner empties it at run time (an explosion starts and ends
    /// as a circle of radius 0).
    /// </summary>
    public void GeometryChanged(bool reportNoArea)
    {
        _geometryChanged = true;
        _reportNoArea = reportNoArea;
    }

    /// <summary>Reads the object's world matrix and rebuilds what changed; false when the collider has no usable shape.</summary>
    public bool Refresh(Collider2D owner, Log log)
    {
        var pose = new ColliderPose(owner.Transform.LocalToWorld);
        Depth = pose.Depth;
        _poseValid = pose.IsValid;
        if (!_poseValid) return false;
        if (_geometryChanged || !pose.Stretch.Near(_builtFor)) Rebuild(owner, pose.Stretch, log);
        if (_shape == null) return false;
        _pose = pose.Rigid;
        _shape.ComputeAABB(out Box, ref _pose, 0);
        return true;
    }

    private void Rebuild(Collider2D owner, Stretch stretch, Log log)
    {
        var report = _geometryChanged && _reportNoArea;
        if (_geometryChanged)
        {
            _geometryChanged = false;
            // Entering physics again counts as a change, as fields may have been set meanwhile; a
            // shape built from the same fields is kept, so a pooled shot taken again (facing either
            // way) builds nothing.
            var fields = owner.Fields;
            if (!fields.Same(_previousBuiltFrom)) _previousShape = null;
            if (!fields.Same(_builtFrom))
            {
                // A circle that only changed its radius keeps its shape object, so one that grows
                // every frame allocates nothing.
                if (_shape != null && stretch.Near(_builtFor) && owner.Resize(_shape, stretch))
                {
                    _builtFrom = fields;
                    return;
                }
                _shape = null;
            }
            else if (_shape != null && stretch.Near(_builtFor)) return;
        }
        if (_previousShape != null && stretch.Near(_previousBuiltFor))
        {
            (_shape, _previousShape) = (_previousShape, _shape);
            (_proxy, _previousProxy) = (_previousProxy, _proxy);
            (_builtFor, _previousBuiltFor) = (_previousBuiltFor, _builtFor);
            (_builtFrom, _previousBuiltFrom) = (_previousBuiltFrom, _builtFrom);
            return;
        }
        _previousShape = _shape;
        _previousProxy = _proxy;
        _previousBuiltFor = _builtFor;
        _previousBuiltFrom = _builtFrom;
        _builtFor = stretch;
        _builtFrom = owner.Fields;
        _shape = owner.CreateShape(stretch);
        if (_shape != null) _proxy = new DistanceProxy(_shape, 0);
        else if (report) log.Warning($"collider {owner} has no area and is left out of physics");
    }

    public bool RayCast(ref RayCastInput input, out RayCastOutput output) => _shape!.RayCast(out output, ref input, ref _pose, 0);

    public bool Contains(AetherVector2 point) => _shape!.TestPoint(ref _pose, ref point);

    /// <summary>Whether the shapes overlap or touch; the boxes are compared first, as most pairs that share a tree node are apart.</summary>
    public bool Overlaps(ColliderEntry other) =>
        BoxesNear(Box, other.Box)
        && CoreDistance(other._proxy, other._pose) <= CoreRadius + other.CoreRadius + TouchDistance;

    // Shapes lie inside their boxes, so boxes further apart than touching on either axis hold shapes that are too.
    private static bool BoxesNear(in AABB a, in AABB b) =>
        b.LowerBound.X - a.UpperBound.X <= TouchDistance && a.LowerBound.X - b.UpperBound.X <= TouchDistance
        && b.LowerBound.Y - a.UpperBound.Y <= TouchDistance && a.LowerBound.Y - b.UpperBound.Y <= TouchDistance;

    /// <summary>Overlap with a circle given as a point proxy placed at <paramref name="centre"/>, with the circle's box.</summary>
    public bool OverlapsCircle(in DistanceProxy point, in AetherTransform centre, float radius, in AABB box) =>
        BoxesNear(Box, box) && CoreDistance(point, centre) <= CoreRadius + radius + TouchDistance;

    private float CoreDistance(in DistanceProxy other, in AetherTransform otherPose)
    {
        var input = new DistanceInput
        {
            ProxyA = _proxy,
            ProxyB = other,
            TransformA = _pose,
            TransformB = otherPose,
            UseRadii = false,
        };
        var cache = default(SimplexCache);
        Distance.ComputeDistance(out var output, out cache, input);
        return output.Distance;
    }
}
