/*
 * Tests that the physics world's own record of colliders keeps up with what scene code does to
 * them. Each test builds a fresh PhysicsScene, switches, moves, reshapes or relayers colliders,
 * then looks from outside in one or both of two ways: by raycast or point query, and by the
 * Colliders list. The Found helpers cast one fixed ray down the line x = 0, so a test that uses
 * them keeps its box over the origin unless a miss is the point. Few tests step physics, so most
 * changes have to show in the very next query.
 */
using System.Numerics;
using Kalvex.Platform.Physics;

namespace Kalvex.Platform.Tests.Physics;

/// <summary>Only enabled colliders on active objects take part in physics.</summary>
public class RegistrationTests
{
    [Theory]
    [InlineData("collider disabled")]
    [InlineData("object deactivated")]
    [InlineData("parent deactivated")]
    [InlineData("object destroyed")]
    [InlineData("collider destroyed")]
    public void SwitchedOffCollidersAreNotFoundAndComeBackWhenSwitchedOn(string how)
    {
        // The box hangs under a parent so that one case can switch it off from above, without
        // touching the box or its object. Found is asserted first, since otherwise a box that was
        // never registered would pass the later checks.
        var scene = new PhysicsScene();
        var parent = scene.Scene.CreateObject("parent");
        var box = scene.Box("box", Vector2.Zero, Vector2.One);
        box.SceneObject.SetParent(parent);
        Assert.True(Found(scene));

        Action switchOn;
        switch (how)
        {
            case "collider disabled": box.Enabled = false; switchOn = () => box.Enabled = true; break;
            case "object deactivated": box.SceneObject.SetActive(false); switchOn = () => box.SceneObject.SetActive(true); break;
            case "parent deactivated": parent.SetActive(false); switchOn = () => parent.SetActive(true); break;
            case "object destroyed": scene.Scene.Destroy(box.SceneObject); switchOn = () => { }; break;
            default: box.Destroy(); switchOn = () => { }; break;
        }
        // Destroying an object takes effect only at the end of a frame, so a step has to pass
        // before the box can be expected gone. No step follows switchOn, so coming back must be
        // immediate.
        scene.Step();

        Assert.False(Found(scene));
        Assert.DoesNotContain(box, scene.Physics.Colliders);
        switchOn();
        // Both destroy cases have an empty switchOn, and their box must stay missing; the other
        // three must be found again.
        var destroyed = how.Contains("destroyed");
        Assert.Equal(!destroyed, Found(scene));
        Assert.Equal(!destroyed, scene.Physics.Colliders.Contains(box));
    }

    [Fact]
    public void ATemplateOutsideAnySceneIsNotInPhysicsButItsCopiesAre()
    {
        var scene = new PhysicsScene();
        // Built with new rather than by the scene, the template belongs to no scene. Its 2x2 box
        // covers the origin, so the ray would hit it if it were registered.
        var template = new SceneObject("template");
        template.AddComponent(new BoxCollider2D { Size = new Vector2(2, 2) });
        Assert.False(Found(scene));

        var copy = scene.Scene.Spawn(template, new Vector3(0, 0, 0));
        Assert.True(Found(scene));
        Assert.Same(copy.GetComponent<BoxCollider2D>(), scene.Physics.Colliders.Single());
        // A disabled collider still answers for its bounds.
        Assert.Equal(new Rect(-1, -1, 2, 2), template.GetComponent<BoxCollider2D>()!.Bounds);
    }

    [Fact]
    public void AMovedColliderThatWasSwitchedOffIsFoundAtItsNewPlace()
    {
        var scene = new PhysicsScene();
        var box = scene.Box("box", Vector2.Zero, Vector2.One);
        Assert.True(Found(scene));
        box.Enabled = false;
        // Moving while disabled is the point: a position remembered from before the switch would
        // still answer at x = 0 and miss at x = 20.
        box.Transform.LocalPosition = new Vector3(20, 0, 0);
        box.Enabled = true;

        Assert.False(Found(scene));
        Assert.True(scene.Physics.Raycast(new Vector2(20, 5), -Vector2.UnitY, 10f, LayerMask.Everything, out _));
    }

    [Fact]
    public void ShapeFieldsSetWhileSwitchedOffAreInForceWhenSwitchedOnAgainFacingEitherWay()
    {
        var scene = new PhysicsScene();
        var box = scene.Box("box", Vector2.Zero, Vector2.One);
        var circle = scene.Circle("circle", new Vector2(10, 0), 0.5f);
        foreach (var facing in new[] { -1f, 1f })
        {
            // Everything is changed between the two switches, so enabling has to read scale, size
            // and offset afresh. Facing -1 makes the box 3 wide with its left side at -1.5; facing
            // 1 makes it 5 wide with its left side at -2.5, which is what the first ray must hit.
            box.Enabled = circle.Enabled = false;
            box.Transform.LocalScale = circle.Transform.LocalScale = new Vector3(facing, 1, 1);
            box.Size = new Vector2(4 + facing, 1);
            circle.Offset = new Vector2(facing, 0);
            box.Enabled = circle.Enabled = true;

            Assert.True(scene.Physics.Raycast(new Vector2(-5, 0), Vector2.UnitX, 5f, LayerMask.Everything, out var hit));
            Assert.Equal(-(4 + facing) / 2, hit.Point.X, 3);
            // The offset is mirrored with the object: it puts the circle at 11 either way.
            Assert.True(scene.Physics.Raycast(new Vector2(11, 5), -Vector2.UnitY, 10f, LayerMask.Everything, out var top));
            Assert.Equal(0.5f, top.Point.Y, 3);
        }
    }

    [Theory]
    [InlineData("left")]
    [InlineData("right")]
    public void TheCollidersLeftOnAnObjectFollowItsMovesAndLayer(string switchedOff)
    {
        // Two colliders share one object, one at offset 0 and one at 4. With the left one off, the
        // right one must go from x = 4 to 14 and from layer 3 to 6, leaving nothing at 4.
        var scene = new PhysicsScene();
        var left = scene.Box("pair", Vector2.Zero, Vector2.One, layer: 3);
        var right = new BoxCollider2D { Offset = new Vector2(4, 0), Size = Vector2.One };
        left.SceneObject.AddComponent(right);
        var (off, kept) = switchedOff == "left" ? (left, right) : (right, left);
        Assert.Same(kept, scene.Physics.OverlapPoint(new Vector2(kept.Offset.X, 0), LayerMask.FromLayer(3)));
        off.Enabled = false;
        var obj = kept.SceneObject;
        obj.Transform.LocalPosition = new Vector3(10, 0, 0);
        obj.Layer = 6;

        var keptX = 10 + kept.Offset.X;
        Assert.Same(kept, scene.Physics.OverlapPoint(new Vector2(keptX, 0), LayerMask.FromLayer(6)));
        Assert.Null(scene.Physics.OverlapPoint(new Vector2(keptX - 10, 0), LayerMask.Everything));
        // This collider was off during both the move and the layer change, so it must pick up both
        // when it returns.
        off.Enabled = true;
        Assert.Same(off, scene.Physics.OverlapPoint(new Vector2(10 + off.Offset.X, 0), LayerMask.FromLayer(6)));
    }

    [Fact]
    public void CollidersAreListedInTheOrderTheyWereEnabled()
    {
        var scene = new PhysicsScene();
        var a = scene.Box("a", Vector2.Zero, Vector2.One);
        var b = scene.Circle("b", Vector2.Zero, 1f);
        var c = scene.Box("c", Vector2.Zero, Vector2.One);
        // Switching off gives up the place in the list and switching on joins at the end, so a
        // moves from first to last.
        a.Enabled = false;
        a.Enabled = true;

        Assert.Equal(new Collider2D[] { b, c, a }, scene.Physics.Colliders);
    }

    [Theory]
    // how the layer changes, and whether the box is then found on layer 6 and on layer 3
    [InlineData("layer changed", true, false)]
    [InlineData("layer changed while disabled", true, false)]
    [InlineData("layer changed and moved", true, false)]
    [InlineData("layer out of range", false, false)]
    [InlineData("layer out of range and back", false, true)]
    public void QueriesFindAColliderOnTheLayerItIsOnNow(string how, bool onSix, bool onThree)
    {
        var scene = new PhysicsScene();
        var box = scene.Box("box", Vector2.Zero, Vector2.One, layer: 3);
        Assert.True(Found(scene, LayerMask.FromLayer(3)));
        var obj = box.SceneObject;

        switch (how)
        {
            case "layer changed": obj.Layer = 6; break;
            case "layer changed while disabled": box.Enabled = false; obj.Layer = 6; box.Enabled = true; break;
            case "layer changed and moved":
                obj.Layer = 6;
                // The move is small enough that the box, now from -0.3 to 0.7, still covers x = 0;
                // a miss could then only come from the layer.
                box.Transform.LocalPosition = new Vector3(0.2f, 0, 0);
                break;
            case "layer out of range": obj.Layer = 40; break;
            default:
                // On layer 40 not even LayerMask.Everything finds the box, yet it must return once
                // the layer is back at 3.
                obj.Layer = 40;
                Assert.False(Found(scene, LayerMask.Everything));
                obj.Layer = 3;
                break;
        }

        Assert.Equal(onSix, Found(scene, LayerMask.FromLayer(6)));
        Assert.Equal(onThree, Found(scene, LayerMask.FromLayer(3)));
        Assert.Equal(onSix || onThree, Found(scene, LayerMask.Everything));
        Assert.Equal(onSix || onThree, scene.Physics.OverlapPoint(Vector2.Zero, LayerMask.Everything) == box);
    }

    [Fact]
    public void CollidersLeaveTheListWhereverTheyStandAndTheRestKeepTheirOrder()
    {
        var scene = new PhysicsScene();
        // The boxes stand 2 apart and are 1 wide, so the point at 2 * i can belong only to box i.
        var boxes = Enumerable.Range(0, 12).Select(i => scene.Box($"box {i}", new Vector2(2 * i, 0), Vector2.One)).ToArray();
        // Enough removals to close the holes on the way; the later ones must still find their own place.
        foreach (var i in new[] { 1, 2, 3, 5, 7, 8, 9, 10 }) boxes[i].Enabled = false;
        // The eight removals leave 0, 4, 6, 11. Box 2 then joins at the end, and taking out 11
        // from the middle leaves 0, 4, 6, 2.
        boxes[2].Enabled = true;
        boxes[11].Enabled = false;

        var left = new[] { 0, 4, 6, 2 };
        Assert.Equal(left.Select(i => boxes[i]), scene.Physics.Colliders);
        for (var i = 0; i < boxes.Length; i++)
            Assert.Equal(left.Contains(i), scene.Physics.OverlapPoint(new Vector2(2 * i, 0), LayerMask.Everything) == boxes[i]);
    }

    private static bool Found(PhysicsScene scene) => Found(scene, LayerMask.Everything);

    /// <summary>
    /// The ray runs from y = 5 to y = -5 at x = 0.
    /// </summary>
    private static bool Found(PhysicsScene scene, LayerMask mask) =>
        scene.Physics.Raycast(new Vector2(0, 5), -Vector2.UnitY, 10f, mask, out _);
}
