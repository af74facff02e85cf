/*
 * Checks what a playing clip writes to the scene: numbers, sprites and on/off flags, on the
 * animator's object or on children named by path. The Rig helper plays one clip on an object whose
 * child "Body" has a component for each kind of property, and Read fetches the driven value back.
 * Tests run whole frames of 0.25 s, so the clip's time is the frame count divided by four, wrapped
 * for a looping clip and held at the end for others. The last tests cover blending between two
 * clips and targets that do not exist.
 */
using System.Numerics;
using Kalvex.Platform.Animation;
using Kalvex.Platform.Rendering;
using Kalvex.Platform.UI;

namespace Kalvex.Platform.Tests.Animation;

public class ClipSamplingTests
{
    /// <summary>
    /// Has to stand above Frames: static fields are initialised in the order written, and Frame
    /// reads this one while the array is being built.
    /// </summary>
    private static readonly Texture2D Sheet = new(3, 1);
    private static readonly Sprite[] Frames = [Frame(0), Frame(1), Frame(2)];

    /// <summary>
    /// Each sprite covers one pixel column of the sheet. Tests compare the sprites by reference, so
    /// a test must use the ones in Frames instead of calling this again.
    /// </summary>
    private static Sprite Frame(int i) => new(Sheet, new RectInt(i, 0, 1, 1), new Vector2(0.5f, 0.5f), 16) { Name = $"frame_{i}" };

    /// <summary>A rig whose object has a child "Body" carrying every component a clip can drive.</summary>
    private static (AnimatorRig Rig, SceneObject Body) Rig(AnimationClip clip)
    {
        var controller = new AnimatorController("Clip");
        controller.AddLayer("Base").AddState("Play", clip);
        var rig = new AnimatorRig(controller);
        // The child is added after the controller is set but before the first frame, which is
        // early enough for the clip's paths to find it.
        var body = rig.Engine.Scene.CreateObject("Body", rig.Object);
        body.AddComponent<SpriteRenderer>();
        body.AddComponent<Camera>();
        body.AddComponent<Image>();
        body.AddComponent<Text>();
        body.AddComponent<CanvasGroup>();
        return (rig, body);
    }

    /// <summary>
    /// Reads back the one value a property drives, from the transform or from the component it
    /// belongs to. Enabled and Active are flags without a number here and end in the exception, as
    /// would a new property that has no line yet.
    /// </summary>
    private static float Read(SceneObject o, AnimatedProperty property) => property switch
    {
        AnimatedProperty.PositionX => o.Transform.LocalPosition.X,
        AnimatedProperty.PositionY => o.Transform.LocalPosition.Y,
        AnimatedProperty.PositionZ => o.Transform.LocalPosition.Z,
        AnimatedProperty.ScaleX => o.Transform.LocalScale.X,
        AnimatedProperty.ScaleY => o.Transform.LocalScale.Y,
        AnimatedProperty.ScaleZ => o.Transform.LocalScale.Z,
        AnimatedProperty.ColorR => o.GetComponent<SpriteRenderer>()!.Color.R,
        AnimatedProperty.ColorG => o.GetComponent<SpriteRenderer>()!.Color.G,
        AnimatedProperty.ColorB => o.GetComponent<SpriteRenderer>()!.Color.B,
        AnimatedProperty.ColorA => o.GetComponent<SpriteRenderer>()!.Color.A,
        AnimatedProperty.CameraSize => o.GetComponent<Camera>()!.OrthographicSize,
        AnimatedProperty.ImageColorR => o.GetComponent<Image>()!.Color.R,
        AnimatedProperty.ImageColorG => o.GetComponent<Image>()!.Color.G,
        AnimatedProperty.ImageColorB => o.GetComponent<Image>()!.Color.B,
        AnimatedProperty.ImageColorA => o.GetComponent<Image>()!.Color.A,
        AnimatedProperty.TextColorR => o.GetComponent<Text>()!.Color.R,
        AnimatedProperty.TextColorG => o.GetComponent<Text>()!.Color.G,
        AnimatedProperty.TextColorB => o.GetComponent<Text>()!.Color.B,
        AnimatedProperty.TextColorA => o.GetComponent<Text>()!.Color.A,
        AnimatedProperty.CanvasGroupAlpha => o.GetComponent<CanvasGroup>()!.Alpha,
        _ => throw new ArgumentOutOfRangeException(nameof(property)),
    };

    // A line from 0.2 at 0 s to 0.6 at 1 s; frames of 0.25 s.
    [Theory]
    [InlineData(AnimatedProperty.PositionX, true, 1, 0.3f)]
    [InlineData(AnimatedProperty.PositionY, true, 5, 0.3f)]   // looped round once
    [InlineData(AnimatedProperty.PositionZ, false, 6, 0.6f)]  // played once: held at the end
    [InlineData(AnimatedProperty.ScaleX, true, 2, 0.4f)]
    [InlineData(AnimatedProperty.ScaleY, true, 3, 0.5f)]
    [InlineData(AnimatedProperty.ScaleZ, true, 1, 0.3f)]
    [InlineData(AnimatedProperty.ColorR, true, 1, 0.3f)]
    [InlineData(AnimatedProperty.ColorG, true, 1, 0.3f)]
    [InlineData(AnimatedProperty.ColorB, true, 1, 0.3f)]
    [InlineData(AnimatedProperty.ColorA, true, 2, 0.4f)]
    [InlineData(AnimatedProperty.CameraSize, true, 2, 0.4f)]
    [InlineData(AnimatedProperty.ImageColorR, true, 1, 0.3f)]
    [InlineData(AnimatedProperty.ImageColorG, true, 1, 0.3f)]
    [InlineData(AnimatedProperty.ImageColorB, true, 1, 0.3f)]
    [InlineData(AnimatedProperty.ImageColorA, true, 3, 0.5f)]
    [InlineData(AnimatedProperty.TextColorR, true, 1, 0.3f)]
    [InlineData(AnimatedProperty.TextColorG, true, 1, 0.3f)]
    [InlineData(AnimatedProperty.TextColorB, true, 1, 0.3f)]
    [InlineData(AnimatedProperty.TextColorA, true, 3, 0.5f)]
    [InlineData(AnimatedProperty.CanvasGroupAlpha, true, 1, 0.3f)]
    public void ACurveDrivesItsPropertyOnTheChild(AnimatedProperty property, bool loop, int frames, float expected)
    {
        var clip = new AnimationClip("Clip", 1f, loop);
        // The value is 0.2 + 0.4 * t. Five frames of the looping clip are 1.25 s, so t is 0.25 and
        // the value 0.3; six frames of the other clip pass its end and stay at 0.6.
        clip.AddCurve("Body", property, AnimationCurve.Linear(0, 0.2f, 1, 0.6f));
        var (rig, body) = Rig(clip);

        rig.Run(frames);
        Assert.Equal(expected, Read(body, property), 1e-5f);
    }

    [Fact]
    public void AnEmptyPathIsTheAnimatorsOwnObject()
    {
        var clip = new AnimationClip("Clip", 1f, true);
        clip.AddCurve("", AnimatedProperty.PositionX, AnimationCurve.Linear(0, 0, 1, 4));
        var (rig, body) = Rig(clip);
        rig.Run(1);
        Assert.Equal(1f, rig.Object.Transform.LocalPosition.X, 1e-5f);
        // The local position is read because the child's world position moves along with its
        // parent and would not show which of the two was driven.
        Assert.Equal(0f, body.Transform.LocalPosition.X);
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(3, 0)]   // the clip of 0.75 s starts over
    [InlineData(7, 1)]
    public void SpriteFramesFollowTheFrameRate(int frames, int expectedFrame)
    {
        var clip = new AnimationClip("Clip", 0.75f, true);
        // Three sprites at four per second fill the 0.75 s exactly. After seven frames the time is
        // 1.75 - 2 * 0.75 = 0.25 s, which is sprite 1. Quarter seconds are exact in binary, so no
        // rounding can pick the neighbour at a boundary.
        clip.AddSprites("Body", Frames, framesPerSecond: 4);
        var (rig, body) = Rig(clip);
        rig.Run(frames);
        Assert.Same(Frames[expectedFrame], body.GetComponent<SpriteRenderer>()!.Sprite);
    }

    [Fact]
    public void FlagsSwitchAtTheirKeys()
    {
        var clip = new AnimationClip("Clip", 1f, true);
        var blink = AnimationCurve.Straight((0, 1), (0.5f, 0));
        clip.AddCurve("Body", AnimatedProperty.Enabled, blink);
        // Enabled exists on every component, so a curve can name the type it means. The curve
        // above names none and switches the SpriteRenderer, while the Camera on the same object
        // stays enabled.
        clip.AddCurve("Body", AnimatedProperty.Enabled, blink, typeof(CanvasGroup));
        clip.AddCurve("Body/Marker", AnimatedProperty.Active, blink);
        var (rig, body) = Rig(clip);
        // The path "Body/Marker" leads through the child to its own child, with a slash between
        // the names.
        var marker = rig.Engine.Scene.CreateObject("Marker", body);

        rig.Run(1);
        // A line would be below one half at 0.25 s already; a flag keeps its key's value until the next.
        Assert.True(body.GetComponent<SpriteRenderer>()!.Enabled);
        Assert.True(marker.ActiveSelf);
        rig.Run(1);
        Assert.False(body.GetComponent<SpriteRenderer>()!.Enabled);
        Assert.False(body.GetComponent<CanvasGroup>()!.Enabled);
        Assert.True(body.GetComponent<Camera>()!.Enabled);
        Assert.False(marker.ActiveSelf);
        // Two more frames reach 1.0 s, the start of the next loop, where the flags are 1 again.
        // The marker is inactive until then, so the animator must still be able to reach an
        // inactive object.
        rig.Run(2);
        Assert.True(body.GetComponent<SpriteRenderer>()!.Enabled);
        Assert.True(marker.ActiveSelf);
    }

    [Fact]
    public void ATransitionBlendsNumbersAndSwitchesSpritesAtItsStart()
    {
        var idle = new AnimationClip("Idle", 1f, true);
        // The clips overlap only in part: both drive the position and the sprite, Idle alone the
        // scale and Walk alone the alpha. That gives one case for each way a property can be
        // shared during a transition.
        idle.AddCurve("Body", AnimatedProperty.PositionX, AnimationCurve.Constant(0));
        idle.AddSprites("Body", [Frames[0]], 1);
        idle.AddCurve("Body", AnimatedProperty.ScaleX, AnimationCurve.Constant(3));
        var walk = new AnimationClip("Walk", 1f, true);
        walk.AddCurve("Body", AnimatedProperty.PositionX, AnimationCurve.Constant(10));
        walk.AddSprites("Body", [Frames[2]], 1);
        walk.AddCurve("Body", AnimatedProperty.ColorA, AnimationCurve.Constant(0));
        var controller = new AnimatorController("Blend");
        var layer = controller.AddLayer("Base");
        layer.AddState("Idle", idle).AddTransition(layer.AddState("Walk", walk)).OnTrigger("Walk").WithDuration(1f);
        var rig = new AnimatorRig(controller);
        var body = rig.Engine.Scene.CreateObject("Body", rig.Object);
        var renderer = body.AddComponent<SpriteRenderer>();

        rig.Run(1);
        rig.Animator.SetTrigger("Walk");
        // The first of these frames takes the trigger and starts the transition, the second moves
        // it on by 0.25 of its 1 s. The position is therefore 0 + 0.25 * 10 = 2.5, while the
        // sprite, which cannot be mixed, is already the destination's.
        rig.Run(2);
        Assert.True(rig.Animator.IsInTransition(0));
        Assert.Equal(2.5f, body.Transform.LocalPosition.X, 1e-5f);
        Assert.Same(Frames[2], renderer.Sprite);
        // Driven by the source only: it keeps following the source.
        Assert.Equal(3f, body.Transform.LocalScale.X);
        // Driven by the destination only: it moves from where it stood toward the destination.
        Assert.InRange(renderer.Color.A, 0.01f, 0.99f);

        // Three more frames bring the transition to its full second, so the destination's values
        // now apply without any mixing.
        rig.Run(3);
        Assert.False(rig.Animator.IsInTransition(0));
        Assert.Equal(10f, body.Transform.LocalPosition.X, 1e-5f);
        Assert.Equal(0f, renderer.Color.A, 1e-5f);
    }

    [Fact]
    public void AMissingChildOrComponentIsLoggedOncePerAnimatorAndTheRestPlays()
    {
        var clip = new AnimationClip("Clip", 1f, true);
        clip.AddCurve("Ghost", AnimatedProperty.PositionX, AnimationCurve.Constant(1));
        // A second curve on the same missing child shows that the message comes once for the path,
        // not once for each curve.
        clip.AddCurve("Ghost", AnimatedProperty.PositionY, AnimationCurve.Constant(1));
        clip.AddCurve("Bare", AnimatedProperty.ColorA, AnimationCurve.Constant(1));
        clip.AddCurve("Body", AnimatedProperty.PositionX, AnimationCurve.Constant(7));
        var (rig, body) = Rig(clip);
        // "Bare" exists but has no SpriteRenderer, so its curve fails on the component and not on
        // the path.
        rig.Engine.Scene.CreateObject("Bare", rig.Object);

        rig.Run(3);
        Assert.Equal(7f, body.Transform.LocalPosition.X);
        // Assert.Collection also demands exactly two lines in this order, so a message repeated in
        // the second or third frame would fail the test.
        Assert.Collection(rig.Log,
            line => Assert.Contains("animates 'Ghost', which is not below the animator", line),
            line => Assert.Contains("needs a SpriteRenderer on 'Rig/Bare'", line));
    }
}
