/*
 * Checks when animation events fire, what they pass on and what happens when one goes wrong. Each
 * test builds a clip with events, plays it on an AnimatorRig in steps of a quarter second, and
 * compares the calls that reached the Receiver, or the lines in the rig's log. An event fires in
 * the step that reaches or passes its time, and one at 0 fires in the state's first step.
 */
using Kalvex.Platform.Animation;

namespace Kalvex.Platform.Tests.Animation;

public class AnimationEventTests
{
    /// <summary>
    /// Events find these public methods by name on the animator's own object. One shared list keeps
    /// the calls in order across all the methods, so tests can compare the sequence as well as the
    /// count.
    /// </summary>
    public sealed class Receiver : Component
    {
        public readonly List<string> Calls = new();
        public void Step() => Calls.Add("Step");
        public void Mark(float value) => Calls.Add($"Mark {value}");
        public void Count(int value) => Calls.Add($"Count {value}");
        public void Say(string value) => Calls.Add($"Say {value}");
        public void Fail() => throw new InvalidOperationException("broken");
    }

    private static (AnimatorRig Rig, Receiver Receiver) Rig(AnimationClip clip)
    {
        var controller = new AnimatorController("Events");
        controller.AddLayer("Base").AddState("Play", clip);
        var rig = new AnimatorRig(controller);
        return (rig, rig.Object.AddComponent<Receiver>());
    }

    // A clip of 1 s with events at 0 and 0.5; frames of 0.25 s times the animator's speed.
    [Theory]
    [InlineData(true, 1f, 1, "Step")]                                   // the start of the state counts
    [InlineData(true, 1f, 2, "Step|Mark 0.5")]
    [InlineData(true, 1f, 4, "Step|Mark 0.5|Step")]                     // 1.0 is the next loop's start
    [InlineData(true, 3f, 2, "Step|Mark 0.5|Step|Mark 0.5")]            // one step across the loop's end
    [InlineData(true, 8f, 1, "Step|Mark 0.5|Step|Mark 0.5|Step")]       // two loops in one step
    [InlineData(false, 1f, 8, "Step|Mark 0.5")]                         // once through, then never again
    public void EventsFireOncePerCrossingIncludingAcrossTheLoop(bool loop, float speed, int frames, string expected)
    {
        var clip = new AnimationClip("Clip", 1f, loop);
        // The later event is added first on purpose: a step that crosses both must still fire them
        // by time, not in the order they were added.
        clip.AddEvent(0.5f, "Mark", 0.5f);
        clip.AddEvent(0f, "Step");
        var (rig, receiver) = Rig(clip);
        // At speed 3 a step covers 0.75 s, so the second runs from 0.75 to 1.5 and crosses the
        // loop's start at 1.0 and the next Mark at 1.5. At speed 8 one step reaches 2.0 and
        // includes the start of the third loop.
        rig.Animator.Speed = speed;

        rig.Run(frames);
        Assert.Equal(expected, string.Join("|", receiver.Calls));
    }

    [Fact]
    public void EventsPassTheirArgumentAndAFailureStopsNeitherTheOthersNorTheFrame()
    {
        var clip = new AnimationClip("Clip", 1f);
        clip.AddEvent(0.1f, "Count", 3);
        clip.AddEvent(0.2f, "Fail");
        clip.AddEvent(0.2f, "Say", "hello");
        var (rig, receiver) = Rig(clip);

        // A single step of 0.25 s crosses all three events. "Say" shares its time with "Fail" and
        // was added after it, so it is heard only if the exception is caught for each event by
        // itself.
        rig.Run(1);
        Assert.Equal(["Count 3", "Say hello"], receiver.Calls);
        Assert.Single(rig.Log, line => line.Contains("animation event 'Fail' failed: InvalidOperationException"));
    }

    [Fact]
    public void ADisabledAnimatorFiresNothingAndAMissingReceiverIsLoggedOnce()
    {
        var clip = new AnimationClip("Clip", 1f, true);
        clip.AddEvent(0.5f, "Step");
        clip.AddEvent(0.6f, "Nobody");
        var (rig, receiver) = Rig(clip);

        rig.Animator.Enabled = false;
        rig.Run(8);
        Assert.Empty(receiver.Calls);

        rig.Animator.Enabled = true;
        // Eight frames are two loops, so "Step" fires twice. "Nobody" is passed twice as well, yet
        // the log may hold just one line about it.
        rig.Run(8);
        Assert.Equal(["Step", "Step"], receiver.Calls);
        Assert.Single(rig.Log, line => line.Contains("no component has a public method 'Nobody'"));
    }

    [Fact]
    public void DuringATransitionTheEventsOfBothClipsFire()
    {
        var from = new AnimationClip("From", 1f, true);
        from.AddEvent(0.5f, "Say", "from");
        var to = new AnimationClip("To", 1f, true);
        to.AddEvent(0.25f, "Say", "to");
        var controller = new AnimatorController("Both");
        var layer = controller.AddLayer("Base");
        layer.AddState("From", from).AddTransition(layer.AddState("To", to)).OnTrigger("Go").WithDuration(1f);
        var rig = new AnimatorRig(controller);
        var receiver = rig.Object.AddComponent<Receiver>();

        rig.Animator.SetTrigger("Go");
        // The first step plays the source to 0.25 and starts the transition; the second takes the
        // source to 0.5 and the destination to 0.25, so both events fall due together.
        rig.Run(2);
        // In the same step: the source's events first, then the destination's.
        Assert.Equal(["Say from", "Say to"], receiver.Calls);
    }
}
