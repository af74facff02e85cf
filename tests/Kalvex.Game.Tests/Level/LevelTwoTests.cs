/*
 * Plays the second level headless and checks what a full run, a death or a long idle stretch
 * leaves behind. The checkpoint tests let TakeOverAt play the recorded walkthrough until a
 * checkpoint, and where given a condition, is met. They then kill the hero, by steering him with
 * the returned keys or by calling KillPlayer, and compare the scene after his respawn with what
 * they noted before. They share the inherited _level, which xUnit builds anew for each test.
 * Checkpoint indexes count from 0, so index 1 is checkpoint two.
 */
using Kalvex.Game.Level;
using Kalvex.Game.Level.Hero;
using Kalvex.Game.Projectiles;
using Kalvex.Platform.Input;
using Kalvex.Platform.Physics;
using Kalvex.Tests;

namespace Kalvex.Game.Tests.Level;

/// <summary>The shipped second level, played headless as the game plays it.</summary>
public sealed class LevelTwoTests() : ShippedLevelTests("scn_Level_02")
{
    private const string Next = "scn_Level_03";

    [Fact]
    public void The_committed_walkthrough_finishes_the_level_through_every_checkpoint_without_a_death_and_unlocks_level_three()
    {
        // The hero and the button are looked up before the run, because the next level's scene has
        // replaced this one by the time it ends.
        var hero = _level.Find<Player>("Player");
        Assert.False(hero.IsAbleToShoot, "the hero should start level 2 without his blaster");
        var fireButton = _level.Find<Kalvex.Game.Input.VirtualButton>("TouchControls/Fire");
        Assert.False(fireButton.IsActive, "the fire button should come with the blaster");
        var shootsAtTheEnd = false;

        // The callback overwrites the flag after every frame played in the level, so it ends with
        // the last frame's answer; a blaster lost on the way would fail the test.
        var run = PlayWalkthroughToTheEnd(Next, frameLimit: 12000, () => shootsAtTheEnd = hero.IsAbleToShoot);

        Assert.False(run.Died);
        Assert.True(shootsAtTheEnd, "the blaster pickup should have let him shoot");
        Assert.True(fireButton.IsActive, "the blaster pickup should have switched the fire button on");
        // Reached starts with the first index and grows when the index changes, so this demands 0
        // to 6 in rising order, with none skipped or revisited.
        Assert.Equal(Enumerable.Range(0, 7), run.Reached);
        AssertUnlockedAndSelected(Next);
    }

    [Fact]
    public void Its_frames_allocate_nothing_once_warm_while_the_ceiling_fire_throws_ball_after_ball()
    {
        _level.Find<Player>("Player").FixedBattery = true;
        var fire = _level.Find<PathedProjectileSpawner>("Fire/Ceiling Spawner");
        // Both calls sit outside the measured frames, so whatever the counting allocates is not
        // measured.
        int Copies() => _level.Scene.Roots.Count(r => r.Name == "FireBall");
        // Warm: the first ball, burst and sound are copies of their templates, and the physics
        // lists take their largest size (a ball's collider leaves a hole each time it goes) once.
        _level.Run(1100);
        var copies = Copies();

        // Five seconds, three shots and more.
        Assert.Equal(0, Allocations.Fewest(() => _level.Run(300)));
        Assert.True(fire.IsActive);
        // Several balls were thrown in between, yet the count stays at one: a shot does not add
        // another root object.
        Assert.Equal(copies, Copies());
        Assert.Equal(1, copies);
    }

    /// <summary>
    /// The death has to be awaited first, since a living hero would meet the second condition at
    /// once.
    /// </summary>
    private void DieAndRespawn(Player hero)
    {
        _level.RunUntil(() => hero.IsDead, frameLimit: 600, "the hero dies");
        _level.RunUntil(() => !hero.IsDead, frameLimit: 180, "the hero respawns");
    }

    /// <summary>
    /// Standing means that the collider is enabled; how the wall looks does not count.
    /// </summary>
    private bool Stands(string path) => _level.Find<BoxCollider2D>(path).Enabled;

    [Fact]
    public void A_death_on_the_spikes_puts_back_the_wall_its_single_use_button_the_star_and_the_points_of_checkpoint_two()
    {
        var keys = TakeOverAt(1);
        var hero = _level.Find<Player>("Player");
        var saved = GameManager.Instance.Points;
        const string wall = "First Wall/Reaction/Wall";
        Assert.True(Stands(wall));

        // Straight on: the button dissolves the wall, the star on the way is taken, the spikes kill.
        keys.Hold(KeyCode.RightArrow);
        _level.RunUntil(() => !Stands(wall), frameLimit: 120, "the button hides the wall");
        _level.RunUntil(() => GameManager.Instance.Points > saved, frameLimit: 120, "the star is taken");
        DieAndRespawn(hero);
        // Right stays held through the death and is let go once he is back, so he does not run on
        // while the wall returns.
        keys.Release(KeyCode.RightArrow);

        Assert.Equal(1, LevelManager.Instance!.CurrentCheckPointIndex);
        Assert.Equal(saved, GameManager.Instance.Points);
        // The wall comes back through its dissolve, solid once it is whole.
        _level.Run(30);
        Assert.True(Stands(wall), "the wall should stand again");
        keys.Hold(KeyCode.RightArrow);
        _level.RunUntil(() => !Stands(wall), frameLimit: 120, "the single-use button works again");
        // The exact sum also proves the reset: had the first star's 10 points stayed, the second
        // would make it saved + 20.
        _level.RunUntil(() => GameManager.Instance.Points == saved + 10, frameLimit: 120, "the star is back");
    }

    [Fact]
    public void A_fall_after_the_ride_brings_the_ridden_platform_back_to_its_start()
    {
        var deck = _level.Scene.Find("Ride/Platform/Platform")!.Transform;
        // Position is a struct, so this keeps the place from before the ride while the platform
        // moves on.
        var start = deck.Position;
        var keys = TakeOverAt(4, () => deck.Position.X > start.X + 16.9f);
        var hero = _level.Find<Player>("Player");

        // Back off the far end of the platform, into the pit.
        keys.Hold(KeyCode.LeftArrow);
        DieAndRespawn(hero);
        keys.Release(KeyCode.LeftArrow);

        Assert.Equal(4, LevelManager.Instance!.CurrentCheckPointIndex);
        Assert.Equal(start, deck.Position);
    }

    [Fact]
    public void A_death_after_the_barrel_chain_leaves_its_door_open_since_the_barrels_are_gone_for_good()
    {
        var door = _level.Scene.Find("Cliff/Barrel Door/Panel")!.Transform;
        var closed = door.Position;
        // The returned keys are not needed: the scripted device stays idle, and the hero is killed
        // directly.
        TakeOverAt(5, () => door.Position.Y > closed.Y + 2.9f);
        var hero = _level.Find<Player>("Player");
        Assert.Null(_level.Scene.Find("Cliff/Barrel 1"));

        LevelManager.Instance!.KillPlayer();
        DieAndRespawn(hero);

        Assert.Equal(5, LevelManager.Instance.CurrentCheckPointIndex);
        Assert.True(door.Position.Y > closed.Y + 2.9f, $"the door closed again at {door.Position}, with no barrel left to open it");
    }

    [Fact]
    public void A_death_under_the_fire_clears_the_fire_balls_in_flight()
    {
        var balls = new List<PathedProjectile>();
        // Each call refills the shared list, which the nozzle check below then reads.
        int InFlight() { balls.Clear(); _level.Scene.FindObjectsOfType(balls); return balls.Count; }
        bool FreshFromTheFloorNozzle()
        {
            InFlight();
            foreach (var ball in balls)
                if (ball.Transform.Position.X > 262 && Math.Abs(ball.Transform.Position.Y - 3.5f) < .1f) return true;
            return false;
        }
        // Its fire balls cross the floor for nearly three seconds, longer than the hero stays down.
        TakeOverAt(6, FreshFromTheFloorNozzle);
        var hero = _level.Find<Player>("Player");

        LevelManager.Instance!.KillPlayer();
        _level.RunUntil(() => hero.IsDead, frameLimit: 10, "the hero dies");
        var inFlightBefore = 0;
        // DieAndRespawn would hide the frames in between. Counting before each frame leaves the
        // number of balls just ahead of the one in which he respawned, so the zero below is the
        // respawn's doing.
        for (var frame = 0; frame < 180 && hero.IsDead; frame++)
        {
            inFlightBefore = InFlight();
            _level.Run(1);
        }
        Assert.False(hero.IsDead, "the hero did not respawn");
        Assert.True(inFlightBefore > 0, "no fire ball was in flight as he respawned");

        Assert.Equal(6, LevelManager.Instance.CurrentCheckPointIndex);
        Assert.Equal(0, InFlight());
    }
}
