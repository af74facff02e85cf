/*
 * Tests the pickup that grants or removes the hero's ability to shoot, along with the fire button
 * hint that goes with it. Setup builds a level holding the pickup, a virtual fire button and an
 * animator for that button, and runs one frame. The tests then move the hero with Touch, StepAway
 * and DieAndRespawn, and read the ability, the picked flag, the button and the blinking state. Two
 * tests go without the full sequence: one checks registration at a checkpoint, the other calls the
 * respawn method directly.
 */
using Kalvex.Game.Input;
using Kalvex.Game.Mechanisms;
using Kalvex.Game.Tests.Level;
using Kalvex.Platform;
using Kalvex.Platform.Animation;
using Kalvex.Platform.Physics;
using Kalvex.Platform.Rendering;
using Kalvex.Platform.UI;
using static Kalvex.Game.Tests.Mechanisms.PickupScene;

namespace Kalvex.Game.Tests.Mechanisms;

public class ChangePlayerAbilityToShootTests
{
    /// <summary>The pickup with its animator, and a fire button whose animator blinks on "Blink" and rests on "Idle".</summary>
    private sealed class Setup
    {
        /// <summary>
        /// Setup does not dispose the level, so each test takes it into a using variable of its
        /// own.
        /// </summary>
        public readonly LevelWorld Level;
        public readonly ChangePlayerAbilityToShoot Pickup;
        public readonly VirtualButton Button;
        public readonly Animator ButtonAnimator;

        public Setup(bool enable, bool heroCanShoot)
        {
            Level = new LevelWorld();
            var buttonObject = Level.Scene.CreateObject("Fire");
            foreach (var picture in new[] { "Released", "Pressed" }) Level.Scene.CreateObject(picture, buttonObject).AddComponent<Image>();
            // Starts inactive, so a button that is active later must have been switched on by the
            // pickup. AddComponent returns a more general type, hence the cast.
            Button = buttonObject.AddComponent(new VirtualButton { IsActive = false }) as VirtualButton ?? throw new InvalidOperationException();
            ButtonAnimator = FireButtonAnimator(buttonObject);
            Pickup = Add(Level, new ChangePlayerAbilityToShoot { Enable = enable, FireButton = Button, FireButtonAnimator = ButtonAnimator }, obj =>
                obj.AddComponent<SpriteRenderer>());
            Pickup.PickupAnimator = Animator(Pickup.SceneObject, "PickUp", "Respawn");
            // Set before the first frame, so the pickup starts with the hero already in the state
            // the test asks for.
            Level.Hero.IsAbleToShoot = heroCanShoot;
            Level.Run(1);
        }

        public bool Blinking => ButtonAnimator.IsInState(0, ChangePlayerAbilityToShoot.ButtonBlinkState);
    }

    /// <summary>
    /// Builds a two-state controller that rests on idle, with one trigger for each direction. The
    /// blink clip loops, so the end of the clip does not stop the blinking; the idle trigger has
    /// to.
    /// </summary>
    private static Animator FireButtonAnimator(SceneObject obj)
    {
        var controller = new AnimatorController("FireButton");
        var layer = controller.AddLayer("Base");
        var idle = layer.AddState(ChangePlayerAbilityToShoot.ButtonIdleState);
        var blink = layer.AddState(ChangePlayerAbilityToShoot.ButtonBlinkState, new AnimationClip("Blink", .5f) { Loop = true });
        layer.DefaultState = idle;
        idle.AddTransition(blink).OnTrigger(ChangePlayerAbilityToShoot.ButtonBlinkTrigger);
        blink.AddTransition(idle).OnTrigger(ChangePlayerAbilityToShoot.ButtonIdleTrigger);
        return (Animator)obj.AddComponent(new Animator { Controller = controller });
    }

    [Theory]
    [InlineData(true, false, true)]
    [InlineData(false, true, false)]
    public void The_pickup_sets_the_ability_to_shoot_and_a_respawn_takes_a_granted_one_away(bool enable, bool before, bool after)
    {
        var setup = new Setup(enable, before);
        using var level = setup.Level;

        Touch(level);
        Assert.Equal(after, level.Hero.IsAbleToShoot);
        Assert.True(setup.Pickup.IsPicked);
        Assert.True(setup.Pickup.PickupAnimator!.GetTrigger("PickUp"));

        DieAndRespawn(level);

        // Granted, it is taken back with the pickup; taken away, it is not given back.
        Assert.False(level.Hero.IsAbleToShoot);
        Assert.False(setup.Pickup.IsPicked);
    }

    [Fact]
    public void Taking_the_blaster_fires_one_shot_at_once()
    {
        var setup = new Setup(enable: true, heroCanShoot: false);
        using var level = setup.Level;
        var shot = new SceneObject("Shot");
        // With no speed and a life of 10 the shot stays around to be counted. The template itself
        // is never added to the scene, so the one found is a copy that was fired.
        level.Hero.Projectile = (Kalvex.Game.Projectiles.Projectile)shot.AddComponent(new Kalvex.Game.Projectiles.SimpleProjectile { Speed = 0, TimeToLive = 10 });

        Touch(level);

        var shots = new List<Kalvex.Game.Projectiles.SimpleProjectile>();
        level.Scene.FindObjectsOfType(shots);
        Assert.Single(shots);
    }

    [Fact]
    public void The_fire_button_appears_and_blinks_until_it_is_first_pressed()
    {
        var setup = new Setup(enable: true, heroCanShoot: false);
        using var level = setup.Level;
        level.Run(3);
        // Rules out a button that blinks before the pickup is taken.
        Assert.False(setup.Blinking);

        Touch(level);
        Assert.True(setup.Button.IsActive);
        level.Run(3);
        Assert.True(setup.Blinking);

        setup.Button.OnPointerDown(new PointerEventData());
        level.Run(2);
        Assert.False(setup.Blinking);

        // Released and left alone, it stays quiet.
        setup.Button.OnPointerUp(new PointerEventData());
        level.Run(10);
        Assert.False(setup.Blinking);
    }

    [Fact]
    public void A_respawn_at_its_checkpoint_puts_the_blaster_back_and_switches_the_blinking_fire_button_off()
    {
        var setup = new Setup(enable: true, heroCanShoot: false);
        using var level = setup.Level;
        Touch(level);
        // Called by hand in place of the animation's event. It hides the pickup and switches its
        // collider off, and sets the "Respawn" trigger already now, before any respawn.
        setup.Pickup.FinishAnimationEvent();
        Assert.False(setup.Pickup.GetComponent<SpriteRenderer>()!.Enabled);
        Assert.False(setup.Pickup.GetComponent<BoxCollider2D>()!.Enabled);
        Assert.True(setup.Pickup.PickupAnimator!.GetTrigger("Respawn"));
        level.Run(3);
        Assert.True(setup.Blinking);

        DieAndRespawn(level);

        Assert.False(setup.Blinking);
        Assert.False(setup.Button.IsActive);
        Assert.True(setup.Pickup.GetComponent<SpriteRenderer>()!.Enabled);
        Assert.True(setup.Pickup.GetComponent<BoxCollider2D>()!.Enabled);

        // Taken again, the hint starts over.
        StepAway(level);
        Touch(level);
        level.Run(3);
        Assert.True(setup.Blinking);
        Assert.True(level.Hero.IsAbleToShoot);
    }

    [Fact]
    public void With_a_respawn_checkpoint_it_registers_there_from_the_start()
    {
        using var level = new LevelWorld();
        var pickup = Add(level, new ChangePlayerAbilityToShoot { Enable = true });
        // Set before the first frame, in which the pickup registers.
        pickup.RespawnCheckpoint = level.Checkpoints[1];
        level.Run(1);

        // Nobody touched the pickup, so finding it in the list of checkpoint 1 shows that it
        // registered at the start.
        Assert.True(level.Manager.RemoveListenerFromCheckPointList(1, pickup));
    }

    [Fact]
    public void A_button_reaction_may_put_the_pickup_back_without_a_checkpoint_or_a_hero()
    {
        var setup = new Setup(enable: true, heroCanShoot: false);
        using var level = setup.Level;
        Touch(level);

        // Passes neither checkpoint nor hero, the same arguments that a RESPAWN reaction hands to
        // the listeners below it. The pickup and the fire button must still be reset.
        setup.Pickup.OnPlayerRespawnInThisCheckpoint(null!, null!);

        Assert.False(setup.Pickup.IsPicked);
        Assert.False(setup.Button.IsActive);
        // No hero was given, so his ability stays as the pickup left it.
        Assert.True(level.Hero.IsAbleToShoot);
    }
}
