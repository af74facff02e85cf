/*
 * Tests a platform that moves while a robot is over its deck, in small worlds built from code
 * instead of shipped templates. AddPlatform and AddRobot assemble the objects, and the tests step
 * whole frames and compare the distance travelled with speed times frame time. Being the Driver
 * and driving are separate matters: the sensor picks the driver, but the platform moves only while
 * that robot's body overlaps the deck's width. The later tests cover the stop collider and its
 * slide, pauses, respawns and the driver's death.
 */
using Kalvex.Tests;
using System.Numerics;
using Kalvex.Game.Enemies;
using Kalvex.Game.Level;
using Kalvex.Game.Movement;
using Kalvex.Game.Tests.Level;
using Kalvex.Platform;
using Kalvex.Platform.Physics;
using Kalvex.Platform.UI;
using static Kalvex.Game.Enemies.MoveByEnemy;

namespace Kalvex.Game.Tests.Enemies;

/// <summary>
/// A driven platform at (50, 5), well away from the level's checkpoints: its deck is 3 wide (x 48.5
/// to 51.5), its sensor 6 wide and two high over the deck, so a robot can be in the sensor beside
/// the deck. Robots hang weightless above the deck with a body a unit square. Frames are 0.1 s.
/// </summary>
public class MoveByEnemyTests
{
    private const int EnemiesLayer = 10;
    private const int PlatformsLayer = 9;
    private const int TriggersLayer = 12;
    private static readonly Vector3 Start = new(50, 5, 0);

    /// <summary>
    /// The build callback runs before the object joins the scene, so children it adds are in place
    /// when the platform wakes.
    /// </summary>
    private static MoveByEnemy AddPlatform(GameWorld world, MoveByEnemy platform, Action<SceneObject>? build = null)
    {
        var obj = new SceneObject("Driven Platform") { Layer = TriggersLayer };
        obj.Transform.LocalPosition = Start;
        // In world terms the sensor covers x 47 to 53 and y 4.75 to 6.75, so it starts level with
        // the deck's underside.
        obj.AddComponent(new BoxCollider2D { IsTrigger = true, Size = new Vector2(6, 2), Offset = new Vector2(0, .75f) });
        obj.AddComponent(platform);
        var deck = new SceneObject("Deck") { Layer = PlatformsLayer };
        deck.AddComponent(new BoxCollider2D { Size = new Vector2(3, .5f) });
        deck.SetParent(obj, keepWorld: false);
        build?.Invoke(obj);
        world.Scene.Add(obj);
        return platform;
    }

    /// <summary>
    /// At the default height of 6 the body spans y 5.5 to 6.5, inside the sensor and a quarter
    /// above the deck's top. Without gravity it stays there, and a rising platform comes up to it.
    /// </summary>
    private static MediumEnemyAi AddRobot(GameWorld world, float x, float y = 6, string name = "Robot")
    {
        var obj = new SceneObject(name) { Layer = EnemiesLayer };
        obj.Transform.LocalPosition = new Vector3(x, y, 0);
        var body = new BoxCollider2D { Size = Vector2.One };
        obj.AddComponent(body);
        obj.AddComponent(new CharacterController2D { DefaultParameters = new ControllerParameters2D { Gravity = 0 } });
        var robot = new MediumEnemyAi { BodyCollider = body, DisableShooting = true };
        obj.AddComponent(robot);
        world.Scene.Add(obj);
        return robot;
    }

    /// <summary>A robot a unit above the deck's middle that keeps there wherever the platform goes.</summary>
    private static MediumEnemyAi AddRidingRobot(GameWorld world, MoveByEnemy platform)
    {
        // A plain robot stays put while the platform moves away, which is enough for short trips.
        // Following the platform keeps this one over the deck on long or sideways trips.
        var robot = AddRobot(world, 50);
        robot.SceneObject.AddComponent(new FollowObject { Following = platform.SceneObject, Offset = new Vector2(0, 1) });
        return robot;
    }

    /// <summary>
    /// A trigger one unit square centred on the given point, so its foot is half a unit below it.
    /// </summary>
    private static BoxCollider2D AddStopBox(GameWorld world, Vector2 at)
    {
        var obj = new SceneObject("Stop") { Layer = TriggersLayer };
        obj.Transform.LocalPosition = new Vector3(at, 0);
        var box = new BoxCollider2D { IsTrigger = true, Size = new Vector2(1, 1) };
        obj.AddComponent(box);
        world.Scene.Add(obj);
        return box;
    }

    private static float Risen(MoveByEnemy platform) => platform.Transform.Position.Y - Start.Y;

    [Theory]
    // The body (x ± 0.5) over the deck, or touching one of its ends, drives it.
    [InlineData(50f, true)]
    [InlineData(48f, true)]
    [InlineData(52f, true)]
    // Beside it, though inside the sensor, it does not.
    [InlineData(47.9f, false)]
    [InlineData(52.1f, false)]
    public void OnlyARobotWhoseBodyOverlapsTheDecksWidthDrivesIt(float robotX, bool drives)
    {
        using var level = new LevelWorld();
        var platform = AddPlatform(level, new MoveByEnemy { MoveDirection = Direction.UP, Speed = 1 });
        var robot = AddRobot(level, robotX);
        level.Run(1);
        // Holds for the rows beside the deck too: at 47.9 the body is inside the sensor and
        // becomes the driver, though it moves nothing.
        Assert.Same(robot, platform.Driver);
        // The platform may already have moved in the frame that found the driver, so only the next
        // three are measured: 3 x 0.1 s x speed 1 = 0.3.
        var before = Risen(platform);

        level.Run(3);

        Assert.Equal(drives ? .3f : 0f, Risen(platform) - before, 4);
        Assert.Equal(Start.X, platform.Transform.Position.X);
    }

    [Theory]
    [InlineData(Direction.UP, 0f, 1f)]
    [InlineData(Direction.DOWN, 0f, -1f)]
    [InlineData(Direction.LEFT, -1f, 0f)]
    [InlineData(Direction.RIGHT, 1f, 0f)]
    public void ItTravelsAtItsSpeedInItsDirectionAndHoldsWhilePaused(Direction direction, float x, float y)
    {
        using var level = new LevelWorld();
        var platform = AddPlatform(level, new MoveByEnemy { MoveDirection = direction, Speed = 2 });
        // A robot that moves with the deck's x, so a sideways platform keeps it over the deck.
        AddRidingRobot(level, platform);
        level.Run(1);
        var from = platform.Transform.Position;

        level.Manager.pause();
        level.Run(3);
        Assert.Equal(from, platform.Transform.Position);
        level.Manager.ReturnToGame();
        // Two frames of 0.1 s at speed 2 make 0.4 along the direction. Because the start was noted
        // before the pause, any movement during it would show here as well.
        level.Run(2);

        var moved = platform.Transform.Position - from;
        Assert.Equal(.4f * x, moved.X, 4);
        Assert.Equal(.4f * y, moved.Y, 4);
        Assert.Equal(0f, moved.Z);
    }

    [Fact]
    public void DrivingAllocatesNothing()
    {
        using var level = new LevelWorld();
        var platform = AddPlatform(level, new MoveByEnemy { MoveDirection = Direction.RIGHT, Speed = 1 });
        AddRidingRobot(level, platform);
        // Finding the driver and other first-time work happens in these frames, outside the
        // measured ones.
        level.Run(2);

        Assert.Equal(0, Allocations.Fewest(() => level.Run(50)));
        // Guards against an empty result: a platform standing idle could also run without
        // allocating.
        Assert.True(platform.IsDriven);
    }

    [Fact]
    public void ASecondRobotDoesNotTakeOverAndItsLeavingDoesNotReleaseTheDriver()
    {
        using var level = new LevelWorld();
        var platform = AddPlatform(level, new MoveByEnemy { MoveDirection = Direction.UP, Speed = 1 });
        var driver = AddRobot(level, 50);
        level.Run(1);
        // At 52.1 the second robot is in the sensor but off the deck, so it enters without driving
        // and can leave again.
        var other = AddRobot(level, 52.1f, name: "Other Robot");
        level.Run(1);
        Assert.Same(driver, platform.Driver);

        other.Transform.Position = new Vector3(60, 6, 0);
        level.Run(1);
        Assert.Same(driver, platform.Driver);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ADriverThatLeavesIsReleasedUnlessItsDeathIsToResetTheHero(bool resetWhenDies)
    {
        using var level = new LevelWorld();
        var platform = AddPlatform(level, new MoveByEnemy { MoveDirection = Direction.UP, Speed = 1, PlayerResetWhenEnemyDies = resetWhenDies });
        var robot = AddRobot(level, 50);
        level.Run(1);

        robot.Transform.Position = new Vector3(60, 6, 0);
        level.Run(1);

        // With the reset set, the driver is kept after leaving so that its later death can still
        // count. It no longer overlaps the deck, so the platform stands still in both cases.
        Assert.Equal(resetWhenDies ? robot : null, platform.Driver);
        var at = Risen(platform);
        level.Run(2);
        Assert.Equal(at, Risen(platform));
    }

    [Fact]
    public void ARobotReportedByAJumpPadOnThePlatformCountsAsEntering()
    {
        using var level = new LevelWorld();
        var pad = new Kalvex.Game.Mechanisms.JumpPlatform();
        var platform = AddPlatform(level, new MoveByEnemy { MoveDirection = Direction.UP, Speed = 1 }, obj =>
        {
            var padObject = new SceneObject("Pad");
            padObject.AddComponent(pad);
            padObject.SetParent(obj, keepWorld: false);
        });
        // Far outside the sensor, so only the pad's report can make it the driver.
        var robot = AddRobot(level, 70);
        level.Run(1);
        Assert.Null(platform.Driver);

        // Called directly and checked without stepping a frame, so the pad passes the robot on
        // within the call.
        pad.ControllerEnter2D(robot.GetComponent<CharacterController2D>()!);

        Assert.Same(robot, platform.Driver);
    }

    [Fact]
    public void TheStopColliderMakesItSlideToAHaltForGoodThoughItsDriverStaysOnIt()
    {
        using var level = new LevelWorld();
        var stopBox = AddStopBox(level, new Vector2(50, 8.5f));
        var platform = AddPlatform(level, new MoveByEnemy { MoveDirection = Direction.UP, Speed = 1, StopCollider = stopBox });
        var robot = AddRidingRobot(level, platform);

        // The sensor's top (1.75 above the deck's middle) reaches the box's foot (8) after 1.25 units.
        level.RunUntil(() => platform.IsStopped, 30, "the platform is told to stop");
        var told = Risen(platform);
        // The upper bound leaves room for one more frame of travel, 0.1, because contact is only
        // noticed on whole frames.
        Assert.InRange(told, 1.25f, 1.36f);
        // The slide from speed 1 is over after ten frames, so thirty leave it time to halt; the
        // next ten confirm that it does not start again although the driver remains.
        level.Run(30);
        var halted = Risen(platform);
        Assert.True(halted > told, "it slides on after the stop");
        level.Run(10);
        Assert.Equal(halted, Risen(platform));
        Assert.Same(robot, platform.Driver);
    }

    [Fact]
    public void AnotherColliderInTheSensorDoesNotStopIt()
    {
        using var level = new LevelWorld();
        var stopBox = AddStopBox(level, new Vector2(90, 0));
        // This box spans y 6 to 7 and so reaches into the sensor, while the assigned stop box is
        // far away at x 90. Only the assigned one may stop the platform.
        AddStopBox(level, new Vector2(50, 6.5f));
        var platform = AddPlatform(level, new MoveByEnemy { MoveDirection = Direction.UP, Speed = 1, StopCollider = stopBox });
        AddRobot(level, 50);

        level.Run(5);

        Assert.False(platform.IsStopped);
        Assert.Equal(.5f, Risen(platform), 4);
    }

    [Theory]
    // The speed drops by 0.1 a frame: from 1, ten steps of 1, 0.9, ... 0.1 times the frame time.
    [InlineData(.1f, .55f)]
    [InlineData(.05f, .275f)]
    [InlineData(.025f, .1375f)]
    public void TheSlowDownCoversADistanceThatDependsOnTheFrameRate(float frameTime, float distance)
    {
        // A plain GameWorld is used because the frame time has to vary. The steps add up to 5.5
        // times the frame time, for example 5.5 x 0.05 = 0.275, since the speed drops per frame
        // and not per second.
        using var world = new GameWorld(frameTime);
        var platform = AddPlatform(world, new MoveByEnemy { MoveDirection = Direction.RIGHT, Speed = 1 });
        world.Run(1);

        // There is no driver here, so the whole distance comes from the slide, which starts from
        // the set Speed.
        platform.stopMoving();
        world.Run(40);

        Assert.Equal(distance, platform.Transform.Position.X - Start.X, 4);
        Assert.True(platform.IsStopped);
    }

    [Fact]
    public void WhilePausedTheSlowDownWaits()
    {
        using var level = new LevelWorld();
        var platform = AddPlatform(level, new MoveByEnemy { MoveDirection = Direction.RIGHT, Speed = 1 });
        level.Run(1);
        platform.stopMoving();
        var at = platform.Transform.Position.X;

        level.Manager.pause();
        // Twenty frames would be enough for the entire slide, so an unchanged position shows that
        // no step was taken.
        level.Run(20);
        Assert.Equal(at, platform.Transform.Position.X);
        level.Manager.ReturnToGame();
        level.Run(20);

        // The full slide of 0.55 is still covered afterwards, so the pause neither used up steps
        // nor lowered the speed.
        Assert.Equal(.55f, platform.Transform.Position.X - Start.X, 4);
    }

    [Fact]
    public void ARespawnPutsItBackAtItsStartReadyToBeDrivenAgain()
    {
        using var level = new LevelWorld();
        // The box's foot is at 7 and the sensor's top starts at 6.75, so the stop comes after only
        // a quarter of a unit.
        var stopBox = AddStopBox(level, new Vector2(50, 7.5f));
        var platform = AddPlatform(level, new MoveByEnemy { MoveDirection = Direction.UP, Speed = 2, StopCollider = stopBox });
        var robot = AddRidingRobot(level, platform);
        level.RunUntil(() => platform.IsStopped, 30, "the platform is told to stop");
        // The hero dies while it is still sliding.
        level.Manager.KillPlayer();
        // The riding robot would follow the platform back to its start and become the driver
        // again, which would spoil the checks for no driver and no movement.
        robot.Destroy();
        level.RunUntil(() => !level.Hero.IsDead, 30, "the hero respawns");

        Assert.Equal(Start, platform.Transform.Position);
        Assert.False(platform.IsStopped);
        Assert.Null(platform.Driver);
        // Further frames show that the slide interrupted by the respawn does not carry on from the
        // start position.
        level.Run(5);
        Assert.Equal(Start, platform.Transform.Position);

        var next = AddRobot(level, 50, name: "Next Robot");
        level.Run(3);
        Assert.Same(next, platform.Driver);
        Assert.True(Risen(platform) > 0);
    }

    [Fact]
    public void ItStaysWhereItIsOnARespawnWhenItDoesNotRespawn()
    {
        using var level = new LevelWorld();
        var platform = AddPlatform(level, new MoveByEnemy { MoveDirection = Direction.UP, Speed = 2, DisableRespawn = true });
        var robot = AddRobot(level, 50);
        level.Run(3);
        // Takes the driver away so that the platform is at rest before its position is noted;
        // otherwise it would keep rising until the respawn.
        robot.Transform.Position = new Vector3(70, 0, 0);
        level.Run(1);
        var at = platform.Transform.Position;

        level.Manager.KillPlayer();
        level.RunUntil(() => !level.Hero.IsDead, 30, "the hero respawns");

        Assert.Equal(at, platform.Transform.Position);
        // With DisableRespawn set the platform declines to be registered as a respawn listener,
        // which goes with its staying in place.
        Assert.False(platform.AssignObjectToListener());
    }

    [Fact]
    public void ARespawnWithoutCheckpointOrHeroIsAccepted()
    {
        using var level = new LevelWorld();
        var platform = AddPlatform(level, new MoveByEnemy { MoveDirection = Direction.UP, Speed = 2 });
        AddRobot(level, 50);
        level.Run(3);

        // Calls the respawn handler directly with neither argument, so putting the platform back
        // must not depend on them.
        platform.OnPlayerRespawnInThisCheckpoint(null!, null!);

        Assert.Equal(Start, platform.Transform.Position);
        Assert.Null(platform.Driver);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheDriversDeathResetsTheHeroOnceWithAMessageOnlyWhenSoSet(bool resetWhenDies)
    {
        Text? label = null;
        var journal = new List<string>();
        // The label is created and handed to the manager in the setup callback, and kept in a
        // local so the test can read the message later.
        using var level = new LevelWorld(setup: l =>
        {
            label = l.Scene.CreateObject("Messages").AddComponent<Text>();
            l.Manager.MessagesText = label;
        });
        var platform = AddPlatform(level, new MoveByEnemy { MoveDirection = Direction.UP, Speed = 1, PlayerResetWhenEnemyDies = resetWhenDies });
        var robot = AddRobot(level, 50);
        level.Run(1);
        // Registering again after each restore lets the journal record every respawn; a listener
        // used only once could not reveal a second reset.
        level.Checkpoints[0].AddListener(new JournalListener("watch", journal) { RegisterAgainWhenDone = true });

        robot.Died();
        Assert.Equal(resetWhenDies ? "Robo Is Dead !!!" : "", label!.Value);
        // The death that triggers the reset also releases the driver, while without the setting
        // the dead robot remains the driver.
        Assert.Equal(resetWhenDies ? null : robot, platform.Driver);
        // A repeated death report must not reset the hero again, so the journal count below stays
        // at one.
        robot.Died();
        // Three seconds give the hero time to respawn, so that the restore is in the journal and
        // he is alive again when checked.
        level.RunFor(3);

        Assert.Equal(resetWhenDies ? 1 : 0, journal.Count(entry => entry.StartsWith("watch.restore")));
        Assert.False(level.Hero.IsDead);
    }
}
