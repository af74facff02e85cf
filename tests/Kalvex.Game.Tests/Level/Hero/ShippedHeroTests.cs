/*
 * Plays the first level's shipped scene and checks what the hero's real animator, sprites, sounds
 * and shots do for the keys held. The constructor loads the scene, finds his animator and two
 * sprite renderers and runs half a second, so a test begins with him standing. Unlike a bare test
 * controller, the shipped one has its own transitions, so tests wait for a state to be reached
 * instead of reading triggers. The frame counts follow the shipped timings and have to change with
 * them.
 */
using Kalvex.Game.Tests.Content;
using Kalvex.Game.Tests.Presentation;
using Kalvex.Platform.Animation;
using Kalvex.Platform.Input;
using Kalvex.Platform.Rendering;
using static Kalvex.Game.Level.Hero.PlayerAnimation;
using Kalvex.Game.Level.Hero;
using Kalvex.Game.Projectiles;
using Kalvex.Platform;

namespace Kalvex.Game.Tests.Level.Hero;

/// <summary>The shipped hero in level 1: what the player sees him do for each control.</summary>
public sealed class ShippedHeroTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so no test sees what another did to
    /// the level, and Dispose releases it afterwards.
    /// </summary>
    private readonly ShippedScene _level = new("scn_Level_01");
    private readonly Animator _animator;
    private readonly SpriteRenderer _body;
    private readonly SpriteRenderer _gun;

    public ShippedHeroTests()
    {
        _animator = _level.Find<Animator>("Player");
        _body = _level.Find<SpriteRenderer>("Player/Body");
        _gun = _level.Find<SpriteRenderer>("Player/Gun");
        _level.Run(30); // the cover opens and the hero settles at the first checkpoint
    }

    public void Dispose() => _level.Dispose();

    [Fact]
    public void The_controller_has_every_state_and_trigger_the_hero_names()
    {
        var controller = _animator.Controller!;
        // The hero refers to states and triggers by name, so a renamed one would only show up in
        // play. FindTrigger gives an index, which is negative for an unknown name.
        foreach (var state in new[] { Idle, Walking, GoingUp, Land, OnGround, ReadyToJump, ReadyToLand })
            Assert.NotNull(controller.Layers[BodyLayer].FindState(state));
        foreach (var state in new[] { Shoot, RedrawTheGun, DontShoot, DontShootWithGun })
            Assert.NotNull(controller.Layers[GunLayer].FindState(state));
        foreach (var trigger in new[] { JumpTrigger, IdleTrigger, WalkTrigger, OnGroundTrigger, DownTrigger, UpTrigger, InvensableTrigger, VulnerableTrigger })
            Assert.True(controller.FindTrigger(trigger) >= 0, trigger);
    }

    [Fact]
    public void He_stands_walks_jumps_falls_and_lands()
    {
        Assert.True(_animator.IsInState(BodyLayer, Idle));
        Assert.StartsWith("hero_idle", _body.Sprite!.Name);

        // Right stays held through the jump and the landing, which is why he comes down into
        // Walking; Idle follows only once the key is released.
        _level.Device.Hold(KeyCode.RightArrow);
        _level.Run(10);
        Assert.True(_animator.IsInState(BodyLayer, Walking));
        Assert.StartsWith("hero_walk", _body.Sprite!.Name);

        _level.Device.Hold(KeyCode.X);
        _level.Run(8);
        Assert.True(_animator.IsInState(BodyLayer, GoingUp));
        Assert.Equal("hero_jump", _body.Sprite!.Name);

        _level.Device.Release(KeyCode.X);
        // The 25 frames, about .42 s, carry him past the top of the jump into the fall but not yet
        // to the ground, which he reaches within the next 40.
        _level.Run(25);
        Assert.True(_animator.IsInState(BodyLayer, ReadyToLand));
        Assert.Equal("hero_fall", _body.Sprite!.Name);

        _level.Run(40);
        Assert.True(_animator.IsInState(BodyLayer, Walking));
        _level.Device.Release(KeyCode.RightArrow);
        _level.Run(40);
        Assert.True(_animator.IsInState(BodyLayer, Idle));
    }

    [Fact]
    public void He_is_heard_jumping_and_running_out_of_battery()
    {
        var sounds = new StartedClips();
        _level.Engine.Audio.Device = sounds;
        var hero = _level.Find<Player>("Player");

        _level.Device.Hold(KeyCode.X);
        _level.Run(8);
        _level.Device.Release(KeyCode.X);
        // One second lets him land again before his battery is nearly emptied, so the jump and the
        // death do not overlap.
        _level.Run(60);
        hero.SetHealth(.01f);
        _level.Run(2);

        // The level's music goes through the same device and may start at any point, so it is left
        // out; the remaining names must match in order.
        Assert.Equal(new[] { "sfx_jump", "sfx_empty_battery", "sfx_death" }, sounds.Names.Where(name => name != "music_level"));
    }

    [Fact]
    public void He_raises_the_blaster_to_shoot_and_puts_it_away_after_a_while()
    {
        Assert.False(_gun.Enabled);

        _level.Device.Hold(KeyCode.Z);
        _level.Run(20);
        Assert.True(_animator.IsInState(GunLayer, Shoot));
        Assert.True(_gun.Enabled);

        _level.Device.Release(KeyCode.Z);
        // One second covers both the wait before the gun is put away and the redraw state that
        // leads back to DontShoot.
        _level.Run(60);
        Assert.True(_animator.IsInState(GunLayer, DontShoot));
        Assert.False(_gun.Enabled);
    }

    [Fact]
    public void His_later_shots_are_his_first_ones_again_each_flying_its_whole_lifetime()
    {
        var live = new List<SimpleProjectile>();
        var seen = new HashSet<SimpleProjectile>();
        // Holds the shots present in the previous frame, while seen keeps every object ever met.
        // The gap between fired and seen is the reuse.
        var flying = new HashSet<SimpleProjectile>();
        var fired = 0;
        var flashes = new HashSet<SceneObject>();
        _level.Device.Hold(KeyCode.Z);
        for (var frame = 0; frame < 240; frame++)
        {
            _level.Run(1);
            live.Clear();
            _level.Scene.FindObjectsOfType(live);
            foreach (var shot in live)
            {
                // Add returns false for a shot that was already flying, so only a newly appeared
                // one is counted and checked.
                if (!flying.Add(shot)) continue;
                fired++;
                seen.Add(shot);
                // Fired in this frame's work and aged by it at most: a reused shot has its lifetime back.
                Assert.InRange(shot.TimeToLive, 1.2f - 2f / 60f, 1.2f);
            }
            // Forgets the shots that are gone. Without this, an object fired a second time would
            // still count as flying and its reuse would be missed.
            flying.IntersectWith(live);
            if (_level.Scene.Find("Player/MuzzleFlash") is { } flash) flashes.Add(flash);
        }
        // More than two shots per object on average. For example, 5 objects have to account for at
        // least 11 shots.
        Assert.True(fired > 2 * seen.Count, $"{fired} shots from {seen.Count} objects");
        // Each flash is gone before the next shot, so one serves them all.
        Assert.Single(flashes);
    }
}
