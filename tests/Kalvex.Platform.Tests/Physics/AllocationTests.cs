/*
 * Checks that physics work allocates no memory once it has warmed up. Each test builds a small
 * scene, runs its work a few times unmeasured so that buffers and cached shapes exist, then
 * requires the same work to measure zero bytes. Other assertions make sure that the work really
 * happened, since a scene in which nothing touches would pass too easily.
 */
using Kalvex.Tests;
using System.Numerics;
using Kalvex.Platform.Physics;

namespace Kalvex.Platform.Tests.Physics;

public class AllocationTests
{
    [Fact]
    public void QueriesMovesAndStepsAllocateNothingOnceWarm()
    {
        var scene = new PhysicsScene();
        // Rows of tiles at heights 0, 3, 6 and 9 leave a corridor between the lowest two, where
        // the body moves at 1.5 without touching them.
        for (var x = 0; x < 40; x++)
            for (var y = 0; y < 10; y += 3)
                scene.Box($"tile {x},{y}", new Vector2(x, y), Vector2.One);
        scene.Polygon("slope", new Vector2(41, 0), new(0, 0), new(3, 0), new(3, 1));
        var zone = scene.Box("zone", new Vector2(20, 1.5f), new Vector2(4, 1), trigger: true);
        zone.SceneObject.AddComponent<TriggerHook>();
        var body = scene.Circle("body", new Vector2(0, 1.5f), 0.4f);
        var hook = body.SceneObject.AddComponent<TriggerHook>();
        // The result arrays are created once and passed in, so the queries have no reason to
        // create their own.
        var hits = new RaycastHit2D[8];
        var found = new Collider2D[8];
        var physics = scene.Physics;

        void Work(int i)
        {
            // The body sweeps along the corridor, through the zone and back.
            body.Transform.LocalPosition = new Vector3(i % 40, 1.5f, 0);
            var p = new Vector2(i % 40, 1.5f);
            physics.Raycast(p, -Vector2.UnitY, 5f, LayerMask.Everything, out _);
            physics.Raycast(p, Vector2.UnitX, 50f, LayerMask.Everything, out _);
            physics.RaycastAll(p, new Vector2(1, -0.2f), 50f, LayerMask.Everything, hits);
            physics.OverlapCircle(p, 1f, LayerMask.Everything, found, -1f, 1f);
            physics.OverlapCircle(p, 1f, LayerMask.Everything);
            physics.OverlapPoint(p - Vector2.UnitY * 1.5f, LayerMask.Everything);
            physics.Step();
        }

        // 200 steps are five full sweeps of 40 positions, enough for the body to enter and leave
        // the zone before measuring starts.
        for (var i = 0; i < 200; i++) Work(i);
        var allocated = Allocations.Fewest(() =>
        {
            for (var i = 0; i < 2000; i++) Work(i);
        });

        Assert.True(hook.Enters > 0 && hook.Exits > 0, "the body never crossed the zone");
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void ABodyTurningRoundAndRoundAllocatesNothingAfterItsFirstTurn()
    {
        var scene = new PhysicsScene();
        var body = scene.Box("body", new Vector2(0, 0), new Vector2(0.8f, 1));
        var physics = scene.Physics;
        void Turn(float facing)
        {
            body.Transform.LocalScale = new Vector3(facing, 1, 1);
            physics.Step();
        }
        // Visits both facings once. The measured loop then starts with 1, so each turn is a real
        // change and none repeats the facing before it.
        Turn(1);
        Turn(-1);

        var allocated = Allocations.Fewest(() =>
        {
            for (var i = 0; i < 100; i++) Turn(i % 2 == 0 ? 1 : -1);
        });

        Assert.Equal(0, allocated);
        // The swapped shape is the one for the current facing: a ray still finds the box where it is.
        Assert.True(physics.Raycast(new Vector2(-2, 0), Vector2.UnitX, 5f, LayerMask.Everything, out var hit));
        // The last turn faces -1, and the box is 0.8 wide around 0, so a ray from the left meets
        // its edge at -0.4.
        Assert.Equal(-0.4f, hit.Point.X, 3);
    }

    [Fact]
    public void AShotTakenFromAPoolAgainFacingEitherWayAllocatesNothing()
    {
        var scene = new PhysicsScene();
        var shot = scene.Circle("shot", Vector2.Zero, 0.2f, trigger: true);
        // Whole frames, as the game runs them: they also close the holes the switching leaves in the engine's lists.
        void FireAgain(float facing)
        {
            // The scale changes while the collider is disabled, as for a pooled object, so
            // enabling it has to pick up the new facing.
            shot.Enabled = false;
            shot.Transform.LocalScale = new Vector3(facing, 1, 1);
            shot.Enabled = true;
            scene.Engine.Frame(1 / 60f);
        }
        // Warms up both facings and ends on 1, so the loop's first shot, at -1, already switches.
        FireAgain(-1);
        FireAgain(1);

        var allocated = Allocations.Fewest(() =>
        {
            for (var i = 0; i < 100; i++) FireAgain(i % 2 == 0 ? -1 : 1);
        });

        Assert.Equal(0, allocated);
    }
}
