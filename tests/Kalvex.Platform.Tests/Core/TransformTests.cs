/*
 * Checks how transforms turn local values into world values and back, with small numbers that can
 * be worked out by hand. The tests build objects without an engine or scene, link them with
 * SetParent and compare positions through AssertNear, which allows for float rounding.
 */
using System.Numerics;

namespace Kalvex.Platform.Tests.Core;

public class TransformTests
{
    [Fact]
    public void WorldAndLocalFollowTheParentChain()
    {
        var parent = new SceneObject("p");
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 1);
        var child = new SceneObject("c");
        child.Transform.SetParent(parent.Transform, keepWorld: false);
        child.Transform.LocalPosition = new Vector3(1, 1, 0);

        // Parent position plus scaled local position: 10 + 2 * 1 = 12 and 0 + 2 * 1 = 2.
        AssertNear(new Vector3(12, 2, 0), child.Transform.Position);
        child.Transform.Position = new Vector3(0, 0, 0);
        // Setting the world position solves for the local one: (0 - 10) / 2 = -5.
        AssertNear(new Vector3(-5, 0, 0), child.Transform.LocalPosition);
        AssertNear(new Vector3(1, 1, 0), parent.Transform.InverseTransformPoint(new Vector3(12, 2, 0)));

        // Moving the parent moves the child's cached world pose too.
        parent.Transform.LocalPosition = new Vector3(20, 0, 0);
        // The local position stays at -5, so the world x becomes 20 + 2 * -5 = 10.
        AssertNear(new Vector3(10, 0, 0), child.Transform.Position);
    }

    [Fact]
    public void TurningHalfwayAboutTheVerticalAxisMirrorsX()
    {
        var obj = new SceneObject("o");
        obj.Transform.LocalEulerAngles = new Vector3(0, 180, 0);
        AssertNear(new Vector3(-1, 0, 0), obj.Transform.TransformPoint(Vector3.UnitX));
        AssertNear(new Vector3(0, 180, 0), obj.Transform.LocalEulerAngles);
    }

    [Fact]
    public void ReparentingKeepsTheWorldPose()
    {
        var a = new SceneObject("a");
        a.Transform.LocalPosition = new Vector3(5, 5, 0);
        var b = new SceneObject("b");
        b.Transform.LocalPosition = new Vector3(1, 2, 3);
        // Without keepWorld: false the world pose is kept, so the local position becomes (1 - 5, 2
        // - 5, 3 - 0) = (-4, -3, 3).
        b.Transform.SetParent(a.Transform);
        AssertNear(new Vector3(1, 2, 3), b.Transform.Position);
        AssertNear(new Vector3(-4, -3, 3), b.Transform.LocalPosition);
        Assert.Equal("a/b", b.Transform.Path);
        Assert.Same(b.Transform, a.Transform.Find("b"));
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
