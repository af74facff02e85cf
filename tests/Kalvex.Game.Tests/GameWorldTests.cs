/*
 * Checks the GameWorld harness itself: how RunUntil counts frames and reports failure, and that
 * level singletons do not leak from one world into the next. They are static, so both disposing a
 * world and creating one must clear them.
 */
using Kalvex.Game.Level;

namespace Kalvex.Game.Tests;

public class GameWorldTests
{
    [Fact]
    public void RunUntilStopsOnTheFrameTheConditionHoldsAndFailsNamingWhatDidNotHappen()
    {
        using var world = new GameWorld(.125f);
        var time = world.Engine.Time;

        // The condition is tested before each frame, so three frames are run here and none in the
        // next call, where it already holds.
        Assert.Equal(3, world.RunUntil(() => time.FrameCount == 3, frameLimit: 10, "three frames"));
        Assert.Equal(0, world.RunUntil(() => time.FrameCount == 3, frameLimit: 10, "three frames"));
        var failure = Assert.ThrowsAny<Xunit.Sdk.XunitException>(() => world.RunUntil(() => false, frameLimit: 4, "nothing"));
        Assert.Equal("nothing: not within 4 frames", failure.Message);
        // Three, none and four frames add up to seven; .125 is exact in binary, so the time can be
        // compared exactly.
        Assert.Equal(7, time.FrameCount);
        Assert.Equal(7 * .125, time.Time);
    }

    [Fact]
    public void DisposingLetsTheLevelManagerGoAndDeletesTheDataFolder()
    {
        var world = new GameWorld(.125f, withDataFolder: true);
        world.Scene.CreateObject("LevelManager").AddComponent<LevelManager>();
        world.Run();
        Assert.NotNull(LevelManager.Instance);
        Assert.True(Directory.Exists(world.DataPath));

        world.Dispose();

        Assert.Null(LevelManager.Instance);
        Assert.False(Directory.Exists(world.DataPath));
    }

    [Fact]
    public void AWorldStartsWithoutTheLevelOfAWorldThatWasNeverDisposed()
    {
        var earlier = new GameWorld(.125f);
        earlier.Scene.CreateObject("LevelManager").AddComponent<LevelManager>();
        earlier.Run();
        Assert.NotNull(LevelManager.Instance);

        // The earlier world is left undisposed on purpose: the constructor alone must drop its
        // level manager.
        using var world = new GameWorld(.125f);

        Assert.Null(LevelManager.Instance);
    }
}
