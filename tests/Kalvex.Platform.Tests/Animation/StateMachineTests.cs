/*
 * Drives an Animator through AnimatorRig and checks how states, triggers, transitions and time
 * work together. A test builds a controller, hands it to a rig, sets triggers or calls Play, and
 * then lets Run advance a number of frames before it queries the animator. Frames last 0.25 s and
 * the rig's clips 1 s, so four frames at normal speed are one pass and the expected times are
 * multiples of 0.25. The rig's helper makes a single layer named "Base" and starts in the first
 * state named, unless a test sets DefaultState.
 */
using Kalvex.Platform.Animation;

namespace Kalvex.Platform.Tests.Animation;

public class StateMachineTests
{
    [Fact]
    public void StartsInTheDefaultStateBeforeTheFirstFrame()
    {
        var (controller, layer) = AnimatorRig.Controller("Idle", "Walk");
        // Replaces the default, which would be Idle as the first name given. It is set before the
        // rig receives the controller, and no frame runs before the queries below.
        layer.DefaultState = layer.FindState("Walk");
        var rig = new AnimatorRig(controller);

        Assert.True(rig.Animator.IsInState(0, "Walk"));
        Assert.True(rig.Animator.IsInState(0, "Base.Walk"));
        Assert.False(rig.Animator.IsInState(0, "Idle"));
        // A qualified name must match the layer as well as the state, so the right state under a
        // wrong layer name is a miss.
        Assert.False(rig.Animator.IsInState(0, "Other.Walk"));
        Assert.Equal("Walk", rig.Animator.GetCurrentStateName(0));
        Assert.Equal(1, rig.Animator.LayerCount);
    }

    [Fact]
    public void WithoutControllerOrLayerTheQueriesAnswerEmpty()
    {
        var rig = new AnimatorRig();
        Assert.Equal(0, rig.Animator.LayerCount);
        Assert.Equal("", rig.Animator.GetCurrentStateName(0));
        Assert.False(rig.Animator.IsInState(0, "Idle"));
        Assert.False(rig.Animator.IsInTransition(0));

        // A controller assigned later takes effect at once: Idle is reported without a frame in
        // between. Layer 1 doesn't exist and still answers with an empty name.
        rig.Animator.Controller = AnimatorRig.Controller("Idle").Controller;
        Assert.Equal("", rig.Animator.GetCurrentStateName(1));
        Assert.Equal("Idle", rig.Animator.GetCurrentStateName(0));
    }

    [Fact]
    public void ATriggerStaysSetUntilATransitionConsumesIt()
    {
        var (controller, layer) = AnimatorRig.Controller("Idle", "Walk", "Jump");
        // Only Walk has a way out on "Jump", so the trigger set while in Idle finds no taker there
        // and has to wait.
        layer.FindState("Walk")!.AddTransition(layer.FindState("Jump")!).OnTrigger("Jump");
        layer.FindState("Idle")!.AddTransition(layer.FindState("Walk")!).OnTrigger("Walk");
        var rig = new AnimatorRig(controller);

        rig.Animator.SetTrigger("Jump");
        rig.Run(3);
        Assert.True(rig.Animator.IsInState(0, "Idle"));
        Assert.True(rig.Animator.GetTrigger("Jump"));

        rig.Animator.SetTrigger("Walk");
        rig.Run(1);
        Assert.True(rig.Animator.IsInState(0, "Walk"));
        Assert.False(rig.Animator.GetTrigger("Walk"));
        // Taking a transition clears the trigger it used and leaves the others set.
        Assert.True(rig.Animator.GetTrigger("Jump"));

        // The waiting "Jump" fires on the next frame, without being set again. Idle to Walk to
        // Jump takes two frames, as a layer makes one move per frame here.
        rig.Run(1);
        Assert.True(rig.Animator.IsInState(0, "Jump"));
        Assert.False(rig.Animator.GetTrigger("Jump"));
    }

    [Fact]
    public void AResetTriggerStartsNothing()
    {
        var (controller, layer) = AnimatorRig.Controller("Idle", "Walk");
        layer.FindState("Idle")!.AddTransition(layer.FindState("Walk")!).OnTrigger("Walk");
        var rig = new AnimatorRig(controller);

        rig.Animator.SetTrigger("Walk");
        rig.Animator.ResetTrigger("Walk");
        rig.Run(2);
        Assert.True(rig.Animator.IsInState(0, "Idle"));
        Assert.False(rig.Animator.GetTrigger("Walk"));
    }

    // Frames of 0.25 s through a clip of 1 s; the transition needs "Go" and the exit time.
    [Theory]
    [InlineData(false, 0.5f, 0, 2)]   // reached at 0.5
    [InlineData(false, 0.5f, 3, 4)]   // a clip that plays once stays past its exit time
    [InlineData(false, 1f, 0, 4)]     // at the end
    [InlineData(true, 0.5f, 0, 2)]
    [InlineData(true, 0.5f, 3, 6)]    // missed at 0.5, next chance at 1.5
    [InlineData(true, 1.25f, 0, 5)]   // first at 1.25 ...
    [InlineData(true, 1.25f, 6, 9)]   // ... then at the fraction of each later loop: 2.25
    [InlineData(true, 0f, 0, 1)]      // the start of the state counts
    [InlineData(true, 0f, 1, 4)]      // then each restart of the loop
    public void ExitTimeIsReachedOncePerLoopOrOnceAndForAll(bool loops, float exitTime, int triggerAfterFrames, int expectedFrame)
    {
        var (controller, layer) = AnimatorRig.Controller(loops, "Idle", "Next");
        // Both conditions must hold in the same frame. A frame covers the span of time it passes,
        // so exit time 0 still counts in the first frame, although the clip then stands at 0.25.
        layer.FindState("Idle")!.AddTransition(layer.FindState("Next")!).OnTrigger("Go").WithExitTime(exitTime);
        var rig = new AnimatorRig(controller);

        // Zero frames leave the animator at the very start, with the trigger set before its first
        // frame. With 6 frames the clip stands at 1.5, so exit time 1.25 is next met at 2.25,
        // three frames later.
        rig.Run(triggerAfterFrames);
        rig.Animator.SetTrigger("Go");
        var frame = triggerAfterFrames;
        // The limit of 20 turns a transition that doesn't fire into a failed comparison instead of
        // an endless loop; the largest expected frame is 9.
        while (rig.Animator.IsInState(0, "Idle") && frame < 20)
        {
            rig.Run(1);
            frame++;
        }
        Assert.Equal(expectedFrame, frame);
    }

    [Fact]
    public void AnExitTimeAloneMovesOnWithoutTriggers()
    {
        var (controller, layer) = AnimatorRig.Controller("Hit", "Idle");
        layer.FindState("Hit")!.AddTransition(layer.FindState("Idle")!).WithExitTime(1f);
        var rig = new AnimatorRig(controller);

        // Three frames reach 0.75, short of the exit time, and the fourth reaches 1.
        rig.Run(3);
        Assert.True(rig.Animator.IsInState(0, "Hit"));
        rig.Run(1);
        Assert.True(rig.Animator.IsInState(0, "Idle"));
    }

    [Fact]
    public void ATransitionWithDurationReportsTheSourceUntilItEndsAndBlocksOthers()
    {
        var (controller, layer) = AnimatorRig.Controller("Idle", "Walk", "Jump");
        layer.FindState("Idle")!.AddTransition(layer.FindState("Walk")!).OnTrigger("Walk").WithDuration(0.5f);
        layer.FindState("Idle")!.AddTransition(layer.FindState("Jump")!).OnTrigger("Jump");
        var rig = new AnimatorRig(controller);

        rig.Animator.SetTrigger("Walk");
        // The frame that starts the transition doesn't add to its progress: the next two bring it
        // to 0.25 and then 0.5, its full duration, so it ends on the third frame.
        rig.Run(1);
        Assert.True(rig.Animator.IsInTransition(0));
        Assert.True(rig.Animator.IsInState(0, "Idle"));

        // A trigger for another way out of the source waits; the transition under way goes on.
        rig.Animator.SetTrigger("Jump");
        rig.Run(1);
        Assert.True(rig.Animator.IsInTransition(0));
        Assert.True(rig.Animator.IsInState(0, "Idle"));

        rig.Run(1);
        Assert.False(rig.Animator.IsInTransition(0));
        Assert.True(rig.Animator.IsInState(0, "Walk"));
        // The destination has been playing since the transition began.
        Assert.Equal(0.5f, rig.Animator.GetNormalizedTime(0), 1e-5f);
        // "Jump" was not consumed: Idle's transition for it was blocked while the other one ran,
        // and Walk has no transition that uses it.
        Assert.True(rig.Animator.GetTrigger("Jump"));
    }

    [Fact]
    public void AnyStateTransitionsAreCheckedBeforeTheStatesOwn()
    {
        var (controller, layer) = AnimatorRig.Controller("Idle", "Own", "Any");
        // The state's own transition is added first and waits for the same trigger, so the result
        // can't come from the order of adding.
        layer.FindState("Idle")!.AddTransition(layer.FindState("Own")!).OnTrigger("Go");
        layer.AddAnyStateTransition(layer.FindState("Any")!).OnTrigger("Go");
        var rig = new AnimatorRig(controller);

        rig.Animator.SetTrigger("Go");
        rig.Run(1);
        Assert.True(rig.Animator.IsInState(0, "Any"));
    }

    /// <summary>
    /// The expected value is two frames, 0.5 s, times both speeds over a clip of 1 s: 0.5 x 0.5 x 2
    /// gives 0.5. An animator speed of 0 holds the time at 0.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 0.5f)]
    [InlineData(2f, 1f, 1f)]
    [InlineData(0.5f, 2f, 0.5f)]
    [InlineData(0f, 1f, 0f)]
    public void TimeAdvancesByAnimatorAndStateSpeed(float animatorSpeed, float stateSpeed, float expected)
    {
        var (controller, layer) = AnimatorRig.Controller(loops: true, "Idle");
        layer.FindState("Idle")!.Speed = stateSpeed;
        var rig = new AnimatorRig(controller);
        rig.Animator.Speed = animatorSpeed;

        rig.Run(2);
        Assert.Equal(expected, rig.Animator.GetNormalizedTime(0), 1e-5f);
    }

    [Theory]
    [InlineData("Walk", -1f, "Walk", 0.5f)]   // the current state continues
    [InlineData("Walk", 0f, "Walk", 0f)]      // ... or restarts when asked to
    [InlineData("Walk", 0.25f, "Walk", 0.25f)]
    [InlineData("Idle", -1f, "Idle", 0f)]     // another state starts from its beginning
    [InlineData("Base.Idle", 0.5f, "Idle", 0.5f)]
    public void PlaySwitchesOrContinuesAndCancelsATransition(string state, float normalizedTime, string expectedState, float expectedTime)
    {
        var (controller, layer) = AnimatorRig.Controller(loops: true, "Idle", "Walk");
        // A duration of 1 s keeps the transition under way when Play is called after its first
        // frame.
        layer.FindState("Walk")!.AddTransition(layer.FindState("Idle")!).OnTrigger("Stop").WithDuration(1f);
        var rig = new AnimatorRig(controller);
        rig.Animator.Play("Walk");
        rig.Run(1);
        rig.Animator.SetTrigger("Stop");
        // Walk has now played two frames and stands at 0.5, which is the time expected when Play
        // lets the current state continue.
        rig.Run(1);
        Assert.True(rig.Animator.IsInTransition(0));

        // A negative time in the test data stands for calling Play without a time; it isn't passed
        // on.
        if (normalizedTime < 0) rig.Animator.Play(state);
        else rig.Animator.Play(state, 0, normalizedTime);

        Assert.False(rig.Animator.IsInTransition(0));
        Assert.True(rig.Animator.IsInState(0, expectedState));
        Assert.Equal(expectedTime, rig.Animator.GetNormalizedTime(0), 1e-5f);
        // Four frames are the full second the cancelled transition would still have needed, so one
        // that was merely hidden would have moved the animator to Idle by now.
        rig.Run(4);
        Assert.True(rig.Animator.IsInState(0, expectedState));
    }

    [Fact]
    public void UnknownNamesChangeNothingAndAreLoggedOncePerAnimator()
    {
        var (controller, _) = AnimatorRig.Controller("Idle");
        var rig = new AnimatorRig(controller);
        // A second animator with the same controller shows that the record of names already logged
        // belongs to the animator and not to the controller.
        var other = rig.Engine.Scene.CreateObject("Other").AddComponent<Animator>();
        other.Controller = controller;

        // Fifteen calls with an unknown name give two log lines: one for the state, shared by both
        // forms of Play, and one for the trigger, shared by set, reset and get.
        for (var i = 0; i < 3; i++)
        {
            rig.Animator.Play("Nope");
            rig.Animator.Play("Nope", 0, 0f);
            rig.Animator.SetTrigger("Nope");
            rig.Animator.ResetTrigger("Nope");
            Assert.False(rig.Animator.GetTrigger("Nope"));
        }
        // The state exists but the layer doesn't, which is a message of its own.
        rig.Animator.Play("Idle", 3);
        other.SetTrigger("Nope");

        Assert.True(rig.Animator.IsInState(0, "Idle"));
        Assert.Collection(rig.Log,
            line => Assert.Contains("no state 'Nope' in layer 'Base'", line),
            line => Assert.Contains("no trigger 'Nope'", line),
            line => Assert.Contains("no state 'Idle' in layer 3", line),
            line => Assert.StartsWith("Other", line));
    }

    [Fact]
    public void ADisabledAnimatorIsFrozenAndGoesOnWhenEnabled()
    {
        var (controller, layer) = AnimatorRig.Controller(loops: true, "Idle", "Walk");
        layer.FindState("Idle")!.AddTransition(layer.FindState("Walk")!).OnTrigger("Walk");
        var rig = new AnimatorRig(controller);
        rig.Run(1);

        rig.Animator.Enabled = false;
        // A trigger is stored even while the animator is disabled, and the first frame after
        // enabling consumes it. The clip stays at the 0.25 reached before.
        rig.Animator.SetTrigger("Walk");
        rig.Run(3);
        Assert.True(rig.Animator.IsInState(0, "Idle"));
        Assert.Equal(0.25f, rig.Animator.GetNormalizedTime(0), 1e-5f);

        rig.Animator.Enabled = true;
        rig.Run(1);
        Assert.True(rig.Animator.IsInState(0, "Walk"));
    }

    [Fact]
    public void OneTriggerMovesEveryLayerThatWaitsForIt()
    {
        // Built by hand because the rig's helper gives one layer. Naming "Shoot" in OnTrigger is
        // enough for SetTrigger to accept it.
        var controller = new AnimatorController("Layers");
        foreach (var name in new[] { "Body", "Arms" })
        {
            var layer = controller.AddLayer(name);
            // C# evaluates the left side first, so Idle is added before Shoot and becomes the
            // state the layer starts in.
            layer.AddState("Idle").AddTransition(layer.AddState("Shoot")).OnTrigger("Shoot");
        }
        var rig = new AnimatorRig(controller);

        rig.Animator.SetTrigger("Shoot");
        // Both layers must see the trigger in this one frame, so it may be cleared only after the
        // last layer has been checked. Clearing it in the first would leave Arms in Idle.
        rig.Run(1);
        Assert.True(rig.Animator.IsInState(0, "Body.Shoot"));
        Assert.True(rig.Animator.IsInState(1, "Arms.Shoot"));
        Assert.False(rig.Animator.IsInState(1, "Body.Shoot"));
        Assert.False(rig.Animator.GetTrigger("Shoot"));
    }
}
