/*
 * Checks the queries that find colliders by area: circle and point overlap against exact shapes,
 * and AnyBoundsOverlap against world boxes only. The tests place known shapes through
 * PhysicsScene, run one query or a few, and compare names, counts or a yes/no answer with
 * hand-worked geometry. Many rows sit just on either side of a boundary, because touching counts
 * as overlap. The rest cover the filters on layer, trigger, depth and result buffer, and a
 * collider asked directly about a point.
 */
using System.Numerics;
using Kalvex.Platform.Physics;

namespace Kalvex.Platform.Tests.Physics;

public class OverlapTests
{
    [Theory]
    // circle centre and radius, expected names
    [InlineData(0f, 0f, 0.1f, "box")]
    [InlineData(1.4f, 0f, 0.4f, "box")]       // touches the box's right side at x = 1
    [InlineData(1.4000005f, 0f, 0.4f, "box")] // closer than touching distance
    [InlineData(1.5f, 0f, 0.4f, "")]          // 0.1 short of it
    [InlineData(4f, 2f, 0.6f, "ball")]        // the ball has radius 0.5 at (4, 2.5)
    [InlineData(2.5f, 1f, 2f, "box,ball")]
    // Inside the slope's box but above its surface: only the exact shape counts.
    [InlineData(8.3f, 1.5f, 0.3f, "")]
    [InlineData(9.5f, 0.5f, 0.2f, "slope")]
    public void CircleFindsTheShapesItOverlaps(float x, float y, float radius, string expected)
    {
        var scene = new PhysicsScene();
        scene.Box("box", Vector2.Zero, new Vector2(2, 2));
        scene.Circle("ball", new Vector2(4, 2.5f), 0.5f);
        // The slope's surface runs from (8, 0) to (10, 2), so a point is above it when y is
        // greater than x - 8.
        scene.Polygon("slope", new Vector2(8, 0), new(0, 0), new(2, 0), new(2, 2));

        var results = new Collider2D[8];
        var count = scene.Physics.OverlapCircle(new Vector2(x, y), radius, LayerMask.Everything, results);

        // The buffer's order is not part of the contract tested here, so both sides are sorted by
        // name. Only the first count entries are read; the rest of the buffer was not filled.
        Assert.Equal(Names(expected), results[..count].Select(c => c.Name).Order());
        // The overload without a buffer returns a single collider or null. Where several overlap,
        // any of them is accepted.
        var one = scene.Physics.OverlapCircle(new Vector2(x, y), radius, LayerMask.Everything);
        if (expected.Length == 0) Assert.Null(one);
        else Assert.Contains(one!.Name, Names(expected));
    }

    [Theory]
    // area corners, expected; the box spans -1..1, the slope's box 8..10 by 0..2
    [InlineData(1f, -3f, 3f, 3f, true)]       // touching the box's right side
    [InlineData(1.01f, -3f, 3f, 3f, false)]   // the tree's grown boxes do not count
    [InlineData(-0.5f, -0.5f, 0.5f, 0.5f, true)] // inside it
    [InlineData(8.1f, 1.5f, 8.4f, 1.9f, true)] // above the slope's surface but within its box
    [InlineData(3f, 3f, 7f, 7f, false)]
    public void AnAreaTellsWhetherAnyColliderBoxReachesIt(float minX, float minY, float maxX, float maxY, bool expected)
    {
        var scene = new PhysicsScene();
        scene.Box("box", Vector2.Zero, new Vector2(2, 2));
        scene.Polygon("slope", new Vector2(8, 0), new(0, 0), new(2, 0), new(2, 2));
        // This box and the next lie inside the 3..7 area of the last row, which still expects
        // false: one is outside the mask, and the other is a trigger, which queries skip unless
        // told otherwise.
        scene.Box("other layer", new Vector2(5, 5), Vector2.One, layer: 3);
        scene.Box("trigger", new Vector2(5, 5), Vector2.One, trigger: true);

        var found = scene.Physics.AnyBoundsOverlap(new Vector2(minX, minY), new Vector2(maxX, maxY), LayerMask.FromLayer(0));

        Assert.Equal(expected, found);
    }

    [Theory]
    [InlineData(float.NegativeInfinity, float.PositiveInfinity, "back,middle,front")]
    [InlineData(0.5f, 1.5f, "middle")]
    [InlineData(1f, 2f, "middle,front")]
    [InlineData(-5f, -1f, "")]
    public void DepthRangeFiltersByTheObjectsWorldZ(float minDepth, float maxDepth, string expected)
    {
        var scene = new PhysicsScene();
        // The three boxes coincide in x and y, so only their z can tell them apart. Both ends of
        // the range are included: 1 to 2 finds middle and front.
        scene.Box("back", Vector2.Zero, Vector2.One, z: 0f);
        scene.Box("middle", Vector2.Zero, Vector2.One, z: 1f);
        scene.Box("front", Vector2.Zero, Vector2.One, z: 2f);

        var results = new Collider2D[8];
        var count = scene.Physics.OverlapCircle(Vector2.Zero, 1f, LayerMask.Everything, results, minDepth, maxDepth);

        Assert.Equal(Names(expected), results[..count].Select(c => c.Name).Order());
    }

    [Fact]
    public void MaskTriggersAndBufferSizeLimitTheResults()
    {
        var scene = new PhysicsScene();
        scene.Box("solid", Vector2.Zero, Vector2.One, layer: 2);
        scene.Box("zone", Vector2.Zero, Vector2.One, layer: 2, trigger: true);
        scene.Box("elsewhere", Vector2.Zero, Vector2.One, layer: 4);
        var results = new Collider2D[8];

        // Two boxes share layer 2, but the trigger is left out while QueriesHitTriggers has its
        // default value.
        Assert.Equal(1, scene.Physics.OverlapCircle(Vector2.Zero, 1f, LayerMask.FromLayer(2), results));
        Assert.Equal("solid", results[0].Name);

        scene.Physics.QueriesHitTriggers = true;
        Assert.Equal(2, scene.Physics.OverlapCircle(Vector2.Zero, 1f, LayerMask.FromLayer(2), results));
        Assert.Equal(3, scene.Physics.OverlapCircle(Vector2.Zero, 1f, LayerMask.Everything, results));
        // A full buffer ends the results without an error: three colliders overlap, and the count
        // returned is 1.
        Assert.Equal(1, scene.Physics.OverlapCircle(Vector2.Zero, 1f, LayerMask.Everything, new Collider2D[1]));
        Assert.Null(scene.Physics.OverlapCircle(Vector2.Zero, 1f, LayerMask.FromLayer(7)));
        Assert.NotNull(scene.Physics.OverlapCircle(Vector2.Zero, 1f, LayerMask.Everything));
        // A negative radius finds nothing, even with its centre inside all three boxes.
        Assert.Null(scene.Physics.OverlapCircle(Vector2.Zero, -1f, LayerMask.Everything));
    }

    [Theory]
    [InlineData(0f, 0f, "box")]
    [InlineData(1f, 1f, "box")]      // a corner counts
    [InlineData(1.01f, 0f, null)]
    [InlineData(4f, 0.4f, "ball")]
    [InlineData(4.4f, 0.4f, null)]   // inside the ball's box, outside the ball
    public void PointFindsTheShapeThatContainsIt(float x, float y, string? expected)
    {
        var scene = new PhysicsScene();
        scene.Box("box", Vector2.Zero, new Vector2(2, 2));
        scene.Circle("ball", new Vector2(4, 0), 0.5f);

        // A miss returns null, which the conditional access turns into a null name to match the
        // rows. For (4.4, 0.4) the distance to the ball's centre is about 0.57, more than its
        // radius of 0.5.
        Assert.Equal(expected, scene.Physics.OverlapPoint(new Vector2(x, y), LayerMask.Everything)?.Name);
    }

    [Theory]
    // Each point lies inside the collider's world box; only those inside the shape itself count.
    [InlineData("box", 0.9f, -0.9f, true)]
    [InlineData("box", 1f, 1f, true)]           // the edge counts
    [InlineData("turned box", 0.9f, 0.9f, false)] // a diamond leaves its box's corners empty
    [InlineData("turned box", 0.4f, 0.4f, true)]
    [InlineData("ball", 4.4f, 0.4f, false)]
    [InlineData("ball", 4.3f, 0.3f, true)]
    [InlineData("slope", 8.3f, 1.5f, false)]      // above the slope's surface
    [InlineData("slope", 9.5f, 0.5f, true)]
    [InlineData("scaled slope", 12.5f, 3.5f, false)]
    [InlineData("scaled slope", 13.5f, 1.5f, true)]
    public void AColliderTellsWhetherItsOwnShapeContainsAPoint(string name, float x, float y, bool expected)
    {
        var scene = new PhysicsScene();
        var colliders = new Collider2D[]
        {
            scene.Box("box", Vector2.Zero, new Vector2(2, 2)),
            scene.Box("turned box", Vector2.Zero, new Vector2(1.4142f, 1.4142f), layer: 1),
            scene.Circle("ball", new Vector2(4, 0), 0.5f),
            scene.Polygon("slope", new Vector2(8, 0), new(0, 0), new(2, 0), new(2, 2)),
            scene.Polygon("scaled slope", new Vector2(12, 0), new(0, 0), new(1, 0), new(1, 1)),
        };
        // A square of side 1.4142 turned by 45 degrees becomes a diamond reaching about 1 along
        // each axis. It holds points where |x| + |y| is at most about 1: 0.4 + 0.4 is inside, 0.9
        // + 0.9 is not.
        colliders[1].Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4);
        // Scaled, the surface runs from (12, 0) to (14, 4), so its height is 1 at x = 12.5 and 3
        // at x = 13.5. The first point, at 3.5, is above it; the second, at 1.5, is below.
        colliders[4].Transform.LocalScale = new Vector3(2, 4, 1);
        var collider = colliders.Single(c => c.Name == name);

        // Guards the rows themselves: a point outside the box would give false without showing
        // that the exact shape was tested.
        Assert.True(collider.Bounds.Contains(new Vector2(x, y)), "the point should lie in the collider's box");
        Assert.Equal(expected, collider.OverlapPoint(new Vector2(x, y)));
    }

    [Fact]
    public void ADisabledColliderContainsNothing()
    {
        var scene = new PhysicsScene();
        var box = scene.Box("box", Vector2.Zero, new Vector2(2, 2));
        Assert.True(box.OverlapPoint(Vector2.Zero));
        box.Enabled = false;
        // The same point was inside a moment ago, so only the Enabled flag can have changed the
        // answer.
        Assert.False(box.OverlapPoint(Vector2.Zero));
    }

    /// <summary>
    /// Dropping empty entries makes an empty list mean no names rather than one empty name. Sorting
    /// matches the order in which the tests arrange the results.
    /// </summary>
    private static IEnumerable<string> Names(string list) => list.Split(',', StringSplitOptions.RemoveEmptyEntries).Order();
}
