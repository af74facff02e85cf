/*
 * Runs a FollowPlayer through its life: it chases the hero at a growing speed, meets him through
 * its trigger, heals him once, waits, and is then removed. Tests with a hero build the level with
 * StillHero first and then put a follower in with AddFollower, so the distances covered depend on
 * the follower alone. Expected numbers come from the 0.1 s frame: a speed of 5 means half a unit a
 * frame, and a wait of .5 means five frames. The last test uses a bare world instead, where there
 * is no hero to find.
 */
using Kalvex.Tests;
using System.Numerics;
using Kalvex.Game.Enemies;
using Kalvex.Game.Tests.Level;
using Kalvex.Platform;
using Kalvex.Platform.Physics;

namespace Kalvex.Game.Tests.Enemies;

/// <summary>
/// A follower on "Pickups" (which meets the hero) with a small trigger, homing in on the level's
/// hero, who stands still at the first checkpoint (0, 0); frames are 0.1 s.
/// </summary>
public class FollowPlayerTests
{
    private const int PickupsLayer = 14;

    /// <summary>
    /// The position, trigger and follower are all set before the object joins the scene, so its
    /// first frame already chases from the given place.
    /// </summary>
    private static FollowPlayer AddFollower(LevelWorld level, Vector3 at, FollowPlayer follower)
    {
        var obj = new SceneObject("Follower") { Layer = PickupsLayer };
        obj.Transform.LocalPosition = at;
        obj.AddComponent(new CircleCollider2D { IsTrigger = true, Radius = .2f });
        obj.AddComponent(follower);
        level.Scene.Add(obj);
        return follower;
    }

    private static LevelWorld StillHero()
    {
        // The level runs a frame before the hero is paralyzed, so followers join a level that has
        // already started.
        var level = new LevelWorld();
        level.Run(1);
        level.ParalyzeHero();
        return level;
    }

    [Theory]
    // The speed grows before each move: 1.5, 2, 2.5 units a second over three frames of 0.1 s.
    [InlineData(1f, .5f, 3, .6f)]
    // Without growth it is a steady chase.
    [InlineData(2f, 0f, 4, .8f)]
    // From rest it creeps: 0.1, 0.2, 0.3, 0.4, 0.5 units a second.
    [InlineData(0f, .1f, 5, .15f)]
    public void ItHomesStraightInWithASpeedThatGrowsEveryFrame(float speed, float factor, int frames, float covered)
    {
        using var level = StillHero();
        var start = new Vector3(6, 8, 0);
        var follower = AddFollower(level, start, new FollowPlayer { Speed = speed, increaseSpeedFactor = factor });

        level.Run(frames);

        var position = follower.Transform.Position;
        Assert.Equal(covered, Vector3.Distance(start, position), 4);
        // Along the line to the hero at (0, 0): x and y shrink together.
        Assert.Equal(.75f, position.X / position.Y, 4);
        // The growth is written back to Speed itself: from 1, three frames of .5 leave it at 2.5.
        Assert.Equal(speed + frames * factor, follower.Speed, 4);
    }

    [Fact]
    public void ItNeverOvershootsTheHeroAndStaysOnHimAsHeMoves()
    {
        using var level = StillHero();
        level.Hero.SetHealth(10);
        // At 100 units a second a frame's step is at least 10 units against a distance of .5, so
        // an unclamped move would fly far past. The long wait keeps the follower from being
        // removed before the second check.
        var follower = AddFollower(level, new Vector3(0, .5f, 0), new FollowPlayer { Speed = 100, WaitingTime = 10 });

        level.Run(1);
        Assert.Equal(level.Hero.Transform.Position, follower.Transform.Position);

        level.Hero.Transform.Position = new Vector3(.3f, -.2f, 0);
        level.Run(1);
        Assert.Equal(level.Hero.Transform.Position, follower.Transform.Position);
    }

    [Fact]
    public void HomingAllocatesNothing()
    {
        using var level = StillHero();
        var follower = AddFollower(level, new Vector3(0, 50, 0), new FollowPlayer { Speed = 1, increaseSpeedFactor = .01f });
        level.Run(1);

        Assert.Equal(0, Allocations.Fewest(() => level.Run(50)));
        // Still unmet after the measured frames, so what was measured is the chase and not the
        // wait after a meeting. Starting 50 units away leaves room for that.
        Assert.False(follower.MetPlayer);
    }

    [Fact]
    public void WhilePausedItNeitherMovesNorSpeedsUpNorCountsDown()
    {
        using var level = StillHero();
        var follower = AddFollower(level, new Vector3(0, 5, 0), new FollowPlayer { Speed = 1, increaseSpeedFactor = 1 });
        level.Run(1);
        // The first frame raised the speed from 1 to 2 before moving, so the follower now stands
        // .2 nearer, at y 4.8.
        var at = follower.Transform.Position;

        level.Manager.pause();
        level.Run(5);
        Assert.Equal(at, follower.Transform.Position);
        Assert.Equal(2f, follower.Speed);

        level.Manager.ReturnToGame();
        level.Run(1);
        // The first frame after the pause raises the speed from 2 to 3 and so moves .3; growth
        // during the pause would make this step longer.
        Assert.Equal(at.Y - .3f, follower.Transform.Position.Y, 4);
    }

    [Fact]
    public void ItHealsTheHeroOnceAndIsGoneAfterItsWaitingTime()
    {
        using var level = StillHero();
        level.Hero.SetHealth(40);
        var follower = AddFollower(level, new Vector3(0, 2, 0), new FollowPlayer { Speed = 5, HealthToAdd = 25, WaitingTime = .5f });

        level.RunUntil(() => follower.MetPlayer, 10, "the follower reaches the hero");
        Assert.Equal(65f, level.Hero.Health);

        // Leaving and touching him again, while it waits, heals no more.
        level.Hero.Transform.Position = new Vector3(3, 0, 0);
        level.Run(1);
        // Puts the hero back onto the follower for a second contact while it is still waiting.
        level.Hero.Transform.Position = follower.Transform.Position;
        level.Run(2);
        Assert.Equal(65f, level.Hero.Health);
        Assert.False(follower.SceneObject.IsDestroyed);

        var frames = level.RunUntil(() => follower.SceneObject.IsDestroyed, 10, "the follower is removed");
        // Three of the wait's five frames are already spent, so about two remain; the range allows
        // a frame or so either way.
        Assert.InRange(frames, 1, 4);
        Assert.Equal(65f, level.Hero.Health);
    }

    [Fact]
    public void ThePauseHoldsTheWaitBeforeItGoes()
    {
        using var level = StillHero();
        var follower = AddFollower(level, new Vector3(0, .3f, 0), new FollowPlayer { Speed = 5, WaitingTime = .2f });
        level.RunUntil(() => follower.MetPlayer, 5, "the follower reaches the hero");

        level.Manager.pause();
        // Ten frames are a full second, five times the wait of .2, so a countdown that ignored the
        // pause would have removed it.
        level.Run(10);
        Assert.False(follower.SceneObject.IsDestroyed);

        level.Manager.ReturnToGame();
        level.RunUntil(() => follower.SceneObject.IsDestroyed, 4, "the follower is removed after the pause");
    }

    [Fact]
    public void OnlyTheHeroIsMet()
    {
        using var level = StillHero();
        // The crate has the player layer and a collider right where the follower stands, so
        // neither layer nor contact is enough to count as meeting the hero.
        var crate = new SceneObject("Crate") { Layer = LevelWorld.PlayerLayer };
        crate.Transform.LocalPosition = new Vector3(0, 3, 0);
        crate.AddComponent(new BoxCollider2D { Size = Vector2.One });
        level.Scene.Add(crate);
        var follower = AddFollower(level, new Vector3(0, 3, 0), new FollowPlayer { Speed = 0 });

        level.Run(3);

        Assert.False(follower.MetPlayer);
    }

    [Fact]
    public void WithoutAHeroItSaysSoAndStaysPut()
    {
        using var world = new GameWorld(.1f);
        var obj = world.Scene.CreateObject("Follower");
        obj.Transform.Position = new Vector3(1, 2, 0);
        obj.AddComponent(new FollowPlayer { Speed = 3, increaseSpeedFactor = 1 });

        world.Run(3);

        // Three frames give a single line, and the unchanged position below shows that a follower
        // without a target does not drift despite its speed.
        Assert.Single(world.Log, "Where Is Player ???");
        Assert.Equal(new Vector3(1, 2, 0), obj.Transform.Position);
    }
}
