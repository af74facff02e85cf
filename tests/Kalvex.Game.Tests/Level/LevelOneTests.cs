using System.Numerics;
using Kalvex.Game.Level;
using Kalvex.Game.Movement;
using Kalvex.Platform.Input;
using Kalvex.Platform.UI;
using Kalvex.Game.Level.Hero;

namespace Kalvex.Game.Tests.Level;

/// <summary>The shipped first level, played headless as the game plays it.</summary>
public sealed class LevelOneTests() : ShippedLevelTests("scn_Level_01")
{
    [Fact]
    public void The_committed_walkthrough_finishes_the_level_without_a_death_and_unlocks_level_two()
    {
        var run = PlayWalkthroughToTheEnd("scn_Level_02", frameLimit: 2400);

        Assert.False(run.Died);
        Assert.Equal(new[] { 0, 1, 2, 3, 4 }, run.Reached);
        Assert.Equal("scn_Level_02", _level.Scene.Name);
        AssertUnlockedAndSelected("scn_Level_02");
    }

    /// <summary>Puts the hero at a spot and lets him land there before anything is pressed.</summary>
    private Player PlaceHero(float x, float y)
    {
        var hero = _level.Find<Player>("Player");
        _level.Run(60);
        hero.Transform.Position = new Vector3(x, y, 0);
        _level.Run(30);
        Assert.True(hero.GetComponent<CharacterController2D>()!.State.IsGrounded, $"the hero did not land at {x}, {y}");
        return hero;
    }

    /// <summary>
    /// Holds <paramref name="key"/> until the hero passes <paramref name="targetX"/>, checking each
    /// frame that he moved the way he runs and stayed on the ground; <paramref name="check"/> sees
    /// every frame (its number, the place before and after).
    /// </summary>
    private void RunPast(Player hero, KeyCode key, float targetX, Action<int, Vector3, Vector3> check)
    {
        var controller = hero.GetComponent<CharacterController2D>()!;
        var direction = key == KeyCode.RightArrow ? 1 : -1;
        _level.Device.Hold(key);
        var frames = 0;
        while ((hero.Transform.Position.X - targetX) * direction < 0)
        {
            var before = hero.Transform.Position;
            _level.Run(1);
            frames++;
            Assert.True(frames < 240, $"the hero did not get past x {targetX}: {hero.Transform.Position}");
            var after = hero.Transform.Position;
            Assert.True((after.X - before.X) * direction > 0, $"frame {frames}: stepped back from {before.X} to {after.X}");
            Assert.True(controller.State.IsGrounded, $"frame {frames}: left the ground at {after}");
            check(frames, before, after);
        }
    }

    [Theory]
    // From the top of the first step up the gentle slope to the hilltop (its top is at 6 from x 24 to 33) ...
    [InlineData(17f, 4.6f, KeyCode.RightArrow, 25f)]
    // ... and from the foot of its far side back up to the hilltop.
    [InlineData(36.7f, 5f, KeyCode.LeftArrow, 32f)]
    public void The_hero_runs_up_the_first_hill_without_a_step_back_or_a_loss_of_speed(float x, float y, KeyCode key, float hilltopX)
    {
        var hero = PlaceHero(x, y);
        var controller = hero.GetComponent<CharacterController2D>()!;
        var direction = key == KeyCode.RightArrow ? 1 : -1;
        var speed = 0f;
        RunPast(hero, key, hilltopX, (frame, before, after) =>
        {
            var newSpeed = controller.Velocity.X * direction;
            Assert.True(newSpeed >= speed - 1e-3f, $"frame {frame}: speed fell from {speed} to {newSpeed}");
            Assert.True(after.Y >= before.Y - 1e-4f, $"frame {frame}: sank from {before.Y} to {after.Y}");
            if (frame > 30) Assert.True(newSpeed > .95f * hero.MaxSpeed, $"frame {frame}: only {newSpeed} after half a second");
            speed = newSpeed;
        });
        Assert.Equal(6.47f, hero.Transform.Position.Y, .01f);
        Assert.False(hero.IsDead);
    }

    [Theory]
    // From the hilltop down its far side to the flat at its foot ...
    [InlineData(31f, KeyCode.RightArrow, 37f)]
    // ... and back down the gentle slope to the first step.
    [InlineData(25f, KeyCode.LeftArrow, 19f)]
    public void The_hero_runs_down_the_first_hill_on_the_ground_without_a_step_back(float x, KeyCode key, float footX)
    {
        var hero = PlaceHero(x, 6.6f);
        RunPast(hero, key, footX, (frame, before, after) =>
            Assert.True(after.Y <= before.Y + 1e-4f, $"frame {frame}: rose from {before.Y} to {after.Y}"));
        Assert.True(hero.Transform.Position.Y < 5.5f, $"still up at {hero.Transform.Position}");
        Assert.False(hero.IsDead);
    }

    [Fact]
    public void Pressing_right_at_the_foot_of_the_first_slope_does_not_kill_the_hero()
    {
        var hero = PlaceHero(19.25f, 4.6f);
        _level.Device.Hold(KeyCode.RightArrow);
        for (var frame = 0; frame < 60; frame++)
        {
            _level.Run(1);
            Assert.False(hero.IsDead, $"killed at {hero.Transform.Position} on frame {frame}");
        }
        Assert.True(hero.Transform.Position.X > 22, $"only got to {hero.Transform.Position}");
    }

    [Fact]
    public void Falling_back_into_the_pit_respawns_the_hero_at_the_checkpoint_beyond_it_with_the_points_since_then_taken_away()
    {
        PlayWalkthrough();
        var hero = _level.Find<Player>("Player");
        var manager = LevelManager.Instance!;
        GameManager.Instance.AddPoints(140);
        for (var frame = 0; frame < 900 && manager.CurrentCheckPointIndex < 2; frame++) _level.Run(1);
        Assert.Equal(2, manager.CurrentCheckPointIndex);
        // What the checkpoint saved: the points given at the start and the stars taken on the way.
        var saved = GameManager.Instance.Points;
        Assert.True(saved > 140, "no star was taken on the way to the third checkpoint");
        GameManager.Instance.AddPoints(35);

        // Walk back left, off the ledge into the pit below the level.
        var keys = new ScriptedInputDevice();
        keys.Hold(KeyCode.LeftArrow);
        _level.Engine.Input.Device = keys;
        var deathFrame = -1;
        for (var frame = 0; frame < 300 && deathFrame < 0; frame++)
        {
            _level.Run(1);
            if (hero.IsDead) deathFrame = frame;
        }
        Assert.True(deathFrame >= 0, "the hero did not die in the pit");
        keys.Release(KeyCode.LeftArrow);
        for (var frame = 0; frame < 90 && hero.IsDead; frame++) _level.Run(1);

        Assert.False(hero.IsDead);
        var checkpoint = _level.Scene.Find("LevelManager/Checkpoint 3")!.Transform.Position;
        Assert.Equal(checkpoint.X, hero.Transform.Position.X, 2);
        Assert.True(hero.Transform.LocalScale.X > 0, "the hero should face right after the respawn");
        Assert.Equal(saved, GameManager.Instance.Points);
        var lost = _level.Find<Text>("HudCanvas/Lost");
        Assert.True(lost.Enabled);
        Assert.Equal("-35", lost.Value);
        Assert.Equal(hero.MaxHealth, hero.Health);
    }

    [Fact]
    public void A_fall_into_the_first_pit_brings_the_hero_back_past_the_spikes_with_room_to_jump_the_pit()
    {
        PlayWalkthrough();
        var hero = _level.Find<Player>("Player");
        var manager = LevelManager.Instance!;
        for (var frame = 0; frame < 600 && manager.CurrentCheckPointIndex < 1; frame++) _level.Run(1);
        Assert.Equal(1, manager.CurrentCheckPointIndex);

        // Run on into the pit without jumping.
        var keys = new ScriptedInputDevice();
        keys.Hold(KeyCode.RightArrow);
        _level.Engine.Input.Device = keys;
        for (var frame = 0; frame < 300 && !hero.IsDead; frame++) _level.Run(1);
        Assert.True(hero.IsDead, "the hero did not fall into the pit");
        keys.Release(KeyCode.RightArrow);
        for (var frame = 0; frame < 90 && hero.IsDead; frame++) _level.Run(1);
        Assert.False(hero.IsDead);
        Assert.Equal(1, manager.CurrentCheckPointIndex);
        var spikes = _level.Find<Kalvex.Platform.Physics.BoxCollider2D>("Hazards/Spikes").Bounds;
        Assert.True(hero.Transform.Position.X - .5f > spikes.XMax, $"respawned at {hero.Transform.Position}, by the spikes");

        // From a standing start there, running to the edge and jumping clears the pit.
        keys.Hold(KeyCode.RightArrow);
        for (var frame = 0; frame < 120 && hero.Transform.Position.X < 49.4f; frame++) _level.Run(1);
        keys.Hold(KeyCode.X);
        _level.Run(12);
        keys.Release(KeyCode.X);
        for (var frame = 0; frame < 180 && manager.CurrentCheckPointIndex < 2 && !hero.IsDead; frame++) _level.Run(1);
        Assert.False(hero.IsDead, "the jump from the respawn did not clear the pit");
        Assert.Equal(2, manager.CurrentCheckPointIndex);
    }

    [Fact]
    public void The_spring_pad_throws_the_hero_back_with_its_sound()
    {
        var hero = PlaceHero(59.5f, 3.6f);
        var pad = _level.Find<Kalvex.Game.Level.Hazards.KnockPlayerBack>("Hazards/Spring Pad");
        Assert.Equal("sfx_jump_pad", pad.KnockBackSound?.Name);
        var sounds = LevelManager.Instance!.SFXAudioSource!;
        Assert.False(sounds.IsPlaying);

        _level.Device.Hold(KeyCode.RightArrow);
        var controller = hero.GetComponent<CharacterController2D>()!;
        for (var frame = 0; frame < 60 && controller.Velocity.X >= 0; frame++) _level.Run(1);
        Assert.True(controller.Velocity.X < 0, "the pad did not throw the hero back");
        Assert.True(sounds.IsPlaying);
        Assert.DoesNotContain("Set LevelManager SFXAudioSource", _level.Log);
    }
}
