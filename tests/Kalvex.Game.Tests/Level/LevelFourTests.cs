using System.Numerics;
using Kalvex.Game.Enemies;
using Kalvex.Game.Level;
using Kalvex.Game.Level.Hero;
using Kalvex.Game.Mechanisms;
using Kalvex.Game.Projectiles;
using Kalvex.Platform.Input;
using Kalvex.Platform.Physics;
using Kalvex.Tests;

namespace Kalvex.Game.Tests.Level;

/// <summary>The shipped fourth level, played headless as the game plays it.</summary>
public sealed class LevelFourTests() : ShippedLevelTests("scn_Level_04")
{
    private const string Repair = "scn_Fix";
    private const int Checkpoints = 7;

    [Fact]
    public void The_committed_walkthrough_reaches_every_checkpoint_without_a_death_and_the_charging_bay_takes_the_hero_and_his_points_to_the_repair()
    {
        var pointsInTheLevel = 0;

        var run = PlayWalkthroughToTheEnd(Repair, frameLimit: 6000, () => pointsInTheLevel = GameManager.Instance.Points);

        Assert.False(run.Died);
        Assert.Equal(Enumerable.Range(0, Checkpoints), run.Reached);
        Assert.True(pointsInTheLevel > 0, "the walkthrough took no star");
        Assert.Equal(pointsInTheLevel, GameManager.Instance.Points);
    }

    [Fact]
    public void Its_frames_allocate_nothing_once_warm_while_the_electrodes_spark_and_the_cannons_and_nozzle_fire()
    {
        _level.Find<Player>("Player").FixedBattery = true;
        var electrode = _level.Find<PathedProjectileSpawner>("Tunnel/Electrode 1");
        var sparks = new List<PathedProjectile>();
        // Warm: the first sparks, balls, bursts and sounds are copies of their templates, and the
        // physics lists take their largest size once.
        _level.Run(1100);

        Assert.Equal(0, Allocations.Fewest(() => _level.Run(300)));
        Assert.True(electrode.IsActive);
        _level.Scene.FindObjectsOfType(sparks);
        Assert.Contains(sparks, spark => spark.SceneObject.Name == "ArcSpark" && spark.SceneObject.ActiveInHierarchy);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void A_hero_standing_where_a_checkpoint_puts_him_loses_no_health_there(int checkpoint)
        => AssertNothingReachesTheHeroAtCheckpoint(checkpoint);

    private void DieAndRespawn(Player hero)
    {
        _level.RunUntil(() => hero.IsDead, frameLimit: 300, "the hero dies");
        _level.RunUntil(() => !hero.IsDead, frameLimit: 180, "the hero respawns");
    }

    [Fact]
    public void A_fall_from_the_shuttle_hides_the_bridge_again_and_leaves_the_shuttle_going_with_its_lamp_on_the_deck()
    {
        var bridge = _level.Find<BoxCollider2D>("Saw Bridge/Reaction/Bridge");
        var shuttle = _level.Find<MovePlatforms>("Shuttle/Platform");
        var deck = _level.Scene.Find("Shuttle/Platform/Platform")!.Transform;
        var lamp = _level.Scene.Find("Shuttle/Lamp")!.Transform;
        var start = deck.Position;
        // The walkthrough shows the bridge, crosses it and jumps onto the shuttle as it sets off.
        var keys = TakeOverAt(2, () => deck.Position.X > start.X + 5f);
        var hero = _level.Find<Player>("Player");
        Assert.True(bridge.Enabled, "the button should have shown the bridge");

        // Back off the deck's near end, into the pit.
        keys.Hold(KeyCode.LeftArrow);
        DieAndRespawn(hero);
        keys.Release(KeyCode.LeftArrow);

        Assert.Equal(2, LevelManager.Instance!.CurrentCheckPointIndex);
        // A looping mover sets off again at once, in the direction it had, so the hero need not press again.
        Assert.True(shuttle.IsMoving, "the shuttle should shuttle on");
        _level.Run(30);
        Assert.False(bridge.Enabled, "the bridge should be hidden again, waiting for its button");
        // The lamp follows in the frame work, before the mover's routine moves the deck, so it
        // trails by at most one frame's travel (the deck tops 8 units a second).
        Assert.True(Vector3.Distance(lamp.Position, deck.Position + new Vector3(1.2f, .25f, 0)) < .15f, $"the lamp at {lamp.Position} should ride the deck at {deck.Position}");
    }

    [Fact]
    public void A_death_after_the_fan_has_thrown_the_hero_up_the_cliff_brings_the_walker_back_but_not_the_blast()
    {
        var walker = _level.Scene.Find("Cliff Walker")!;
        var walkerStart = walker.Transform.Position;
        // The walkthrough rides the fan's blast up the cliff and shoots the walker there.
        TakeOverAt(1, () => !walker.ActiveSelf);
        var hero = _level.Find<Player>("Player");

        LevelManager.Instance!.KillPlayer();
        DieAndRespawn(hero);
        Assert.Equal(1, LevelManager.Instance.CurrentCheckPointIndex);
        Assert.True(walker.ActiveSelf, "the walker should be back");
        Assert.Equal(walkerStart, walker.Transform.Position);

        // Straight on over the fan: its blast was spent, so he runs into the foot of the cliff.
        var keys = new ScriptedInputDevice();
        _level.Engine.Input.Device = keys;
        keys.Hold(KeyCode.RightArrow);
        var highest = hero.Transform.Position.Y;
        for (var frame = 0; frame < 120; frame++)
        {
            _level.Run(1);
            highest = Math.Max(highest, hero.Transform.Position.Y);
        }

        Assert.True(highest < 4f, $"the spent fan threw the hero up to {highest}");
        Assert.True(hero.Transform.Position.X < 62f, $"the hero is at {hero.Transform.Position} past the foot of the cliff");
    }
}
