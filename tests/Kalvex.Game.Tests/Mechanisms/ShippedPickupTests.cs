using Kalvex.Game.Input;
using Kalvex.Game.Level;
using Kalvex.Game.Level.Hero;
using Kalvex.Game.Mechanisms;
using Kalvex.Game.Tests.Content;
using Kalvex.Platform;
using Kalvex.Platform.Animation;
using Kalvex.Platform.Input;
using Kalvex.Platform.Physics;
using Kalvex.Platform.Rendering;
using Kalvex.Platform.UI;

namespace Kalvex.Game.Tests.Mechanisms;

/// <summary>The shipped pickup templates and level 1's stars.</summary>
public sealed class ShippedPickupTests : IDisposable
{
    /// <summary>
    /// The test class is constructed anew for each test, so together with Dispose this keeps points
    /// collected in one test from being counted in the next.
    /// </summary>
    public ShippedPickupTests() => GameManager.DropInstance();

    public void Dispose() => GameManager.DropInstance();

    [Fact]
    public void A_death_after_a_star_on_level_one_brings_the_star_back_and_takes_its_points_away()
    {
        using var level = new ShippedScene("scn_Level_01");
        // The recording lies in a replays folder beside the content root. GetDirectoryName gives
        // the parent only while Root has no trailing separator.
        var walk = Path.Combine(Path.GetDirectoryName(ShippedContent.Root)!, "replays", "scn_Level_01.kxr");
        level.Engine.Input.Device = new InputRecordingReplay(InputRecording.Load(walk, level.Engine.Log), live: new ScriptedInputDevice());
        var hero = level.Find<Player>("Player");
        var manager = LevelManager.Instance!;
        // The star on the one-way platform over the first pit, between the second and third checkpoints.
        var star = level.Find<PointStar>("Stars/Star 10");
        // -1 means the checkpoint has not been reached yet, which no real score can be mistaken
        // for as long as points do not go negative.
        var saved = -1;
        level.RunUntil(() =>
        {
            // Notes the score only the first time the checkpoint index is seen as 1, since this
            // condition is checked again and again. With 40 points at that moment, the star must
            // make it 50 and the death must bring it back to 40. Another star taken in between
            // would break the sum.
            if (manager.CurrentCheckPointIndex == 1 && saved < 0) saved = GameManager.Instance.Points;
            return star.IsCollected;
        }, 900, "the walk takes the star over the pit");
        Assert.Equal(1, manager.CurrentCheckPointIndex);
        Assert.Equal(saved + 10, GameManager.Instance.Points);

        // An idle device takes over from the recording; otherwise the walk's remaining input would
        // go on steering the hero after his respawn.
        level.Engine.Input.Device = new ScriptedInputDevice();
        manager.KillPlayer();
        level.RunUntil(() => !hero.IsDead, 120, "the hero respawns");
        level.Run(30);

        Assert.False(star.IsCollected);
        Assert.Equal(saved, GameManager.Instance.Points);
        Assert.True(star.GetComponent<Animator>()!.IsInState(0, "Star_Idle"));
        Assert.Equal(1f, star.SceneObject.Transform.Find("Body")!.SceneObject.GetComponent<SpriteRenderer>()!.Color.A);
    }

    [Fact]
    public void The_blaster_pickup_ends_its_pickup_animation_with_the_blaster_and_its_trigger_switched_off()
    {
        using var world = new GameWorld(1f / 60f, content: ShippedContent.Shared);
        var pickup = world.Scene.Spawn(ShippedContent.Shared.GetTemplate("ShootingPickup")!);
        var blaster = pickup.Transform.Find("Blaster")!.SceneObject.GetComponent<SpriteRenderer>()!;
        var stand = pickup.Transform.Find("Stand")!.SceneObject.GetComponent<SpriteRenderer>()!;
        var animator = pickup.GetComponent<Animator>()!;
        world.Run(1);

        // No hero touches the pickup here, so the trigger alone has to lead to the blaster and the
        // collider being switched off.
        animator.SetTrigger(ChangePlayerAbilityToShoot.PickUpTrigger);
        world.RunUntil(() => !blaster.Enabled, 60, "the pickup animation ends");

        Assert.False(pickup.GetComponent<BoxCollider2D>()!.Enabled);
        Assert.True(stand.Enabled);
        world.Run(2);
        Assert.True(animator.IsInState(0, "Pickup_Float"));
        Assert.DoesNotContain(world.Log, line => line.Contains("FinishAnimationEvent"));
    }

    [Fact]
    public void The_fire_touch_button_pulses_its_glow_while_blinking_and_can_still_be_pressed()
    {
        using var world = new GameWorld(1f / 60f, content: ShippedContent.Shared);
        // The press further down is made with the mouse and goes through the UI's event handling,
        // so the scene needs an EventSystem.
        world.Scene.CreateObject("EventSystem").AddComponent<EventSystem>();
        var controls = world.Scene.Spawn(ShippedContent.Shared.GetTemplate("TouchControls")!);
        var fire = controls.Transform.Find("Fire")!.SceneObject;
        var button = fire.GetComponent<VirtualButton>()!;
        var animator = fire.GetComponent<Animator>()!;
        var glow = fire.Transform.Find("Glow")!.SceneObject.GetComponent<Image>()!;
        world.Run(2);
        Assert.True(animator.IsInState(0, ChangePlayerAbilityToShoot.ButtonIdleState));

        animator.SetTrigger(ChangePlayerAbilityToShoot.ButtonBlinkTrigger);
        world.Run(1);
        Assert.True(animator.IsInState(0, ChangePlayerAbilityToShoot.ButtonBlinkState));
        // The glow rises and falls, so one sample could catch it dark. The highest alpha over 60
        // frames, one second, is compared instead.
        var brightest = 0f;
        for (var frame = 0; frame < 60; frame++)
        {
            world.Run(1);
            brightest = MathF.Max(brightest, glow.Color.A);
        }
        Assert.True(brightest > .9f, $"the glow reached only {brightest}");

        // The glow lies over the button; a press there still reaches the button.
        var canvas = controls.GetComponent<Canvas>()!;
        // The button's rectangle is in canvas units while the mouse is in screen units, so the
        // canvas converts it before its centre is taken.
        world.Device.MousePosition = canvas.ToScreen(fire.GetComponent<RectTransform>()!.Rect).Center;
        world.Device.Hold(KeyCode.Mouse0);
        world.Run(1);
        Assert.True(button.IsPressed);

        animator.SetTrigger(ChangePlayerAbilityToShoot.ButtonIdleTrigger);
        world.Run(2);
        Assert.True(animator.IsInState(0, ChangePlayerAbilityToShoot.ButtonIdleState));
        Assert.Equal(0f, glow.Color.A);
    }
}
