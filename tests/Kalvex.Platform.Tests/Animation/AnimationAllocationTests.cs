/*
 * Checks that a warmed-up animator runs its frames without allocating managed memory. The
 * controller is built to reach many paths at once: sprite frames, curves, flags, events, timed
 * transitions and an any-state transition. The local Run fires triggers in a fixed pattern, steps
 * the engine and queries the animator, first to warm up and then under measurement. The checks
 * after that prove the measured frames did real work.
 */
using Kalvex.Tests;
using System.Numerics;
using Kalvex.Platform.Animation;
using Kalvex.Platform.Rendering;

namespace Kalvex.Platform.Tests.Animation;

public class AnimationAllocationTests
{
    /// <summary>
    /// Receives the clips' "Tick" events, which are matched by method name. It only adds to a
    /// number, so it puts no allocation of its own into the measurement.
    /// </summary>
    public sealed class Counter : Component
    {
        public float Total;
        public void Tick(float amount) => Total += amount;
    }

    [Fact]
    public void AnimatedFramesWithTransitionsAndEventsAllocateNothingOnceWarm()
    {
        var sheet = new Texture2D(2, 1);
        Sprite?[] frames = [new Sprite(sheet, new RectInt(0, 0, 1, 1), new Vector2(0.5f), 16), new Sprite(sheet, new RectInt(1, 0, 1, 1), new Vector2(0.5f), 16)];
        var idle = new AnimationClip("Idle", 0.5f, loop: true);
        idle.AddSprites("Body", frames, 4);
        idle.AddCurve("Body", AnimatedProperty.ColorA, AnimationCurve.Straight((0, 1), (0.5f, 0.2f)));
        idle.AddEvent(0.25f, "Tick", 1f);
        var walk = new AnimationClip("Walk", 0.4f, loop: true);
        walk.AddCurve("", AnimatedProperty.PositionX, AnimationCurve.EaseInOut(0, 0, 0.4f, 1));
        walk.AddCurve("Body", AnimatedProperty.Enabled, AnimationCurve.Straight((0, 1), (0.2f, 0)));
        walk.AddEvent(0f, "Tick", 2f);
        var controller = new AnimatorController("Hero");
        var layer = controller.AddLayer("BaseLayer");
        var idleState = layer.AddState("Idle", idle);
        var walkState = layer.AddState("Walk", walk, 1.5f);
        idleState.AddTransition(walkState).OnTrigger("Walk").WithDuration(0.1f);
        walkState.AddTransition(idleState).OnTrigger("Stop").WithExitTime(0.5f).WithDuration(0.1f);
        layer.AddAnyStateTransition(idleState).OnTrigger("Reset");

        var rig = new AnimatorRig(controller);
        var counter = rig.Object.AddComponent<Counter>();
        rig.Engine.Scene.CreateObject("Body", rig.Object).AddComponent<SpriteRenderer>();
        var animator = rig.Animator;

        void Run(int count)
        {
            for (var i = 0; i < count; i++)
            {
                // Walk and Stop alternate every ten frames and Reset cuts in every 97, so
                // transitions keep starting at differing points. The count restarts at 0 in each
                // call, which gives every measured run the same triggers.
                if (i % 20 == 0) animator.SetTrigger("Walk");
                if (i % 20 == 10) animator.SetTrigger("Stop");
                if (i % 97 == 0) animator.SetTrigger("Reset");
                rig.Engine.Frame(1f / 60f);
                // The results are dropped on purpose: the two queries are here so that their own
                // allocations would be counted too.
                animator.IsInState(0, "BaseLayer.Walk");
                animator.GetNormalizedTime(0);
            }
        }

        Run(200);
        Assert.Equal(0, Allocations.Fewest(() => Run(2000)));
        Assert.True(counter.Total > 100, "the events did not fire");
        // An unknown child or event receiver would have been logged, so an empty log shows that
        // all curves and events found their targets.
        Assert.Empty(rig.Log);
    }
}
