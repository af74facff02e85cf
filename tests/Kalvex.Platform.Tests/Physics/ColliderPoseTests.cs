/*
 * Checks that a collider's ray hits, bounds and outline agree with its object's world transform
 * and with its own shape fields. The tests place colliders through PhysicsScene, change a
 * transform or a field, then compare queries on the physics world with positions worked out by
 * hand. Several query once before the change, so that a shape or pose kept from the first query
 * would show up as a wrong second answer. Changed shape fields are announced with ShapeChanged,
 * while transform changes need no such call. Points and normals are compared through AssertNear,
 * imported statically from RaycastTests.
 */
using System.Numerics;
using Kalvex.Platform.Physics;
using static Kalvex.Platform.Tests.Physics.RaycastTests;

namespace Kalvex.Platform.Tests.Physics;

/// <summary>Colliders follow their object's world matrix: position, z rotation, scale, mirroring and parents.</summary>
public class ColliderPoseTests
{
    /// <summary>A 2 x 1 box whose centre sits 0.5 right of its object's origin: locally x -0.5..1.5, y -0.5..0.5.</summary>
    private static BoxCollider2D OffsetBox(PhysicsScene scene, string pose)
    {
        // The helper has already added the box to the scene, so the offset set next changes a
        // registered collider and has to be followed by ShapeChanged. The "identity" pose matches
        // no case below and leaves the transform as it is.
        var box = scene.Box("box", Vector2.Zero, new Vector2(2, 1));
        box.Offset = new Vector2(0.5f, 0);
        box.ShapeChanged();
        var t = box.Transform;
        switch (pose)
        {
            case "moved": t.LocalPosition = new Vector3(3, 1, 0); break;
            case "turned 90 about z": t.LocalEulerAngles = new Vector3(0, 0, 90); break;
            case "scaled 2 x": t.LocalScale = new Vector3(2, 1, 1); break;
            case "mirrored by scale": t.LocalScale = new Vector3(-1, 1, 1); break;
            case "turned 180 about y": t.LocalEulerAngles = new Vector3(0, 180, 0); break;
            case "child of a scaled parent":
                var parent = scene.Scene.CreateObject("parent");
                parent.Transform.LocalPosition = new Vector3(5, 0, 0);
                parent.Transform.LocalScale = new Vector3(2, 2, 1);
                // With keepWorld false the box's local values stay as they are under the new
                // parent. Its origin then lands at 5 + 1 * 2 = 7, and the local span -0.5..1.5
                // doubles to -1..3, which gives the expected world span 6..10.
                box.SceneObject.SetParent(parent, keepWorld: false);
                t.LocalPosition = new Vector3(1, 0, 0);
                break;
        }
        return box;
    }

    [Theory]
    [InlineData("identity", -0.5f, -0.5f, 1.5f, 0.5f)]
    [InlineData("moved", 2.5f, 0.5f, 4.5f, 1.5f)]
    [InlineData("turned 90 about z", -0.5f, -0.5f, 0.5f, 1.5f)]
    [InlineData("scaled 2 x", -1f, -0.5f, 3f, 0.5f)]
    [InlineData("mirrored by scale", -1.5f, -0.5f, 0.5f, 0.5f)]
    [InlineData("turned 180 about y", -1.5f, -0.5f, 0.5f, 0.5f)]
    [InlineData("child of a scaled parent", 6f, -1f, 10f, 1f)]
    public void RaysAndBoundsFollowTheWorldPose(string pose, float minX, float minY, float maxX, float maxY)
    {
        var scene = new PhysicsScene();
        var box = OffsetBox(scene, pose);

        // Bounds are read before any ray is cast, so they must be right without a query having run
        // first.
        var bounds = box.Bounds;
        AssertNear(new Vector2(minX, minY), bounds.Min);
        AssertNear(new Vector2(maxX, maxY), bounds.Max);

        // Probe each side of the expected box with a ray from outside, through the side's middle.
        var centre = new Vector2((minX + maxX) / 2, (minY + maxY) / 2);
        // The rays start 5 units outside the expected side and are 10 long, so they reach it with
        // room to spare. The expected normal points back towards the ray's origin, which would
        // catch a mirrored box whose corners run the wrong way round.
        AssertSide(scene, box, new Vector2(minX - 5, centre.Y), Vector2.UnitX, new Vector2(minX, centre.Y), -Vector2.UnitX);
        AssertSide(scene, box, new Vector2(maxX + 5, centre.Y), -Vector2.UnitX, new Vector2(maxX, centre.Y), Vector2.UnitX);
        AssertSide(scene, box, new Vector2(centre.X, minY - 5), Vector2.UnitY, new Vector2(centre.X, minY), -Vector2.UnitY);
        AssertSide(scene, box, new Vector2(centre.X, maxY + 5), -Vector2.UnitY, new Vector2(centre.X, maxY), Vector2.UnitY);
    }

    private static void AssertSide(PhysicsScene scene, Collider2D box, Vector2 origin, Vector2 direction, Vector2 point, Vector2 normal)
    {
        Assert.True(scene.Physics.Raycast(origin, direction, 10f, LayerMask.Everything, out var hit), $"no hit from {origin}");
        // Being the only collider in the scene, the box is the only possible hit; the point and
        // normal below carry the real check.
        Assert.Same(box, hit.Collider);
        AssertNear(point, hit.Point);
        AssertNear(normal, hit.Normal);
    }

    [Fact]
    public void ASlopeTurnedAboutTheVerticalAxisFacesTheOtherWay()
    {
        var scene = new PhysicsScene();
        var slope = scene.Polygon("slope", Vector2.Zero, new(0, 0), new(2, 0), new(2, 1));
        slope.Transform.LocalEulerAngles = new Vector3(0, 180, 0);

        // Mirrored, the slope rises to the left: x -2..0, highest at x = -2.
        Assert.True(scene.Physics.Raycast(new Vector2(-1, 5), -Vector2.UnitY, 10f, LayerMask.Everything, out var hit));
        AssertNear(new Vector2(-1, 0.5f), hit.Point);
        // The mirrored surface runs from (0, 0) to (-2, 1), so its upward normal is (1, 2) divided
        // by the square root of 5. Unmirrored, the x part would be negative.
        AssertNear(new Vector2(0.4472136f, 0.8944272f), hit.Normal);
    }

    [Fact]
    public void MovingTheObjectOrItsParentAfterRegistrationMovesTheCollider()
    {
        var scene = new PhysicsScene();
        var parent = scene.Scene.CreateObject("parent");
        var box = scene.Box("box", Vector2.Zero, Vector2.One);
        box.SceneObject.SetParent(parent, keepWorld: false);
        // This first query makes the world take in the collider at its starting pose, so the
        // checks after the move would catch a pose that was kept.
        Assert.True(scene.Physics.Raycast(new Vector2(0, 5), -Vector2.UnitY, 10f, LayerMask.Everything, out _));

        // Position is the world position; the parent still sits at the origin, so the local
        // position becomes (10, 0) too.
        box.Transform.Position = new Vector3(10, 0, 0);
        Assert.False(scene.Physics.Raycast(new Vector2(0, 5), -Vector2.UnitY, 10f, LayerMask.Everything, out _));
        Assert.True(scene.Physics.Raycast(new Vector2(10, 5), -Vector2.UnitY, 10f, LayerMask.Everything, out var hit));
        AssertNear(new Vector2(10, 0.5f), hit.Point);

        // Several moves between queries: only the last pose counts.
        parent.Transform.LocalPosition = new Vector3(0, 3, 0);
        // The box ends at y = 0 + 2 with its top at 2.5. Adding up both moves would put the top at
        // 5.5, and keeping the first would put it at 3.5.
        parent.Transform.LocalPosition = new Vector3(0, 2, 0);
        Assert.True(scene.Physics.Raycast(new Vector2(10, 5), -Vector2.UnitY, 10f, LayerMask.Everything, out hit));
        AssertNear(new Vector2(10, 2.5f), hit.Point);
        AssertNear(new Vector2(10, 2), box.Bounds.Center);
    }

    [Fact]
    public void TurningAboutZKeepsTheShapeAndScalingRebuildsIt()
    {
        var scene = new PhysicsScene();
        var box = scene.Box("box", Vector2.Zero, new Vector2(2, 2));
        box.Transform.LocalEulerAngles = new Vector3(0, 0, 45);
        // A square of side 2 turned by 45 degrees has its corner straight above the centre, at
        // half its diagonal: the square root of 2, about 1.414.
        var corner = MathF.Sqrt(2);

        Assert.True(scene.Physics.Raycast(new Vector2(0, 5), -Vector2.UnitY, 10f, LayerMask.Everything, out var hit));
        AssertNear(new Vector2(0, corner), hit.Point);

        box.Transform.LocalScale = new Vector3(2, 2, 1);
        Assert.True(scene.Physics.Raycast(new Vector2(0, 5), -Vector2.UnitY, 10f, LayerMask.Everything, out hit));
        // Scaling by 2 doubles the half diagonal to about 2.83, with the 45 degree turn still in
        // force.
        AssertNear(new Vector2(0, 2 * corner), hit.Point);
    }

    [Theory]
    [InlineData("size")]
    [InlineData("offset")]
    [InlineData("radius")]
    [InlineData("points")]
    public void ShapeChangedPicksUpNewFields(string field)
    {
        var scene = new PhysicsScene();
        var box = scene.Box("box", Vector2.Zero, Vector2.One);
        var circle = scene.Circle("circle", new Vector2(10, 0), 0.5f);
        var polygon = scene.Polygon("polygon", new Vector2(20, 0), new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0, 0.5f));
        // All three colliders stand in the scene, 10 units apart, and the field under test picks
        // the one that is probed and changed.
        Collider2D collider = field switch { "radius" => circle, "points" => polygon, _ => box };
        var x = collider.Transform.Position.X;
        // A first query builds the shape from the old fields.
        Assert.True(scene.Physics.Raycast(new Vector2(x, 5), -Vector2.UnitY, 10f, LayerMask.Everything, out var hit));
        // The starting shapes share a top at 0.5: half the box's height, the circle's radius and
        // the polygon's apex. One expectation therefore serves all the cases.
        AssertNear(new Vector2(x, 0.5f), hit.Point);

        switch (field)
        {
            // Each change lifts the top to exactly 2: 4 / 2 for the size, 1.5 + 0.5 for the
            // offset, the radius itself, and the new apex of the polygon.
            case "size": box.Size = new Vector2(4, 4); break;
            case "offset": box.Offset = new Vector2(0, 1.5f); break;
            case "radius": circle.Radius = 2f; break;
            default: polygon.Points = new Vector2[] { new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0, 2f) }; break;
        }
        collider.ShapeChanged();

        Assert.True(scene.Physics.Raycast(new Vector2(x, 5), -Vector2.UnitY, 10f, LayerMask.Everything, out hit));
        AssertNear(new Vector2(x, 2), hit.Point);
        // Bounds must follow the new fields as well as the ray query does.
        Assert.Equal(2f, collider.Bounds.YMax, 1e-4f);
    }

    [Theory]
    [InlineData("box without area")]
    [InlineData("circle without radius")]
    [InlineData("polygon of two points")]
    [InlineData("polygon on a line")]
    public void ShapesWithoutAreaAreLoggedAndLeftOut(string which)
    {
        var scene = new PhysicsScene();
        // Capturing starts before the bad collider exists, so a message is caught whether it is
        // written on adding or on the first query.
        var lines = scene.Engine.Log.Capture();
        // The cast gives the switch a common type for its arms. The last polygon has three points,
        // but they lie on one line and enclose nothing.
        _ = which switch
        {
            "box without area" => (Collider2D)scene.Box("bad", Vector2.Zero, new Vector2(0, 1)),
            "circle without radius" => scene.Circle("bad", Vector2.Zero, 0f),
            "polygon of two points" => scene.Polygon("bad", Vector2.Zero, new(0, 0), new(1, 0)),
            _ => scene.Polygon("bad", Vector2.Zero, new(0, 0), new(1, 1), new(2, 2)),
        };
        // It lies below the bad shape on the same downward ray, so the ray can reach it only if
        // the bad shape is left out.
        var good = scene.Box("good", new Vector2(0, -3), Vector2.One);

        Assert.True(scene.Physics.Raycast(new Vector2(0, 5), -Vector2.UnitY, 10f, LayerMask.Everything, out var hit));
        Assert.Same(good, hit.Collider);
        // Three more steps give a message repeated per step the chance to appear; the check below
        // accepts exactly one.
        scene.Step(3);
        Assert.Single(lines, l => l.Contains("bad") && l.Contains("no area"));
    }

    [Fact]
    public void CircleBoundsGrowWithTheLargerScale()
    {
        var scene = new PhysicsScene();
        var circle = scene.Circle("c", new Vector2(1, 1), 0.5f);
        circle.Offset = new Vector2(1, 0);
        circle.Transform.LocalScale = new Vector3(2, 3, 1);

        // Centre at 1 + 1 * 2 = 3, radius 0.5 * 3.
        Assert.Equal(new Rect(1.5f, -0.5f, 3f, 3f), circle.Bounds);
        Assert.True(scene.Physics.Raycast(new Vector2(3, 5), -Vector2.UnitY, 10f, LayerMask.Everything, out var hit));
        // The centre stays at y = 1 and the scaled radius is 1.5, so the top is at 2.5.
        AssertNear(new Vector2(3, 2.5f), hit.Point);
    }

    [Fact]
    public void WorldOutlineFollowsThePose()
    {
        var scene = new PhysicsScene();
        var box = scene.Box("box", new Vector2(10, 0), new Vector2(2, 1));
        box.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        Span<Vector2> points = stackalloc Vector2[8];

        Assert.Equal(4, box.GetWorldOutline(points));
        // A quarter turn takes the local corner (-1, -0.5) to (0.5, -1), and adding the position
        // gives (10.5, -1). The other corners follow counterclockwise, so their order is checked
        // too.
        AssertNear(new Vector2(10.5f, -1), points[0]);
        AssertNear(new Vector2(10.5f, 1), points[1]);
        AssertNear(new Vector2(9.5f, 1), points[2]);
        AssertNear(new Vector2(9.5f, -1), points[3]);

        var circle = scene.Circle("circle", new Vector2(-4, 0), 2f);
        var count = circle.GetWorldOutline(points);
        // A circle has no corners of its own, so the outline takes as many points as the span
        // holds.
        Assert.Equal(8, count);
        foreach (var p in points[..count]) Assert.Equal(2f, Vector2.Distance(new Vector2(-4, 0), p), 1e-4f);
    }
}
