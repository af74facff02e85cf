/*
 * Checks the line segments that ColliderDebugDrawing sends to a draw context for the colliders of
 * a physics world. The tests build a PhysicsScene, draw it into a RecordingDrawContext and read
 * the recorded calls back by index, so the expected values rely on colliders being drawn in the
 * order they were added. They cover exact outlines and colours, a polygon of 40 points, and
 * repeated drawing without allocation.
 */
using Kalvex.Tests;
using System.Numerics;
using Kalvex.Platform.Physics;
using Kalvex.Platform.Rendering;

namespace Kalvex.Platform.Tests.Physics;

public class ColliderDebugDrawingTests
{
    private const float Pixel = 0.05f;

    [Fact]
    public void EachColliderInTheWorldIsAClosedOutlineOnePixelWideTriggersInTheirOwnColour()
    {
        var scene = new PhysicsScene();
        scene.Box("solid", new Vector2(2, 1), new Vector2(2, 1));
        scene.Circle("zone", new Vector2(-3, 0), 0.5f, trigger: true);
        scene.Polygon("slope", new Vector2(0, -2), new(0, 0), new(3, 0), new(3, 1));
        scene.Box("disabled", new Vector2(20, 0), Vector2.One).Enabled = false;
        scene.Box("inactive", new Vector2(30, 0), Vector2.One).SceneObject.SetActive(false);
        var context = new RecordingDrawContext();

        new ColliderDebugDrawing(scene.Physics).DrawDebug(context, Pixel);

        var lines = context.Calls;
        Assert.All(lines, call => Assert.Equal((DrawKind.Line, Pixel), (call.Kind, call.Width)));
        // Four box sides, 24 circle segments and three slope edges make 31 lines. The disabled box
        // and the one on an inactive object would raise the count if they were drawn.
        Assert.Equal(4 + 24 + 3, lines.Count);
        Assert.Equal(
            new[] { (new Vector2(1, 0.5f), new Vector2(3, 0.5f)), (new(3, 0.5f), new(3, 1.5f)), (new(3, 1.5f), new(1, 1.5f)), (new(1, 1.5f), new(1, 0.5f)) },
            Segments(lines, 0, 4));
        Assert.All(Segments(lines, 4, 24), s => Assert.Equal(0.5f, Vector2.Distance(s.From, new Vector2(-3, 0)), 4));
        Assert.Equal(
            new[] { (new Vector2(0, -2), new Vector2(3, -2)), (new(3, -2), new(3, -1)), (new(3, -1), new(0, -2)) },
            Segments(lines, 28, 3));
        for (var i = 0; i < lines.Count; i++)
        {
            // Indices 4 to 27 belong to the circle, the one trigger here; the box's lines come
            // before it and the slope's after.
            var trigger = i >= 4 && i < 28;
            Assert.Equal(trigger ? ColliderDebugDrawing.TriggerColor : ColliderDebugDrawing.SolidColor, lines[i].Color);
        }
        Assert.NotEqual(ColliderDebugDrawing.SolidColor, ColliderDebugDrawing.TriggerColor);
    }

    [Fact]
    public void PolygonWithMorePointsThanTheBufferIsDrawnWhole()
    {
        var scene = new PhysicsScene();
        var points = new Vector2[40];
        for (var i = 0; i < points.Length; i++) points[i] = new Vector2(MathF.Cos(MathF.Tau * i / points.Length), MathF.Sin(MathF.Tau * i / points.Length));
        scene.Polygon("round", Vector2.Zero, points);
        var context = new RecordingDrawContext();

        new ColliderDebugDrawing(scene.Physics).DrawDebug(context, Pixel);

        Assert.Equal(40, context.Calls.Count);
        // The closing segment runs from point 39 back to point 0, so an outline cut into pieces
        // that each close on themselves would fail here.
        Assert.Equal(points[39], context.Calls[39].From);
        Assert.Equal(points[0], context.Calls[39].To);
    }

    [Fact]
    public void DrawingAllocatesNothingOnceWarm()
    {
        var scene = new PhysicsScene();
        for (var x = 0; x < 20; x++) scene.Box($"tile {x}", new Vector2(x, 0), Vector2.One);
        scene.Circle("zone", new Vector2(5, 2), 1f, trigger: true);
        scene.Polygon("slope", new Vector2(21, 0), new(0, 0), new(2, 0), new(2, 1));
        var drawing = new ColliderDebugDrawing(scene.Physics);
        var context = new RecordingDrawContext();
        // One pass outside the measured block takes the first-use allocations, so that they don't
        // count below.
        drawing.DrawDebug(context, Pixel);

        Assert.Equal(0, Allocations.Fewest(() =>
        {
            for (var i = 0; i < 100; i++)
            {
                // Without this the recorded calls would pile up over the 100 rounds, and storing
                // them could itself allocate.
                context.Clear();
                drawing.DrawDebug(context, Pixel);
            }
        }));
    }

    private static (Vector2 From, Vector2 To)[] Segments(IReadOnlyList<DrawCall> calls, int start, int count)
    {
        var segments = new (Vector2, Vector2)[count];
        for (var i = 0; i < count; i++) segments[i] = (calls[start + i].From, calls[start + i].To);
        return segments;
    }
}
