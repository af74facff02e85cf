/*
 * Exercises the hero by playing him on a headless level: jumping, firing, health and battery,
 * shields, invulnerability, respawning, grabbing and animation. A test builds a HeroWorld, adds
 * the hero with the fields it needs, lets him settle or run a first frame, then scripts keys or
 * calls his methods and runs an exact number of frames. A frame is 1/60 s, so the frame counts are
 * really times, and changing a duration set on the hero means counting them again. Results are
 * read back from the controller's velocity, the animator, the labels, the scene's shots and the
 * hero's own properties.
 */
using System.Numerics;
using Kalvex.Game.Level.Hero;
using Kalvex.Game.Movement;
using Kalvex.Game.Tests.Input;
using Kalvex.Game.Tests.Presentation;
using Kalvex.Platform;
using Kalvex.Platform.Audio;
using Kalvex.Platform.Input;
using Kalvex.Platform.Physics;
using Kalvex.Tests;
using static Kalvex.Game.Level.Hero.PlayerAnimation;

namespace Kalvex.Game.Tests.Level.Hero;

public class PlayerTests
{
    [Theory]
    [InlineData(100, 13)] // held throughout: renewed while hold time is left, 0.21 s at 1/60 s a frame
    [InlineData(5, 5)] // let go after five frames: no renewal from then on
    public void A_held_jump_renews_the_rising_speed_until_the_hold_time_runs_out_or_jump_is_released(int holdFrames, int renewedFrames)
    {
        using var world = new HeroWorld();
        // .21 s divided by 1/60 s is 12.6 frames, so hold time is still left at the start of the
        // thirteenth frame and gone after it: 13 renewals.
        world.AddHero(hero => hero.JumpTime = .21f);
        world.Settle();

        world.Device.Hold(KeyCode.X);
        world.Run(1);
        // Gravity acts when the controller moves, late in the frame, so every renewed frame ends at this same speed.
        var renewedSpeed = world.Controller.Velocity.Y;
        // The frame just run was the first renewed one and set the speed to compare with, so the
        // count starts at 1 and the loop goes on from frame 1.
        var renewed = 1;
        for (var frame = 1; frame < 40; frame++)
        {
            // The key goes up before the frame is run. With holdFrames 5, frames 0 to 4 are held
            // and frame 5 is the first without the key; 100 lies beyond the loop, so that row
            // never lets go.
            if (frame == holdFrames) world.Device.Release(KeyCode.X);
            world.Run(1);
            // Exact float equality is meant: a renewed frame repeats the same arithmetic from the
            // same jump speed, while a frame without renewal has lost speed to gravity.
            if (world.Controller.Velocity.Y == renewedSpeed) renewed++;
        }

        Assert.Equal(renewedFrames, renewed);
    }

    [Theory]
    [InlineData(ControllerParameters2D.JumpBehavior.CanJumpAnywhere)]
    [InlineData(ControllerParameters2D.JumpBehavior.CantJump)]
    public void Only_ground_jump_controllers_let_the_hero_jump(ControllerParameters2D.JumpBehavior behaviour)
    {
        using var world = new HeroWorld();
        world.AddHero(parameters: new ControllerParameters2D { JumpRestrictions = behaviour });
        world.Settle();

        world.Device.Hold(KeyCode.X);
        world.Run(20);

        // The hero's collider is offset by half its height, so his position is that of his feet,
        // near 0 when standing. The .05 only leaves room for a small gap above the ground.
        Assert.True(world.Hero.Transform.Position.Y < .05f);
    }

    [Fact]
    public void The_gamepad_jump_axis_going_back_to_zero_ends_a_held_jump_like_a_key_release()
    {
        using var world = new HeroWorld(BindingsFileTexts.Custom); // the jump is also on 4Axis
        // A hold time of one second is far more than the few frames played here, so the jump can
        // only end through the axis and not by running out.
        world.AddHero(hero => hero.JumpTime = 1);
        world.Settle();
        world.Device.SetAxis(1, 4, 1);
        world.Run(5);
        world.Device.SetAxis(1, 4, 0);
        world.Run(1);
        var speedAtRelease = world.Controller.Velocity.Y;

        // With the jump over, three frames of gravity must take more than 1 off the speed. A jump
        // that was still being renewed would keep it unchanged.
        world.Run(3);

        Assert.True(world.Controller.Velocity.Y < speedAtRelease - 1f, $"still rising at {world.Controller.Velocity.Y}");
    }

    [Fact]
    public void Holding_fire_shoots_at_most_once_per_fire_rate_and_shows_the_gun()
    {
        using var world = new HeroWorld();
        world.AddHero();
        world.Settle();

        world.Device.Hold(KeyCode.Z);
        var shotFrames = new List<int>();
        for (var frame = 0; frame < 60; frame++)
        {
            // A rise in the live count marks a shot. The template lives 5 s and the loop lasts 1
            // s, so no shot expires here and hides a new one.
            var before = world.Hero.LiveShotCount;
            world.Run(1);
            if (world.Hero.LiveShotCount > before) shotFrames.Add(frame);
        }

        // A rate of .25 s is 15 frames: shots at 0, 15, 30 and 45 make four. If rounding delays
        // each by a frame they come at 0, 16, 32 and 48, which is still four.
        Assert.Equal(4, shotFrames.Count);
        for (var i = 1; i < shotFrames.Count; i++) Assert.InRange(shotFrames[i] - shotFrames[i - 1], 15, 16);
        Assert.True(world.Animator.IsInState(GunLayer, Shoot));
    }

    [Fact]
    public void Holding_fire_once_the_shots_are_pooled_allocates_nothing()
    {
        using var world = new HeroWorld();
        world.AddHero();
        world.Settle();
        world.Device.Hold(KeyCode.Z);
        // Ten seconds is twice the 5 s a shot lives, so early shots have expired and can serve
        // again before anything is measured.
        world.Run(600);

        Assert.Equal(0, Allocations.Fewest(() => world.Run(120)));
        // Guards against an empty measurement: shots must still be in the air. At four a second,
        // living 5 s each, about 20 are expected, so 100 also catches a pile-up.
        Assert.InRange(world.Hero.LiveShotCount, 1, 100);
    }

    [Fact]
    public void The_gun_is_put_away_after_more_than_a_while_without_firing()
    {
        using var world = new HeroWorld();
        world.AddHero();
        world.Settle();
        world.Device.Hold(KeyCode.Z);
        world.Run(1);
        world.Device.Release(KeyCode.Z);

        world.Run(40); // 0.67 s
        Assert.True(world.Animator.IsInState(GunLayer, Shoot));
        // Three more frames make 43, or .72 s, so the gun's wait must end between .67 and .72 s
        // after the release.
        world.Run(3);
        Assert.True(world.Animator.IsInState(GunLayer, RedrawTheGun));
    }

    [Fact]
    public void A_hero_that_cannot_shoot_ignores_the_fire_controls()
    {
        using var world = new HeroWorld();
        world.AddHero(hero => hero.IsAbleToShoot = false);
        world.Settle();
        // The gun layer is put into Shoot by hand. From its default state, a redraw timer that
        // never ran could not be told from one that had nothing to put away.
        world.Animator.Play(Shoot, GunLayer);

        world.Device.Hold(KeyCode.Z);
        world.Run(10);
        world.Device.Release(KeyCode.Z);
        // One second is longer than the wait after which a hero who can shoot puts his gun away.
        world.Run(60);

        Assert.Equal(0, world.LiveShots());
        Assert.True(world.Animator.IsInState(GunLayer, Shoot)); // the redraw timer did not run
    }

    [Fact]
    public void A_shot_fired_to_the_left_flies_left()
    {
        using var world = new HeroWorld();
        world.AddHero();
        world.Settle();
        world.Device.Hold(KeyCode.LeftArrow);
        // He has to be facing left before the shot, which takes its direction as it is fired;
        // firing follows for a single frame so that exactly one shot exists.
        world.Run(2);
        world.Device.Hold(KeyCode.Z);
        world.Run(1);

        var shots = new List<Kalvex.Game.Projectiles.SimpleProjectile>();
        world.Engine.Scene.FindObjectsOfType(shots);
        Assert.Equal(new Vector2(-1, 0), Assert.Single(shots).Direction);
        Assert.True(world.Hero.Transform.LocalScale.X < 0);
    }

    [Fact]
    public void An_empty_battery_shows_its_message_and_kills_the_hero_once()
    {
        using var world = new HeroWorld();
        // At 60 a second, a battery of 100 is empty after 1.67 s, or 100 frames. The 10 frames of
        // settling and the 110 below make 120.
        world.AddHero(hero => hero.HealthDecreaser = 60);
        world.Settle();

        world.Run(110);

        Assert.True(world.Hero.IsDead);
        Assert.Equal(0, world.Hero.Health);
        Assert.Equal("Empty Battery", world.Messages.Value);
        Assert.True(world.Messages.Enabled);
    }

    /// <summary>
    /// The two ways to be healed: Heart calls the hero directly, Star goes through the level
    /// manager. Both must keep to the same cap.
    /// </summary>
    public enum Heal { Heart, Star }

    /// <summary>
    /// The expected value is the sum held to 100, but not below the start: 90 + 30 = 120 becomes
    /// 100, 40 + 10 stays 50, and 250 + 5 would be cut to 100, so 250 is kept.
    /// </summary>
    [Theory]
    [InlineData(Heal.Heart, 90, 30, 100)]
    [InlineData(Heal.Star, 90, 30, 100)]
    [InlineData(Heal.Heart, 40, 10, 50)]
    [InlineData(Heal.Heart, 100, 10, 100)]
    [InlineData(Heal.Heart, 250, 5, 250)] // above full from a start-health setting: a heal leaves it there
    [InlineData(Heal.Star, 250, 5, 250)]
    public void A_heal_stops_at_full_health_and_never_lowers_it(Heal heal, float start, float amount, float expected)
    {
        using var world = new HeroWorld();
        var hero = world.AddHero();
        world.Run(1);

        // No frame is run from here to the last check, so nothing that changes health over time
        // can blur the numbers.
        hero.SetHealth(start);
        Assert.Equal(start, hero.Health); // a setting has no cap
        if (heal == Heal.Heart) hero.GiveHealth(amount, null);
        else world.Level.GivePlayerHealth(amount);

        Assert.Equal(expected, hero.Health);
    }

    public enum Moment { Jump, Death, EmptyBattery }

    [Theory]
    [InlineData(Moment.Jump, new[] { "jump" })] // once, not once for every frame the jump is held
    [InlineData(Moment.Death, new[] { "death" })]
    [InlineData(Moment.EmptyBattery, new[] { "empty battery", "death" })]
    public void Jumping_dying_and_an_empty_battery_are_heard(Moment moment, string[] heard)
    {
        using var world = new HeroWorld();
        var sounds = new StartedClips();
        // The device is swapped before the hero is added, so the list of started clips covers his
        // whole life, including the landing, which must be silent.
        world.Engine.Audio.Device = sounds;
        world.AddHero(hero =>
        {
            hero.PlayerJumpSound = new AudioClip("jump", .14f);
            hero.PlayerDeathSound = new AudioClip("death", 1f);
            hero.PlayerEmptyBatterySound = new AudioClip("empty battery", .9f);
        });
        world.Settle();
        Assert.Empty(sounds.Names);

        switch (moment)
        {
            case Moment.Jump:
                world.Device.Hold(KeyCode.X);
                break;
            case Moment.Death:
                world.Level.KillPlayer();
                break;
            case Moment.EmptyBattery:
                // One frame drains 1/60, about .017, which is more than the .01 left, so the
                // battery empties in the very next frame.
                world.Hero.SetHealth(.01f);
                world.Hero.HealthDecreaser = 1;
                break;
        }
        world.Run(1);
        Assert.True(world.Level.SFXAudioSource!.IsPlaying);
        // The jump key stays down meanwhile. The hero's .2 s hold spans 12 frames, so a sound
        // started again on each held frame would show up as extra names.
        world.Run(30);

        Assert.Equal(heard, sounds.Names);
    }

    [Fact]
    public void Damage_that_empties_the_battery_kills_the_hero()
    {
        using var world = new HeroWorld();
        var hero = world.AddHero();
        world.Run(1);

        // 60 leaves 40 of the full 100, and the next hit takes exactly that. Both land without a
        // frame between them, so the first hit must not shield him from the second.
        hero.TakeDamage(60, hero.SceneObject);
        Assert.False(hero.IsDead);
        hero.TakeDamage(40, hero.SceneObject);

        Assert.True(hero.IsDead);
        Assert.False(hero.GetComponent<BoxCollider2D>()!.Enabled);
        Assert.False(world.Controller.HandleCollisions);
    }

    [Fact]
    public void Shields_stop_at_the_maximum_and_at_zero_and_the_label_follows()
    {
        using var world = new HeroWorld();
        var label = world.Engine.Scene.CreateObject("Shields").AddComponent<Kalvex.Platform.UI.Text>();
        var hero = world.AddHero(h =>
        {
            h.MaximumImmuneLevel = 2;
            h.ShieldCountText = label;
        });
        world.Run(1);
        Assert.Equal("0", label.Value);

        // One call more than the maximum of 2, and below one more than there are shields to lose,
        // so the third call meets the limit in both directions.
        for (var i = 0; i < 3; i++) hero.IncreaseImmuneLevel();
        Assert.Equal(2, hero.ImmuneLevel);
        Assert.Equal("2", label.Value);
        for (var i = 0; i < 3; i++) hero.DecreaseImmuneLevel();
        Assert.Equal(0, hero.ImmuneLevel);
    }

    [Fact]
    public void Invulnerability_lasts_its_time_and_a_pause_stretches_it()
    {
        using var world = new HeroWorld();
        var hero = world.AddHero(h => h.InvensablityTime = 1);
        world.Run(1);

        hero.TurnInvensable();
        Assert.True(hero.Invensable);
        // The test controller has no transitions that could use up a trigger, so one that was set
        // can still be read here and after the end.
        Assert.True(world.Animator.GetTrigger(InvensableTrigger));
        // Half of the second is played, and 60 paused frames bring it to 1.5 s, so the wait is
        // long over when the game resumes and a single frame is enough to end it.
        world.Run(30);
        world.Level.pause();
        world.Run(60); // the one-second wait runs out during the pause ...
        Assert.True(hero.Invensable); // ... but the end waits for the game to go on
        world.Level.ReturnToGame();
        world.Run(1);

        Assert.False(hero.Invensable);
        Assert.True(world.Animator.GetTrigger(VulnerableTrigger));
    }

    [Fact]
    public void Respawning_turns_the_hero_as_asked_and_clears_shields_invulnerability_and_shots()
    {
        using var world = new HeroWorld();
        var hero = world.AddHero(h =>
        {
            h.MaximumImmuneLevel = 3;
            // Ten seconds cannot pass within this test, so only the respawn can end the
            // invulnerability.
            h.InvensablityTime = 10;
        });
        world.Settle();
        world.Device.Hold(KeyCode.LeftArrow);
        world.Device.Hold(KeyCode.Z);
        world.Run(2);
        // The keys go up before the respawn; a held Z would fire a new shot and a held arrow would
        // turn him left again.
        world.Device.Release(KeyCode.LeftArrow);
        world.Device.Release(KeyCode.Z);
        hero.IncreaseImmuneLevel();
        hero.TurnInvensable();
        hero.Kill();
        var spawn = world.Engine.Scene.CreateObject("Spawn");
        spawn.Transform.Position = new Vector3(20, 3, 0);

        // He was facing left, so the requested right turn is a real change.
        hero.RespawnAt(spawn.Transform, faceRight: true);
        world.Run(1);

        Assert.False(hero.IsDead);
        Assert.Equal(100, hero.Health);
        Assert.True(hero.Transform.LocalScale.X > 0);
        Assert.Equal(0, hero.ImmuneLevel);
        Assert.False(hero.Invensable);
        // Checked twice on purpose: no shot may be left in the scene, and the hero's own count has
        // to agree with it.
        Assert.Equal(0, world.LiveShots());
        Assert.Equal(0, hero.LiveShotCount);
        Assert.Equal(20, hero.Transform.Position.X, 2);
        Assert.True(world.Animator.IsInState(GunLayer, DontShoot));
    }

    [Fact]
    public void Finishing_the_level_switches_the_hero_off()
    {
        using var world = new HeroWorld();
        var hero = world.AddHero();
        world.Run(1);

        // No frame is run afterwards, so the hero, his controller and his collider must be
        // switched off within the call itself.
        hero.FinishLevel();

        Assert.False(hero.Enabled);
        Assert.False(world.Controller.Enabled);
        Assert.False(hero.GetComponent<BoxCollider2D>()!.Enabled);
    }

    /// <summary>
    /// Accepts both requests and writes down each one with the name of the object that made it, so
    /// that order and number can be compared as one list.
    /// </summary>
    private sealed class Crate : Component, IGrabable
    {
        public readonly List<string> Calls = new();

        public bool Grab(SceneObject parent)
        {
            Calls.Add("grab " + parent.Name);
            return true;
        }

        public bool Release(SceneObject parent)
        {
            Calls.Add("release " + parent.Name);
            return true;
        }
    }

    [Fact]
    public void The_down_arrow_grabs_what_is_in_reach_and_lets_it_go_on_the_next_press()
    {
        using var world = new HeroWorld();
        world.AddHero();
        // Layer 8 is the hero's own and not in the controller's platform mask, and the collider is
        // a trigger, so the crate is within reach without carrying or blocking him.
        var crateObject = new SceneObject("Crate") { Layer = 8 };
        crateObject.Transform.LocalPosition = new Vector3(0, .5f, 0);
        crateObject.AddComponent(new BoxCollider2D { IsTrigger = true, Size = new Vector2(2, 2) });
        var crate = new Crate();
        crateObject.AddComponent(crate);
        world.Engine.Scene.Add(crateObject);
        world.Settle();

        // The key must come up for a frame between presses, or the next one would not count as
        // new. Three presses show the alternation: grab, release, grab.
        for (var press = 0; press < 3; press++)
        {
            world.Device.Hold(KeyCode.DownArrow);
            world.Run(1);
            world.Device.Release(KeyCode.DownArrow);
            world.Run(1);
        }

        Assert.Equal(new[] { "grab Player", "release Player", "grab Player" }, crate.Calls);
    }

    [Fact]
    public void Walking_and_standing_ask_the_animation_for_the_matching_state()
    {
        using var world = new HeroWorld();
        world.AddHero();
        world.Settle();
        world.Device.Hold(KeyCode.RightArrow);
        world.Run(5);
        Assert.True(world.Animator.GetTrigger(WalkTrigger));

        // Having no transitions, the controller does not follow the walk trigger, so the test
        // enters Walking itself and clears the trigger before he is made to stop.
        world.Animator.Play(Walking);
        world.Animator.ResetTrigger(WalkTrigger);
        world.Device.Release(KeyCode.RightArrow);
        world.Run(60);
        Assert.True(world.Animator.GetTrigger(IdleTrigger));
    }
}
