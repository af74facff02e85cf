using Kalvex.Game.Enemies;
using Kalvex.Game.Level;
using Kalvex.Game.Level.Hero;
using Kalvex.Game.Projectiles;
using Kalvex.Platform;
using Kalvex.Platform.Input;
using Kalvex.Platform.Physics;
using Kalvex.Tests;

namespace Kalvex.Game.Tests.Level;

/// <summary>The shipped third level, played headless as the game plays it.</summary>
public sealed class LevelThreeTests() : ShippedLevelTests("scn_Level_03")
{
    private const string Next = "scn_Level_04";
    private const int Checkpoints = 10;

    [Fact]
    public void The_committed_walkthrough_reaches_every_checkpoint_without_a_death_finishes_the_level_and_opens_level_four()
    {
        Assert.True(_level.Find<Player>("Player").IsAbleToShoot, "the hero should have his blaster from the start");

        var run = PlayWalkthroughToTheEnd(Next, frameLimit: 15000);

        Assert.False(run.Died);
        Assert.Equal(Enumerable.Range(0, Checkpoints), run.Reached);
        AssertUnlockedAndSelected(Next);
    }

    [Fact]
    public void Its_frames_allocate_nothing_once_warm_while_the_robots_watch_and_fire_and_the_nozzles_throw_fire()
    {
        _level.Find<Player>("Player").FixedBattery = true;
        var robots = new List<MediumEnemyAi>();
        _level.Scene.FindObjectsOfType(robots);
        // Warm: the first shots, sparks, fire balls and sounds are copies of their templates, and the
        // physics lists and cone meshes take their largest size once.
        _level.Run(1100);

        Assert.Equal(0, Allocations.Fewest(() => _level.Run(300)));
        Assert.NotEmpty(robots);
        Assert.All(robots, robot => Assert.False(robot.IsDead));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    [InlineData(9)]
    public void A_hero_standing_where_a_checkpoint_puts_him_is_out_of_reach_of_every_shot_and_ball(int checkpoint)
        => AssertNothingReachesTheHeroAtCheckpoint(checkpoint);

    private int ShotsOf(List<SimpleProjectile> buffer, params SceneObject[] owners)
    {
        buffer.Clear();
        _level.Scene.FindObjectsOfType(buffer);
        var count = 0;
        foreach (var shot in buffer)
            if (Array.IndexOf(owners, shot.Owner) >= 0) count++;
        return count;
    }

    [Fact]
    public void A_death_after_the_decoy_s_checkpoint_brings_back_the_robot_it_lured_the_stack_shot_apart_and_the_decoy_and_clears_the_shots_in_flight()
    {
        var robot = _level.Find<MediumEnemyAi>("Decoy Trench/Robot");
        var robotStart = robot.Transform.Position;
        var firstBlock = _level.Scene.Find("Decoy Niche/Blocks/Whole")!.GetComponent<BoxCollider2D>()!;
        var decoy = _level.Find<EnemyLoveInterest>("Decoy Niche/Decoy");
        var decoyStart = decoy.Transform.Position;
        // The walkthrough shoots the stack apart, carries the decoy down and lets the robot roll into the trench.
        var keys = TakeOverAt(2, () => robot.IsDead);
        var hero = _level.Find<Player>("Player");
        Assert.False(firstBlock.Enabled, "the stack should be shot apart");
        Assert.NotEqual(decoyStart, decoy.Transform.Position);

        // A shot from the top of a jump flies over the robot's floor and the ledge beyond, so it is
        // still in flight when he comes back.
        keys.Hold(KeyCode.X);
        _level.Run(16);
        keys.Release(KeyCode.X);
        keys.Tap(KeyCode.Z);
        _level.Run(1);
        LevelManager.Instance!.KillPlayer();
        _level.RunUntil(() => hero.IsDead, frameLimit: 10, "the hero dies");
        var shots = new List<SimpleProjectile>();
        var inFlightBefore = 0;
        for (var frame = 0; frame < 180 && hero.IsDead; frame++)
        {
            inFlightBefore = ShotsOf(shots, hero.SceneObject, robot.SceneObject);
            _level.Run(1);
        }
        Assert.False(hero.IsDead, "the hero did not respawn");
        Assert.True(inFlightBefore > 0, "no shot was in flight as he respawned");

        Assert.Equal(2, LevelManager.Instance.CurrentCheckPointIndex);
        Assert.Equal(0, ShotsOf(shots, hero.SceneObject, robot.SceneObject));
        Assert.False(robot.IsDead, "the robot should be back");
        Assert.Equal(robotStart, robot.Transform.Position);
        Assert.True(firstBlock.Enabled, "the stack's first block should stand again");
        // Put back where it was placed, it settles onto the niche's floor again.
        Assert.True(System.Numerics.Vector3.Distance(decoyStart, decoy.Transform.Position) < .05f, $"the decoy is at {decoy.Transform.Position}, not back at {decoyStart}");
    }
}
