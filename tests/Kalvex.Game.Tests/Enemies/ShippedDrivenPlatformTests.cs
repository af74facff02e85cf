/*
 * Stands a copy of the shipped robot on a copy of the shipped driven platform and checks the ride,
 * the braking at a post, and what the hero's death and the robot's death do to both. The
 * constructor adds the robot to the scene but only prepares the platform, so a test can still set
 * the platform's fields. Place then adds the platform, Lands waits until the robot stands on it
 * and is its driver, and RideFor checks the two together for a number of frames. Distances are
 * worked out from two units a second at sixty frames a second.
 */
using System.Numerics;
using Kalvex.Game.Enemies;
using Kalvex.Game.Level;
using Kalvex.Game.Level.Hero;
using Kalvex.Game.Tests.Content;
using Kalvex.Game.Tests.Level;
using Kalvex.Game.Tests.Mechanisms;
using Kalvex.Game.Tests.Presentation;
using Kalvex.Platform;
using Kalvex.Platform.Animation;
using Kalvex.Platform.Physics;
using Kalvex.Platform.UI;

namespace Kalvex.Game.Tests.Enemies;

/// <summary>
/// The shipped robot standing on the shipped driven platform high in level 1's open sky, far from
/// the hero and out of its cones' reach, frame by frame. The robot is placed before the platform,
/// so its controller moves before the platform's work in every part of the frame.
/// </summary>
public sealed class ShippedDrivenPlatformTests : IDisposable
{
    /// <summary>
    /// Half the deck's and half the robot's height: they place the robot above the deck and are
    /// handed to DeckRider for its checks.
    /// </summary>
    private const float HalfDeck = .25f;
    private const float HalfRobot = .7f;
    /// <summary>
    /// The platform's position when added; the respawn tests expect the deck back at this X.
    /// </summary>
    private static readonly Vector2 Start = new(30, 12);

    private readonly ShippedScene _level = new("scn_Level_01");
    private readonly StartedClips _sounds = new();
    private readonly MediumEnemyAi _robot;
    private readonly MoveByEnemy _platform;
    private readonly Transform _deck;

    public ShippedDrivenPlatformTests()
    {
        // Swapped in before the constructor runs a frame, so the sound counts cover the whole
        // test.
        _level.Engine.Audio.Device = _sounds;
        _level.Run(30);
        var robot = ObjectCopier.Copy(ShippedContent.Shared.GetTemplate("OneWheelRobot")!);
        // Y is 12 + .25 + .7 + .05 = 13, which leaves the robot's underside .05 above the deck's
        // top.
        robot.Transform.Position = new Vector3(Start.X + .5f, Start.Y + HalfDeck + HalfRobot + .05f, 0);
        _robot = robot.GetComponent<MediumEnemyAi>()!;
        _robot.RespawnCheckpoint = _level.Find<Checkpoint>("LevelManager/Checkpoint 1");
        _level.Scene.Add(robot);
        var platform = ObjectCopier.Copy(ShippedContent.Shared.GetTemplate("DrivenPlatform")!);
        platform.Transform.Position = new Vector3(Start, 0);
        _platform = platform.GetComponent<MoveByEnemy>()!;
        _deck = platform.Transform.Find("Deck")!;
    }

    public void Dispose() => _level.Dispose();

    private void Place(MoveByEnemy.Direction direction, Vector2? stopAt = null)
    {
        // The direction and the post are set before the platform enters the scene, so its first
        // frame already has them.
        _platform.MoveDirection = direction;
        // Without a stop position the template's own StopCollider value stays.
        if (stopAt is { } at)
        {
            var post = _level.Scene.Spawn(ShippedContent.Shared.GetTemplate("StopCollider")!, new Vector3(at, 0));
            _platform.StopCollider = post.GetComponent<BoxCollider2D>();
        }
        _level.Scene.Add(_platform.SceneObject);
    }

    /// <summary>
    /// Call it after Lands, which has seen a controller that is not null.
    /// </summary>
    private void RideFor(int frames) => DeckRider.RideFor(_level, _robot.Controller!, HalfRobot, _deck, HalfDeck, frames);

    private void Lands()
    {
        // A controller that is still null counts as not grounded, so the wait goes on.
        _level.RunUntil(() => _robot.Controller?.State.IsGrounded == true, 30, "the robot lands on the deck");
        Assert.Same(_robot, _platform.Driver);
    }

    [Theory]
    [InlineData(MoveByEnemy.Direction.UP)]
    [InlineData(MoveByEnemy.Direction.DOWN)]
    [InlineData(MoveByEnemy.Direction.LEFT)]
    [InlineData(MoveByEnemy.Direction.RIGHT)]
    public void TheRobotRidesTheDeckItDrivesFrameByFrame(MoveByEnemy.Direction direction)
    {
        Place(direction);
        Lands();
        // Measured after the landing, so the fall and the wait for it do not count as ride.
        var from = _deck.Position;

        RideFor(120);

        // Two seconds at two units a second.
        Assert.Equal(4f, Vector3.Distance(from, _deck.Position), 2);
        Assert.True(_platform.GetComponent<Animator>()!.IsInState(0, "DrivenPlatform_Move"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AStunnedRobotOnTheDeckKeepsDrivingIt(bool enableSleepStop)
    {
        // Set before Place, so the platform runs with the chosen value from its first frame.
        _platform.EnableSleepStop = enableSleepStop;
        Place(MoveByEnemy.Direction.RIGHT);
        Lands();
        var hero = _level.Find<Player>("Player");
        // The shot starts 1.5 units left of the robot and flies right into it, with the hero as
        // its owner.
        var shot = _level.Scene.Spawn(ShippedContent.Shared.GetTemplate("PlayerShot")!, _robot.Transform.Position - new Vector3(1.5f, 0, 0));
        shot.GetComponent<Kalvex.Game.Projectiles.SimpleProjectile>()!.Initialize(hero.SceneObject, Vector2.UnitX, Vector2.Zero);
        _level.RunUntil(() => _robot.IsStunned, 10, "the hero's shot stuns the robot");
        var from = _deck.Position.X;

        RideFor(60);

        // The stun has outlasted the measured second, in which the deck still made its full two
        // units.
        Assert.True(_robot.IsStunned);
        Assert.Equal(2f, _deck.Position.X - from, 2);
    }

    [Fact]
    public void ItBrakesAtThePostWithItsRiderAndTheLampsTurnRedWithOneWhirAndOneBrake()
    {
        // The sensor's right end (the deck's) meets the post's box (x 33.75) after 2.25 units.
        Place(MoveByEnemy.Direction.RIGHT, stopAt: new Vector2(34, Start.Y));
        Lands();

        // 2.25 units take about 68 frames and braking from 2 by .1 a frame about 20 more, so 90
        // frames just cover the stop.
        RideFor(90);

        Assert.True(_platform.IsStopped);
        var stoppedAt = _deck.Position.X;
        // Two units a second losing 0.1 each frame at 60 frames a second: a third of a unit.
        Assert.InRange(stoppedAt - Start.X, 2.25f + .3f, 2.25f + .4f);
        // The exact comparison after thirty more frames shows that the deck stands still and does
        // not creep.
        RideFor(30);
        Assert.Equal(stoppedAt, _deck.Position.X);
        Assert.True(_platform.GetComponent<Animator>()!.IsInState(0, "DrivenPlatform_Stopped"));
        // Single fails on no match as well as on two, so each sound must have started exactly
        // once.
        Assert.Single(_sounds.Names, name => name == "sfx_platform_start");
        Assert.Single(_sounds.Names, name => name == "sfx_platform_brake");
    }

    [Fact]
    public void AfterTheHerosDeathTheRobotDrivesItAgainFromItsStart()
    {
        Place(MoveByEnemy.Direction.RIGHT, stopAt: new Vector2(34, Start.Y));
        Lands();
        RideFor(120);
        Assert.True(_platform.IsStopped);

        _level.Find<LevelManager>("LevelManager").KillPlayer();
        var hero = _level.Find<Player>("Player");
        _level.RunUntil(() => !hero.IsDead, 120, "the hero respawns");
        Assert.Equal(Start.X, _deck.Position.X, 4);
        Assert.False(_platform.IsStopped);

        Lands();
        // Being the driver is checked apart from driving: Lands sees the first, this wait the
        // second.
        _level.RunUntil(() => _platform.IsDriven, 30, "the robot drives the platform again");
        RideFor(30);
        // Thirty frames make about one unit; half of that is asked, which leaves room for a slow
        // start.
        Assert.True(_deck.Position.X > Start.X + .5f, $"deck {_deck.Position}");
    }

    [Fact]
    public void ItsDeadRobotDrivesNothingAndItsDeathResetsTheHeroOnceWithTheMessage()
    {
        _platform.PlayerResetWhenEnemyDies = true;
        Place(MoveByEnemy.Direction.RIGHT);
        Lands();
        RideFor(20);
        var level = _level.Find<LevelManager>("LevelManager");
        var hero = _level.Find<Player>("Player");
        var journal = new List<string>();
        // The listener registers again after a restore, so that a second reset of the hero would
        // raise the count too.
        level.CurrentCheckPoint!.AddListener(new JournalListener("watch", journal) { RegisterAgainWhenDone = true });
        int Respawns() => journal.Count(entry => entry.StartsWith("watch.restore"));

        // Blown up, it waits hidden at its post, which is still over the deck.
        _robot.Died();
        Assert.Equal("Robo Is Dead !!!", _level.Find<Text>("HudCanvas/Messages").Value);
        // Taken before another frame runs, so any movement after the death would show.
        var at = _deck.Position;
        _level.Run(30);
        Assert.Equal(at, _deck.Position);
        Assert.Null(_platform.Driver);

        _level.RunUntil(() => Respawns() == 1, 120, "the hero is reset");
        Assert.False(hero.IsDead);
        Assert.Equal(Start.X, _deck.Position.X, 4);
        Lands();
        RideFor(30);
        Assert.True(_deck.Position.X > Start.X + .5f, $"deck {_deck.Position}");
        // Counted again after the second ride, to show that one death brought one reset.
        Assert.Equal(1, Respawns());
    }
}
