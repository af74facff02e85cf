/*
 * Runs the shipped charging machine inside a ChargingBay and checks what it does to the hero,
 * shutter, camera, sounds and scenes. A test builds the bay for the closing or the opening
 * variant, changes the machine if needed, and only then puts the hero on the plate, because
 * landing there starts the sequence. Closing goes shutter down, zoom in, cover, scene change;
 * opening goes zoom out, shutter up, then fades, door and a free hero. The conditions passed to
 * RunUntil often record values or assert as well, so they check the frames on the way and not just
 * the last one.
 */
using Kalvex.Game.Level;
using Kalvex.Game.Menus;
using Kalvex.Game.Tests.Content;
using Kalvex.Platform.Animation;
using Kalvex.Platform.Input;
using Kalvex.Platform.Physics;
using Kalvex.Tests;

namespace Kalvex.Game.Tests.Mechanisms;

/// <summary>The shipped charging machine in both variants, frame by frame.</summary>
public class ChargingMachineTests
{
    /// <summary>
    /// Not a multiple of the shutter's steps of .1 down or .3 up, so both movements end on a
    /// shortened step.
    /// </summary>
    private const float Closed = 4.65f;
    private static readonly AnimationCurve Zoom = ShippedContent.Shared.Assets.Find<AnimationCurve>("camera_zoom")!;

    [Theory]
    [InlineData(0f, true)]
    [InlineData(1.2f, true)] // near the plate's end
    [InlineData(-2f, false)] // on the floor beside it, in its trigger area
    [InlineData(2f, false)]
    public void OnlyStandingOnThePlateStartsTheMachine(float offset, bool starts)
    {
        using var bay = new ChargingBay();
        bay.DropHeroAt(ChargingBay.Foot.X + offset);

        var trigger = TriggerArea(bay);
        // Asserted for all four offsets, so the two cases beside the plate show that touching the
        // trigger area is not enough to start.
        Assert.True(trigger.Bounds.Overlaps(bay.Hero.GetComponent<BoxCollider2D>()!.Bounds), "the hero should touch the trigger area");
        Assert.Equal(starts, bay.OnPlate);
        Assert.Equal(starts, bay.Machine.Triggered);
        Assert.Equal(starts, bay.Hero.IsParalyzed_X_ONLY);
        Assert.Equal(starts, bay.Shutter.Size.Y > 0);
    }

    [Fact]
    public void TheHeroWalkingInStepsOntoThePlateAndIsHeldThereWithoutDrainingToTheEnd()
    {
        using var bay = new ChargingBay(heroX: 1);
        bay.Run(10);
        var before = bay.Hero.Health;
        bay.Device.Hold(KeyCode.RightArrow);
        bay.RunUntil(() => bay.Machine.Triggered, 120, "the machine starting");
        Assert.True(bay.Hero.Health < before, "the battery should drain on the way in");
        Assert.True(bay.OnPlate);
        var x = bay.HeroX;
        var health = bay.Hero.Health;

        // Pushing either way while the shutter closes and the camera zooms moves him no further.
        for (var frame = 0; bay.Cover.IsOpen; frame++)
        {
            Assert.True(frame < 300, "the sequence should end within five seconds");
            bay.Device.ReleaseAll();
            // Changes direction every 20 frames: left for frames 0 to 19, right for 20 to 39, and
            // so on.
            bay.Device.Hold(frame / 20 % 2 == 0 ? KeyCode.LeftArrow : KeyCode.RightArrow);
            bay.Run();
            Assert.Equal(x, bay.HeroX, 2);
            Assert.Equal(health, bay.Hero.Health);
        }
        Assert.True(bay.Hero.IsParalyzed_X_ONLY);
        Assert.True(bay.Hero.FixedBattery);
    }

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 120f)] // the same number of frames, so half the time
    public void TheShutterComesDownATenthOfAUnitEachFrameBeforeTheCameraMoves(float frameTime)
    {
        using var bay = new ChargingBay(frameTime: frameTime);
        // DropHeroAt returns with the shutter already moving, so the hero is placed by hand here
        // to let the polling below see the first height of .1.
        bay.Hero.Transform.Position = new(ChargingBay.Foot.X, 1, 0);

        var heights = new List<float>();
        bay.RunUntil(() =>
        {
            // Heights of zero, from the frames before he lands, are left out because their number
            // is not under test.
            if (bay.Shutter.Size.Y > 0) heights.Add(bay.Shutter.Size.Y);
            Assert.Equal(6.5f, bay.Camera.OrthographicSize);
            return bay.Shutter.Size.Y >= Closed;
        }, 200, "the shutter closing");

        // Step 46 gives 4.6 and step 47 would give 4.7, which is cut to 4.65. The same 47 heights
        // are expected at both frame times, so the shutter moves per frame and not per second.
        var expected = Enumerable.Range(1, 47).Select(step => MathF.Min(step * .1f, Closed)).ToArray();
        Assert.Equal(expected, heights.ToArray(), new Tolerance(1e-4f));
        Assert.Equal(3f, bay.Shutter.Size.X);
        Assert.Equal(new[] { "sfx_shutter_close" }, bay.Sounds.Names);
    }

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 30f)] // half the frames, the same time
    public void TheZoomInFollowsTheCurveByFrameTimeAndTheCoverClosesOnceItPassesFiveAndAHalf(float frameTime)
    {
        using var bay = new ChargingBay(frameTime: frameTime);
        bay.DropHeroAt(ChargingBay.Foot.X);
        bay.RunUntil(() => bay.Shutter.Size.Y >= Closed, 200, "the shutter closing");

        var sizes = new List<float>();
        bay.RunUntil(() =>
        {
            sizes.Add(bay.Camera.OrthographicSize);
            return !bay.Cover.IsOpen;
        }, 200, "the cover closing");

        // The frame the shutter closed is the zoom's first, at elapsed 0; the last size is the
        // first at or below 5.5, and the cover closes on the frame after it.
        var expected = new List<float>();
        // The size runs from 6.5 at curve value 0 to 5.48 at 1, so it passes 5.5 only when the
        // curve reaches about .98, shortly before the full 1.5 seconds.
        for (var frame = 0; expected.Count == 0 || expected[^1] > 5.5f; frame++)
            expected.Add(6.5f + (5.48f - 6.5f) * Zoom.Evaluate(frame * frameTime / 1.5f));
        // The camera holds still on the frame that closes the cover, so the last size is seen
        // twice.
        expected.Add(expected[^1]);
        Assert.Equal(expected.ToArray(), sizes.Skip(1).ToArray(), new Tolerance(1e-4f));
        // The list also holds frame 0 and the repeated size, so Count - 2 is the index of the
        // zoom's last frame, and times the frame time it is the elapsed time.
        Assert.InRange((expected.Count - 2) * frameTime, 1.3f, 1.45f);
        Assert.Equal(SceneNames.Fix, PendingScene(bay));
    }

    [Theory]
    [InlineData(5.5f)]
    [InlineData(3f)]
    public void ACameraAlreadyCloseEnoughChangesTheSceneAsSoonAsTheShutterIsDown(float size)
    {
        // 5.5 is the limit itself and must already count as close enough; 3 is well past it.
        using var bay = new ChargingBay(cameraSize: size);
        bay.DropHeroAt(ChargingBay.Foot.X);
        bay.RunUntil(() => bay.Shutter.Size.Y >= Closed, 200, "the shutter closing");
        Assert.True(bay.Cover.IsOpen);

        bay.Run();

        Assert.False(bay.Cover.IsOpen);
        // The zoom is skipped altogether: a camera closer than the target is not pulled back to
        // it.
        Assert.Equal(size, bay.Camera.OrthographicSize);
    }

    [Fact]
    public void TheClosingLeadsThroughTheCoverToTheRepairAndOnToTheSecondPartWithThePointsKept()
    {
        using var bay = new ChargingBay();
        // The points live in the shared GameManager, so they are set here to a known amount that
        // both scene changes must keep.
        GameManager.Instance.ResetPoints(240);
        bay.DropHeroAt(ChargingBay.Foot.X);

        bay.RunUntil(() => bay.Scene.Name == SceneNames.Fix, 600, "the repair scene");
        Assert.Equal(240, GameManager.Instance.Points);

        bay.Run(60);
        foreach (var _ in new[] { 1, 2 })
        {
            // The first press shows the skip button, the second presses it.
            bay.Device.Hold(KeyCode.Return);
            // Each press is held for one frame and released for one, so that the second counts as
            // a new press.
            bay.Run();
            bay.Device.Release(KeyCode.Return);
            bay.Run();
        }
        bay.RunUntil(() => bay.Scene.Name == SceneNames.Loading, 180, "the loading scene after the repair");
        Assert.Equal(SceneNames.Level04B, bay.Engine.Storage.Preferences.GetString(LoadingScreen.SelectedSceneKey));
        Assert.Equal(240, GameManager.Instance.Points);
    }

    [Theory]
    [InlineData(true, "the shutter coming down")]
    [InlineData(true, "the zoom in")]
    [InlineData(false, "the zoom out")]
    [InlineData(false, "the shutter going up")]
    [InlineData(false, "the hero walking out")]
    public void ItsFramesAllocateNothing(bool closing, string phase)
    {
        using var bay = new ChargingBay(closing);
        bay.DropHeroAt(ChargingBay.Foot.X);
        Func<bool> reached = phase switch
        {
            "the zoom in" => () => bay.Shutter.Size.Y >= Closed,
            "the shutter going up" => () => bay.Camera.OrthographicSize >= 12.9f,
            "the hero walking out" => () => !bay.Hero.IsParalyzed_X_ONLY,
            _ => () => true,
        };
        // The first phase of either variant is already running after the drop, so its condition is
        // simply true; the later ones wait for the phase before them to end.
        bay.RunUntil(reached, 200, phase);
        bay.Device.Hold(KeyCode.LeftArrow);
        // One frame with the key down runs before measuring, so the first handling of the input is
        // not counted.
        bay.Run();

        Assert.Equal(0, Allocations.Fewest(() => bay.Run(5)));
        // Guards against a false pass in which the machine had never started and the frames were
        // idle.
        Assert.True(bay.Machine.Triggered);
    }

    [Fact]
    public void AMachineWithoutAPlateNeverStarts()
    {
        using var bay = new ChargingBay();
        // Must come before the drop, since landing on the plate is what would start the machine.
        bay.Machine._ChargingMachinePlatform = null;
        bay.DropHeroAt(ChargingBay.Foot.X);

        // He does stand on the plate, so only the missing reference can explain why nothing
        // starts.
        Assert.True(bay.OnPlate);
        Assert.False(bay.Machine.Triggered);
        Assert.False(bay.Hero.IsParalyzed_X_ONLY);
        Assert.Equal(0f, bay.Shutter.Size.Y);
        Assert.Contains("ChargingMachine: please assign the ChargingMachine _ChargingMachinePlatform", bay.Log);
    }

    [Fact]
    public void TheOpeningZoomsOutThenRaisesTheShutterThenFadesOpensTheDoorAndFreesTheHero()
    {
        using var bay = new ChargingBay(closing: false);
        bay.DropHeroAt(ChargingBay.Foot.X);
        Assert.True(bay.Machine.Triggered);
        // Pushing to walk out all along moves him nowhere and costs no battery until he is free.
        var x = bay.HeroX;
        var health = bay.Hero.Health;
        bay.Device.Hold(KeyCode.LeftArrow);

        // Zoom out first, the shutter still down and no sound yet.
        bay.RunUntil(() =>
        {
            Assert.Equal(Closed, bay.Shutter.Size.Y);
            Assert.Empty(Effects(bay));
            return bay.Camera.OrthographicSize >= 12.9f;
        }, 200, "the zoom out");

        // Then the shutter goes up by 0.3 a frame, from the frame after the zoom ended.
        var heights = new List<float>();
        bay.RunUntil(() =>
        {
            heights.Add(bay.Shutter.Size.Y);
            Assert.True(bay.Hero.IsParalyzed_X_ONLY);
            Assert.Equal(x, bay.HeroX, 2);
            Assert.Equal(health, bay.Hero.Health);
            // The door and the hum are checked on each of these frames to prove that the last step
            // does not begin early.
            Assert.False(bay.Door!.IsMoving);
            Assert.Equal(1f, bay.Hum!.Volume);
            return bay.Shutter.Size.Y <= 0;
        }, 100, "the shutter opening");
        // Fifteen steps of .3 leave .15 of the 4.65, and the sixteenth is cut to 0. The height
        // before the first step is put in front.
        var expected = Enumerable.Range(1, 16).Select(step => MathF.Max(Closed - step * .3f, 0)).Prepend(Closed).ToArray();
        Assert.Equal(expected, heights.ToArray(), new Tolerance(1e-4f));
        Assert.Equal(new[] { "sfx_shutter_open" }, Effects(bay));

        // The frame after it is up: both fades, the door, the gate's sound, and the hero is free.
        bay.Run();
        Assert.False(bay.Hero.IsParalyzed_X_ONLY);
        Assert.True(bay.Hero.FixedBattery);
        Assert.True(bay.Door!.IsMoving);
        Assert.Equal(new[] { "sfx_shutter_open", "sfx_gate" }, Effects(bay));
        bay.Run(30);
        Assert.True(bay.HeroX < x - 1, "the hero should walk out once free");
        Assert.Equal(health, bay.Hero.Health);
        // After about half a second both fades are near the middle, the hum falling from 1 while
        // the music rises.
        Assert.InRange(bay.Hum!.Volume, .4f, .6f);
        Assert.True(bay.Music!.IsPlaying);
        Assert.InRange(bay.Music.Volume, .4f, .6f);
        Assert.InRange(bay.Camera.OrthographicSize, 12.9f, 13f);
    }

    [Fact]
    public void OnceOutTheHeroWalksWithAMendedBatteryAndSteppingBackOnThePlateStartsNothing()
    {
        using var bay = new ChargingBay(closing: false);
        bay.DropHeroAt(ChargingBay.Foot.X);
        bay.RunUntil(() => !bay.Hero.IsParalyzed_X_ONLY, 300, "the hero free");
        // Health, sound count and camera size are noted once the sequence is over; any later
        // change would mean that it ran again.
        var health = bay.Hero.Health;
        var sounds = Effects(bay).Length;
        var size = bay.Camera.OrthographicSize;

        bay.Device.Hold(KeyCode.LeftArrow);
        bay.Run(60);
        Assert.True(bay.HeroX < ChargingBay.Foot.X - 3, "the hero should walk out of the bay");
        bay.Device.ReleaseAll();
        bay.Device.Hold(KeyCode.RightArrow);
        bay.RunUntil(() => bay.OnPlate, 120, "the hero back on the plate");
        // A further 60 frames on the plate give a restart time to show itself.
        bay.Run(60);

        Assert.False(bay.Hero.IsParalyzed_X_ONLY);
        Assert.Equal(0f, bay.Shutter.Size.Y);
        Assert.Equal(size, bay.Camera.OrthographicSize);
        Assert.Equal(sounds, Effects(bay).Length);
        Assert.Equal(health, bay.Hero.Health);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void WithOnlyOneFaderSetNeitherFades(bool keepFirst, bool keepSecond)
    {
        using var bay = new ChargingBay(closing: false);
        // The faders are removed before the drop, so the sequence never sees the full pair.
        if (!keepFirst) bay.Machine.SoundFader1 = null;
        if (!keepSecond) bay.Machine.SoundFader2 = null;
        bay.DropHeroAt(ChargingBay.Foot.X);
        bay.RunUntil(() => !bay.Hero.IsParalyzed_X_ONLY, 300, "the hero free");
        bay.Run(30);

        Assert.Equal(1f, bay.Hum!.Volume);
        Assert.False(bay.Music!.IsPlaying);
        // The missing fader cancels just the fades; the door still opens.
        Assert.True(bay.Door!.IsMoving);
    }

    /// <summary>The effects started so far, without the faders' own clips.</summary>
    private static string[] Effects(ChargingBay bay) => bay.Sounds.Names.Where(name => name.StartsWith("sfx_")).ToArray();

    private static BoxCollider2D TriggerArea(ChargingBay bay)
    {
        var colliders = new List<BoxCollider2D>();
        bay.Plate.SceneObject.GetComponents(colliders);
        // Single throws unless exactly one trigger box is found, so a changed plate fails here and
        // not in a later assertion.
        return colliders.Single(box => box.IsTrigger);
    }

    private static string? PendingScene(ChargingBay bay)
    {
        // This moves the bay on to the loading scene, so anything about the level itself must be
        // asserted before the call.
        bay.RunUntil(() => bay.Scene.Name == SceneNames.Loading, 200, "the loading scene");
        return bay.Engine.Storage.Preferences.GetString(LoadingScreen.SelectedSceneKey);
    }

    private sealed class Tolerance(float within) : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) <= within;
        /// <summary>
        /// Values within the tolerance count as equal and must share a hash code, which only a
        /// constant can promise.
        /// </summary>
        public int GetHashCode(float value) => 0;
    }
}
