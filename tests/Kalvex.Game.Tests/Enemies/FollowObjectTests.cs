/*
 * Checks that a FollowObject takes its leader's position plus a flat offset, copies the leader's
 * depth, holds still during a pause, and reports a missing leader.
 */
using System.Numerics;
using Kalvex.Game.Enemies;
using Kalvex.Game.Tests.Level;
using Kalvex.Platform;

namespace Kalvex.Game.Tests.Enemies;

public class FollowObjectTests
{
    [Fact]
    public void ItKeepsItsOffsetFromWhatItFollowsAtItsDepthExceptWhilePaused()
    {
        using var level = new LevelWorld();
        var leader = level.Scene.CreateObject("Leader");
        leader.Transform.Position = new Vector3(2, 3, 4);
        var follower = level.Scene.CreateObject("Follower").AddComponent(new FollowObject { Offset = new Vector2(-1, .5f), Following = leader });
        level.Run(1);
        // The leader's (2, 3) plus the offset (-1, .5) gives (1, 3.5), while z is the leader's own
        // 4.
        Assert.Equal(new Vector3(1, 3.5f, 4), follower.Transform.Position);

        leader.Transform.Position = new Vector3(10, -2, 0);
        level.Manager.pause();
        level.Run(2);
        Assert.Equal(new Vector3(1, 3.5f, 4), follower.Transform.Position);

        level.Manager.ReturnToGame();
        level.Run(1);
        // One frame covers the whole jump made during the pause: the place is set outright, not
        // eased towards.
        Assert.Equal(new Vector3(9, -1.5f, 0), follower.Transform.Position);
    }

    [Fact]
    public void WithNothingToFollowItSaysSoAndStays()
    {
        using var world = new GameWorld(.1f);
        var follower = world.Scene.CreateObject("Follower").AddComponent(new FollowObject { Offset = Vector2.One });

        world.Run(2);

        // Two frames ran, yet the line may appear just once, so the complaint must not repeat per
        // frame.
        Assert.Single(world.Log, "Follower: FollowObject has nothing to follow");
        Assert.Equal(Vector3.Zero, follower.Transform.Position);
    }
}
