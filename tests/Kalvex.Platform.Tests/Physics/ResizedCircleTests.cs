/*
 * Drives a circle trigger through changing radii beside a fixed barrel whose near side is at x =
 * 2.5, so contact depends on the radius alone. Resize does one change and one physics step, and
 * the tests then read a TriggerHook's counts, the captured log or the bytes allocated.
 */
using Kalvex.Tests;
using System.Numerics;
using Kalvex.Platform.Physics;

namespace Kalvex.Platform.Tests.Physics;

/// <summary>A circle trigger whose radius its owner changes every step, as a growing and shrinking blast does.</summary>
public class ResizedCircleTests
{
    private readonly PhysicsScene _scene = new();

    /// <summary>
    /// ShapeChanged comes after the new radius and before the step, so that the step works with the
    /// new shape.
    /// </summary>
    private void Resize(CircleCollider2D circle, float radius)
    {
        circle.Radius = radius;
        circle.ShapeChanged();
        _scene.Step();
    }

    [Fact]
    public void ContactsFollowTheRadiusAndEmptyingItIsQuiet()
    {
        var lines = _scene.Engine.Log.Capture();
        var blast = _scene.Circle("blast", Vector2.Zero, 0.5f, trigger: true);
        var hook = blast.SceneObject.AddComponent<TriggerHook>();
        _scene.Box("barrel", new Vector2(3, 0), Vector2.One);
        _scene.Step();

        // Against the barrel's side at 2.5, radius 0 and 2 fall short, 2.6 enters, 1 exits, 3
        // enters and 0 exits.
        Resize(blast, 0f);
        Resize(blast, 2f);
        Assert.Equal((0, 0), (hook.Enters, hook.Exits));
        Resize(blast, 2.6f);
        Assert.Equal(1, hook.Enters);
        Resize(blast, 1f);
        Assert.Equal(1, hook.Exits);
        Resize(blast, 3f);
        Resize(blast, 0f);

        Assert.Equal((2, 2), (hook.Enters, hook.Exits));
        Assert.Empty(lines);
    }

    [Fact]
    public void ACircleEnteringPhysicsWithoutAreaIsStillReported()
    {
        var lines = _scene.Engine.Log.Capture();
        _scene.Circle("flat", Vector2.Zero, 0f, trigger: true);
        _scene.Step();
        Assert.Contains(lines, l => l.Contains("has no area"));
    }

    [Fact]
    public void AGrowingCircleAllocatesNothing()
    {
        var blast = _scene.Circle("blast", Vector2.Zero, 0.1f, trigger: true);
        blast.SceneObject.AddComponent<TriggerHook>();
        _scene.Box("barrel", new Vector2(3, 0), Vector2.One);
        // Once round first, so the contact bookkeeping has its room.
        for (var i = 0; i < 100; i++) Resize(blast, 0.2f + i * 0.05f);
        // Shrinking again ends the contact, so the measured growth begins it anew.
        Resize(blast, 0.2f);

        var allocated = Allocations.Fewest(() =>
        {
            for (var i = 0; i < 100; i++) Resize(blast, 0.2f + i * 0.05f);
        });

        Assert.Equal(0, allocated);
        // The last radius is 5.15, which proves the growth really took effect.
        Assert.True(blast.OverlapPoint(new Vector2(4.5f, 0)));
    }
}
