/*
 * Checks Raycast, which reports the nearest hit, and RaycastAll, which fills a buffer in order of
 * distance. The tests build a small PhysicsScene, cast along simple lines and compare collider,
 * point, normal, distance and fraction with values worked out by hand. Further tests cover layer
 * masks, triggers, rays that start inside a shape and rays that are not usable at all. A miss is
 * recognised by a null collider in the hit as well as by the returned false. AssertNear also
 * serves the pose tests.
 */
using System.Numerics;
using Kalvex.Platform.Physics;

namespace Kalvex.Platform.Tests.Physics;

public class RaycastTests
{
    private const float Tolerance = 1e-4f;

    [Theory]
    // shape, ray origin, direction, distance, expected point, normal, distance
    [InlineData("box", -5f, 0f, 1f, 0f, 10f, -1f, 0f, -1f, 0f, 4f)]
    [InlineData("box", 0.5f, 5f, 0f, -2f, 10f, 0.5f, 1f, 0f, 1f, 4f)]
    [InlineData("box", -5f, 0f, 1f, 0f, float.PositiveInfinity, -1f, 0f, -1f, 0f, 4f)]
    [InlineData("circle", 0f, 5f, 0f, -1f, 10f, 0f, 1f, 0f, 1f, 4f)]
    [InlineData("circle", -5f, 0f, 1f, 0f, 10f, -1f, 0f, -1f, 0f, 4f)]
    // A slope rising to the right: the ray meets the surface at its height, the normal leans left.
    [InlineData("slope", 1f, 5f, 0f, -1f, 10f, 1f, 0.5f, -0.4472136f, 0.8944272f, 4.5f)]
    [InlineData("slope", 3f, 0.5f, -1f, 0f, 10f, 2f, 0.5f, 1f, 0f, 1f)]
    public void RayMeetsTheShapeSurface(string shape, float ox, float oy, float dx, float dy, float distance,
        float px, float py, float nx, float ny, float expectedDistance)
    {
        // Each row gets a scene with one shape, so the expected values follow from that shape
        // alone. The slope's surface is y = x / 2: the ray down at x = 1 meets it at 0.5, after
        // 4.5 units, with normal (-1, 2) divided by the square root of 5.
        var scene = new PhysicsScene();
        Collider2D target = shape switch
        {
            "box" => scene.Box("target", Vector2.Zero, new Vector2(2, 2)),
            "circle" => scene.Circle("target", Vector2.Zero, 1f),
            _ => scene.Polygon("target", Vector2.Zero, new(0, 0), new(2, 0), new(2, 1)),
        };

        Assert.True(scene.Physics.Raycast(new(ox, oy), new(dx, dy), distance, LayerMask.Everything, out var hit));

        Assert.Same(target, hit.Collider);
        AssertNear(new Vector2(px, py), hit.Point);
        AssertNear(new Vector2(nx, ny), hit.Normal);
        Assert.Equal(expectedDistance, hit.Distance, Tolerance);
        // Fraction is the part of the ray's length used up, such as 4 / 10 = 0.4. The row with an
        // endless ray checks the distance only.
        if (float.IsFinite(distance)) Assert.Equal(expectedDistance / distance, hit.Fraction, Tolerance);
    }

    [Fact]
    public void RayMissesAShapeOutOfReach()
    {
        var scene = new PhysicsScene();
        scene.Box("target", new Vector2(10, 0), Vector2.One);

        // The box's near side is at 9.5, half a unit beyond the end of the ray.
        Assert.False(scene.Physics.Raycast(Vector2.Zero, Vector2.UnitX, 9f, LayerMask.Everything, out var hit));
        Assert.Null(hit.Collider);
        // This ray is long enough to reach the box but points away from it, so a box behind the
        // origin must not count.
        Assert.False(scene.Physics.Raycast(Vector2.Zero, -Vector2.UnitX, 100f, LayerMask.Everything, out _));
    }

    [Fact]
    public void NearestOfSeveralIsReportedAndAllComeSortedByDistance()
    {
        var scene = new PhysicsScene();
        // Registered far to near, so neither order of creation nor of the tree decides.
        var far = scene.Box("far", new Vector2(9, 0), Vector2.One);
        var middle = scene.Circle("middle", new Vector2(6, 0), 0.5f);
        var near = scene.Box("near", new Vector2(3, 0), Vector2.One);

        // The near sides lie half a unit before the centres, at 2.5, 5.5 and 8.5.
        Assert.True(scene.Physics.Raycast(Vector2.Zero, Vector2.UnitX, 20f, LayerMask.Everything, out var hit));
        Assert.Same(near, hit.Collider);
        Assert.Equal(2.5f, hit.Distance, Tolerance);

        var all = new RaycastHit2D[4];
        Assert.Equal(3, scene.Physics.RaycastAll(Vector2.Zero, Vector2.UnitX, 20f, LayerMask.Everything, all));
        Assert.Equal(new Collider2D?[] { near, middle, far }, all[..3].Select(h => h.Collider));
        Assert.Equal(new[] { 2.5f, 5.5f, 8.5f }, all[..3].Select(h => MathF.Round(h.Distance, 3)));

        var two = new RaycastHit2D[2];
        // With room for two, the nearest two must be kept, not the first two found. The far box
        // was added first, so a buffer that simply filled up could hold it.
        Assert.Equal(2, scene.Physics.RaycastAll(Vector2.Zero, Vector2.UnitX, 20f, LayerMask.Everything, two));
        Assert.Equal(new Collider2D?[] { near, middle }, two.Select(h => h.Collider));
    }

    [Theory]
    [InlineData(1 << 3, "solid")]
    [InlineData((1 << 3) | (1 << 5), "other")]
    [InlineData(1 << 5, "other")]
    [InlineData(1 << 7, null)]
    public void MaskChoosesTheLayersThatCount(int mask, string? expected)
    {
        var scene = new PhysicsScene();
        scene.Box("other", new Vector2(2, 0), Vector2.One, layer: 5);
        scene.Box("solid", new Vector2(4, 0), Vector2.One, layer: 3);

        // The return value is left unread because the last row expects a miss; the null collider
        // then yields the null name. The box "other" is nearer, so "solid" is reported only when
        // the mask leaves layer 5 out.
        scene.Physics.Raycast(Vector2.Zero, Vector2.UnitX, 10f, new LayerMask(mask), out var hit);

        Assert.Equal(expected, hit.Collider?.Name);
    }

    [Theory]
    // layers of the near, middle and far boxes: each layer has a tree of its own, searched in turn
    [InlineData(3, 5, 7)]
    [InlineData(7, 5, 3)]
    [InlineData(5, 3, 5)]
    [InlineData(4, 4, 4)]
    public void NearestAndSortedHitsDoNotDependOnTheLayersTheyAreOn(int nearLayer, int middleLayer, int farLayer)
    {
        var scene = new PhysicsScene();
        // The boxes are added far, near, middle, so the order of adding matches neither the order
        // of distance nor its reverse.
        var far = scene.Box("far", new Vector2(9, 0), Vector2.One, layer: farLayer);
        var near = scene.Box("near", new Vector2(3, 0), Vector2.One, layer: nearLayer);
        var middle = scene.Box("middle", new Vector2(6, 0), Vector2.One, layer: middleLayer);
        // Rows that repeat a layer set the same bit twice, which leaves it set once.
        var mask = new LayerMask((1 << nearLayer) | (1 << middleLayer) | (1 << farLayer));

        Assert.True(scene.Physics.Raycast(Vector2.Zero, Vector2.UnitX, 20f, mask, out var hit));
        Assert.Same(near, hit.Collider);
        var two = new RaycastHit2D[2];
        Assert.Equal(2, scene.Physics.RaycastAll(Vector2.Zero, Vector2.UnitX, 20f, mask, two));
        Assert.Equal(new Collider2D?[] { near, middle }, two.Select(h => h.Collider));

        // A ray from inside the far box reports that box, whatever layer holds the boxes ahead of it.
        Assert.True(scene.Physics.Raycast(new Vector2(9, 0), -Vector2.UnitX, 20f, mask, out hit));
        // The ray starts at the far box's centre, so that box is hit at distance 0, while the
        // middle box's side is 2.5 away. Any layer searched before or after must not replace it.
        Assert.Same(far, hit.Collider);
        Assert.Equal(0f, hit.Distance);
    }

    [Theory]
    [InlineData(false, "wall")]
    [InlineData(true, "zone")]
    public void TriggersCountOnlyWhenQueriesHitTriggers(bool hitTriggers, string expected)
    {
        var scene = new PhysicsScene();
        scene.Box("zone", new Vector2(2, 0), Vector2.One, trigger: true);
        scene.Box("wall", new Vector2(4, 0), Vector2.One);
        // The trigger stands in front of the wall, so the nearest hit alone shows whether triggers
        // count.
        scene.Physics.QueriesHitTriggers = hitTriggers;

        Assert.True(scene.Physics.Raycast(Vector2.Zero, Vector2.UnitX, 10f, LayerMask.Everything, out var hit));
        Assert.Equal(expected, hit.Collider!.Name);
        var all = new RaycastHit2D[4];
        Assert.Equal(hitTriggers ? 2 : 1, scene.Physics.RaycastAll(Vector2.Zero, Vector2.UnitX, 10f, LayerMask.Everything, all));
    }

    [Theory]
    [InlineData("box")]
    [InlineData("circle")]
    [InlineData("slope")]
    public void RayStartingInsideIsAHitAtTheOriginWhenQueriesStartInColliders(string shape)
    {
        var scene = new PhysicsScene();
        Collider2D inside = shape switch
        {
            "box" => scene.Box("inside", Vector2.Zero, new Vector2(2, 2)),
            "circle" => scene.Circle("inside", Vector2.Zero, 1f),
            _ => scene.Polygon("inside", new Vector2(-1, -1), new(0, 0), new(2, 0), new(2, 2)),
        };
        var beyond = scene.Box("beyond", new Vector2(5, 0), new Vector2(2, 2));
        var origin = new Vector2(0.2f, -0.1f);
        var direction = new Vector2(3, 4);

        Assert.True(scene.Physics.Raycast(origin, direction, 10f, LayerMask.Everything, out var hit));
        Assert.Same(inside, hit.Collider);
        Assert.Equal(origin, hit.Point);
        Assert.Equal(0f, hit.Distance);
        Assert.Equal(0f, hit.Fraction);
        AssertNear(new Vector2(-0.6f, -0.8f), hit.Normal);

        scene.Physics.QueriesStartInColliders = false;
        Assert.True(scene.Physics.Raycast(origin, Vector2.UnitX, 10f, LayerMask.Everything, out hit));
        Assert.Same(beyond, hit.Collider);
        Assert.Equal(3.8f, hit.Distance, Tolerance);
    }

    [Theory]
    [InlineData(0f, 0f, 5f)]
    [InlineData(1f, 0f, 0f)]
    [InlineData(1f, 0f, -3f)]
    [InlineData(float.NaN, 0f, 5f)]
    [InlineData(1f, 0f, float.NaN)]
    public void DegenerateRaysHitNothing(float dx, float dy, float distance)
    {
        var scene = new PhysicsScene();
        // The origin is inside a box and another lies ahead: neither may be reported.
        scene.Box("around", Vector2.Zero, new Vector2(2, 2));
        scene.Box("ahead", new Vector2(3, 0), Vector2.One);

        Assert.False(scene.Physics.Raycast(Vector2.Zero, new(dx, dy), distance, LayerMask.Everything, out var hit));
        Assert.Null(hit.Collider);
        Assert.Equal(0, scene.Physics.RaycastAll(Vector2.Zero, new(dx, dy), distance, LayerMask.Everything, new RaycastHit2D[4]));
    }

    [Fact]
    public void DirectionLengthDoesNotScaleTheRay()
    {
        var scene = new PhysicsScene();
        scene.Box("target", new Vector2(5, 0), Vector2.One);

        Assert.False(scene.Physics.Raycast(Vector2.Zero, new Vector2(10, 0), 4f, LayerMask.Everything, out _));
        Assert.True(scene.Physics.Raycast(Vector2.Zero, new Vector2(10, 0), 5f, LayerMask.Everything, out var hit));
        Assert.Equal(4.5f, hit.Distance, Tolerance);
    }

    internal static void AssertNear(Vector2 expected, Vector2 actual, float tolerance = Tolerance) =>
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
