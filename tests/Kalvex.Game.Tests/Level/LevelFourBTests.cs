/*
 * Plays the last part of level 4 as shipped, mostly by replaying a recorded walkthrough and
 * watching the scene while it runs. Tests look up the objects they follow by scene path, start the
 * walkthrough or take over the keys at a checkpoint, then run until a condition holds within a
 * frame limit. Between them they cover the charging machine at the start, the way to the final
 * scene, what a death puts back, the way up to the gate and the memory use of a running frame.
 * Positions and frame limits are tied to the shipped layout.
 */
using Kalvex.Game.Enemies;
using Kalvex.Game.Level;
using Kalvex.Game.Level.Hero;
using Kalvex.Game.Mechanisms;
using Kalvex.Platform.Audio;
using Kalvex.Platform.Input;
using Kalvex.Platform.Physics;
using Kalvex.Platform.Rendering;
using Kalvex.Tests;

namespace Kalvex.Game.Tests.Level;

/// <summary>The shipped finale, the second part of level 4, played headless as the game plays it.</summary>
public sealed class LevelFourBTests() : ShippedLevelTests("scn_Level_04B")
{
    private const string Next = "scn_GameFinish";
    /// <summary>
    /// Checkpoints are numbered from 0, so the six are 0 to 5.
    /// </summary>
    private const int Checkpoints = 6;

    [Fact]
    public void The_machine_holds_the_hero_while_it_opens_out_the_view_then_fades_its_hum_into_the_music_opens_its_door_and_lets_him_go_overcharged()
    {
        var hero = _level.Find<Player>("Player");
        var machine = _level.Find<ChargingMachine>("Charging Machine");
        var camera = _level.Find<Camera>("Main Camera");
        var hum = _level.Find<AudioSource>("Machine Hum");
        var music = _level.Find<AudioSource>("Music");
        var door = _level.Scene.Find("Machine Door/Panel")!.Transform;
        var charge = _level.Scene.Find("Gauge/Charge")!.Transform;
        // The walkthrough holds Right from its first frame.
        PlayWalkthrough();

        _level.RunUntil(() => machine.Triggered, frameLimit: 5, "the hero standing on the plate starts the machine");
        // Noted at the moment the machine starts. The walkthrough goes on holding Right, so an
        // unchanged position later proves that the machine holds him.
        var heldAt = hero.Transform.Position.X;
        Assert.True(camera.OrthographicSize < 6.5f, $"the view should start closer than a level's, not at {camera.OrthographicSize}");
        Assert.True(hum.IsPlaying);
        Assert.False(music.IsPlaying);

        _level.RunUntil(() => !hero.IsParalyzed_X_ONLY, frameLimit: 300, "the machine lets the hero go");
        Assert.Equal(heldAt, hero.Transform.Position.X);
        Assert.True(camera.OrthographicSize >= 12.9f, $"the view should be opened out, not at {camera.OrthographicSize}");
        Assert.True(hero.FixedBattery);
        // The machine charges him past the usual full 100, and the gauge shows health as a share
        // of it: 150 / 100 = 1.5.
        Assert.Equal(150f, hero.Health);
        Assert.Equal(1.5f, charge.LocalScale.X, 3);
        Assert.True(music.IsPlaying);

        // The faders take up to 2.5 s, the door 1.2 s.
        _level.Run(160);
        // The 160 frames just run are 2.67 s, a little over the longest fade, so faders and door
        // must be finished by now.
        Assert.False(hum.IsPlaying, "the hum should have faded out");
        Assert.True(music.Volume > .5f, $"the music should have faded in, not stand at {music.Volume}");
        Assert.True(door.Position.Y > 7.4f, "the door should be up");
        Assert.True(hero.Transform.Position.X > 13.5f, "the hero should have walked out of the bay");
    }

    [Fact]
    public void The_committed_walkthrough_reaches_every_checkpoint_without_a_death_and_ends_in_the_final_cut_scene_with_the_points_kept()
    {
        var points = 0;
        var hero = _level.Find<Player>("Player");
        var health = hero.Health;
        var drained = false;
        var run = PlayWalkthroughToTheEnd(Next, frameLimit: 6000, eachFrame: () =>
        {
            // Sampled on each frame, because the total has to be compared with what is left after
            // the level has given way to the next scene.
            points = GameManager.Instance.Points;
            // Hits take whole points of health; the battery's drain would take a little every frame.
            drained |= hero.Health < health && health - hero.Health < 1f;
            // Updated after the comparison above, which needs the previous frame's health; the
            // other way round no loss would ever be seen.
            health = hero.Health;
        });

        Assert.False(drained, "the hero's battery drained");
        Assert.False(run.Died);
        // The list must hold 0 to 5 in order, so a checkpoint that was skipped or reached out of
        // turn fails as well.
        Assert.Equal(Enumerable.Range(0, Checkpoints), run.Reached);
        Assert.Equal(Next, _level.Engine.Storage.Preferences.GetString("SelectedScene"));
        Assert.True(points > 0, "the walkthrough should win points on the way");
        Assert.Equal(points, GameManager.Instance.Points);
    }

    [Fact]
    public void A_death_on_the_gallery_puts_back_the_blocks_shot_apart_the_bridge_its_button_showed_the_stars_taken_and_the_points()
    {
        var firstBlock = _level.Scene.Find("Gallery/Blocks/Whole")!.GetComponent<BoxCollider2D>()!;
        var bridge = _level.Find<BoxCollider2D>("Gap Bridge/Reaction/Bridge");
        var star = _level.Find<PointStar>("Stars/Star 14");
        var robot = _level.Find<MediumEnemyAi>("Gallery/Robot");
        // Read before the first frame is run, while the robot still stands where the scene puts
        // it.
        var robotPost = robot.Transform.Position;
        var manager = LevelManager.Instance!;
        PlayWalkthrough();
        _level.RunUntil(() => manager.CurrentCheckPointIndex == 4, frameLimit: 3000, "the gallery's checkpoint is reached");
        // Taken in the frame the checkpoint is reached, before the stars that follow, since this
        // is the total a death has to return to.
        var pointsAtTheCheckpoint = GameManager.Instance.Points;
        // The walkthrough shoots the blocks apart, takes the gallery's stars and steps on the bridge's button.
        _level.RunUntil(() => bridge.Enabled, frameLimit: 600, "the button shows the bridge");
        Assert.False(firstBlock.Enabled, "the blocks should be shot apart");
        Assert.True(star.IsCollected);
        Assert.True(GameManager.Instance.Points > pointsAtTheCheckpoint);
        // A new device with no keys held takes over from the walkthrough, which would otherwise go
        // on steering the respawned hero and disturb what is checked.
        _level.Engine.Input.Device = new ScriptedInputDevice();

        var hero = _level.Find<Player>("Player");
        manager.KillPlayer();
        _level.RunUntil(() => hero.IsDead, frameLimit: 10, "the hero dies");
        // 180 frames are 3 s, ample for the one-second wait before a respawn.
        _level.RunUntil(() => !hero.IsDead, frameLimit: 180, "the hero respawns");

        Assert.Equal(4, manager.CurrentCheckPointIndex);
        Assert.True(firstBlock.Enabled, "the stack's first block should stand again");
        Assert.False(star.IsCollected, "the star should be back");
        Assert.Equal(pointsAtTheCheckpoint, GameManager.Instance.Points);
        Assert.False(robot.IsStunned);
        Assert.Equal(robotPost, robot.Transform.Position);
        // The bridge fades away as it came, and is solid until it has gone.
        _level.RunUntil(() => !bridge.Enabled, frameLimit: 120, "the bridge is hidden again until the button is pressed");
    }

    [Fact]
    public void A_death_before_the_hall_brings_the_hero_back_in_the_bay_free_to_walk_out_of_its_open_door()
    {
        var hero = _level.Find<Player>("Player");
        var machine = _level.Find<ChargingMachine>("Charging Machine");
        var manager = LevelManager.Instance!;
        // Checkpoint 0 alone is too early: the condition waits until the machine has run and let
        // him go, so the death comes after the door was opened.
        var keys = TakeOverAt(0, () => machine.Triggered && !hero.IsParalyzed_X_ONLY, frameLimit: 300);

        manager.KillPlayer();
        _level.RunUntil(() => hero.IsDead, frameLimit: 10, "the hero dies");
        _level.RunUntil(() => !hero.IsDead, frameLimit: 180, "the hero respawns");
        keys.Hold(KeyCode.RightArrow);

        _level.RunUntil(() => hero.Transform.Position.X > 14f, frameLimit: 180, "the hero walks out through the bay's door");
        // The respawn sets him down in the bay again, but the machine must not catch him a second
        // time, and the repaired battery outlasts the death.
        Assert.False(hero.IsParalyzed_X_ONLY);
        Assert.True(hero.FixedBattery);
    }

    [Fact]
    public void A_hero_who_drops_to_the_floor_before_the_gate_without_opening_it_gets_back_up_to_the_plank_it_is_opened_from()
    {
        var hero = _level.Find<Player>("Player");
        var gate = _level.Scene.Find("Gate/Door/Panel")!.Transform;
        var gateShut = gate.Position;
        var keys = TakeOverAt(5);
        // He is put in the air before the gate, and the half second below lets him drop to the
        // floor without touching what opens it.
        hero.Transform.Position = new System.Numerics.Vector3(195, 3.5f, 0);
        _level.Run(30);
        Assert.Equal(gateShut, gate.Position);

        // Back to the pad under the plank, then let it throw him up through the plank.
        keys.Hold(KeyCode.LeftArrow);
        _level.RunUntil(() => hero.Transform.Position.X < 190.3f, frameLimit: 120, "the hero walks back to the pad");
        // The key is released so that he stays on the pad instead of walking on past it.
        keys.Release(KeyCode.LeftArrow);

        // Height alone would already be met in flight. Being grounded above 8.3 as well means that
        // he has really landed on the plank.
        _level.RunUntil(() => hero.Controller!.State.IsGrounded && hero.Transform.Position.Y > 8.3f, frameLimit: 240, "the hero lands on the lower plank");
    }

    [Fact]
    public void Its_frames_allocate_nothing_once_warm_while_the_walkers_cannons_robot_and_platforms_work()
    {
        // Without keys he waits here for well over 18 s of warm-up and then the measured frames. A
        // draining battery could end in a death, and its respawn would disturb the measurement.
        _level.Find<Player>("Player").FixedBattery = true;
        // Warm: the first balls, pellets, sparks and sounds are copies of their templates.
        _level.Run(1100);

        // A measured run is 300 frames, or 5 s, long enough for the cannons and the robot to act
        // within it, and not just idle frames.
        Assert.Equal(0, Allocations.Fewest(() => _level.Run(300)));
    }
}
