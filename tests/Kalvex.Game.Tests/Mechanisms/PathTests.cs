using System.Numerics;
using Kalvex.Game.Mechanisms;
using Kalvex.Game.Tests.Level;
using Kalvex.Platform;
using Kalvex.Platform.Rendering;
using static Kalvex.Game.Mechanisms.FollowPath;

namespace Kalvex.Game.Tests.Mechanisms;

public class PathTests
{
    /// <summary>A path through points at x = 0, 1, 2, ... on y = 0 (the level's frames are 0.1 s).</summary>
    private static PathDefinition AddPath(LevelWorld level, int points, bool withLine = false)
    {
        var obj = level.Engine.Scene.CreateObject("Path");
        if (withLine) obj.AddComponent<LineRenderer>();
        var path = new PathDefinition { Points = new Transform?[points] };
        for (var i = 0; i < points; i++)
        {
            var point = level.Engine.Scene.CreateObject("Point " + i, obj);
            point.Transform.Position = new Vector3(i, 0, 0);
            path.Points[i] = point.Transform;
        }
        obj.AddComponent(path);
        return path;
    }

    private static FollowPath AddFollower(LevelWorld level, PathDefinition? path, Action<FollowPath>? setup = null)
    {
        var follower = new FollowPath { Path = path };
        setup?.Invoke(follower);
        var obj = level.Engine.Scene.CreateObject("Saw");
        obj.Transform.Position = new Vector3(5, 5, 0);
        obj.AddComponent(follower);
        return follower;
    }

    private static string Walk(PathDefinition path, int steps)
    {
        var walk = path.GetPathEnumerator();
        var names = new List<string>();
        for (var i = 0; i < steps && walk.MoveNext(); i++) names.Add(walk.Current!.SceneObject.Name[^1..]);
        return string.Join(" ", names);
    }

    [Theory]
    [InlineData(4, "0 1 2 3 2 1 0 1")]
    [InlineData(2, "0 1 0 1 0 1 0 1")]
    [InlineData(1, "0 0 0 0 0 0 0 0")]
    [InlineData(0, "")]
    public void AWalkGoesToAndFroVisitingEachEndOnce(int points, string expected)
    {
        using var level = new LevelWorld();
        var path = AddPath(level, points);
        Assert.Equal(expected, Walk(path, 8));
        // Each walk is a new one from the first point.
        Assert.Equal(expected, Walk(path, 8));
    }

    [Fact]
    public void AWalkOfNoPointsHasNoCurrentPoint()
    {
        using var level = new LevelWorld();
        var walk = new PathDefinition().GetPathEnumerator();
        Assert.False(walk.MoveNext());
        Assert.Null(walk.Current);
        Assert.False(walk.MoveNext());
    }

    /// <summary>The follower's x after each of <paramref name="frames"/> frames, the first being the one it starts in.</summary>
    private static float[] Xs(LevelWorld level, FollowPath follower, int frames)
    {
        var xs = new float[frames];
        for (var i = 0; i < frames; i++)
        {
            level.Run(1);
            xs[i] = follower.Transform.Position.X;
        }
        return xs;
    }

    [Theory]
    // Half a unit a frame: from the first point to the second and back, turning where it lands.
    [InlineData(FollowType.MoveTowards, 5f, .1f, 2, new[] { .5f, 1, .5f, 0, .5f, 1 })]
    // Never past a point: the last bit of the way is shorter than a frame's.
    [InlineData(FollowType.MoveTowards, 4f, .1f, 2, new[] { .4f, .8f, 1, .6f, .2f, 0 })]
    // Half the remaining way a frame, reached once closer than a tenth.
    [InlineData(FollowType.Lerp, 5f, .1f, 2, new[] { .5f, .75f, .875f, .9375f, .46875f, .234375f })]
    // A whole frame's fraction lands on the point at once.
    [InlineData(FollowType.Lerp, 10f, .1f, 3, new[] { 1f, 2, 1, 0, 1, 2 })]
    [InlineData(FollowType.Lerp, 25f, .1f, 3, new[] { 1f, 2, 1, 0, 1, 2 })]
    // Nothing is ever closer than 0: it never leaves the first point.
    [InlineData(FollowType.MoveTowards, 5f, 0f, 3, new[] { 0f, 0, 0, 0 })]
    // A single point: it stays there.
    [InlineData(FollowType.MoveTowards, 5f, .1f, 1, new[] { 0f, 0, 0 })]
    public void AFollowerStartsAtTheFirstPointAndApproachesEachInTurn(FollowType type, float speed, float reach, int points, float[] expected)
    {
        using var level = new LevelWorld();
        var path = AddPath(level, points);
        var follower = AddFollower(level, path, f => { f.Type = type; f.Speed = speed; f.MaxDistanceToGoal = reach; });
        level.Run(1);
        Assert.Equal(new Vector3(0, 0, 0), follower.Transform.Position);
        var xs = Xs(level, follower, expected.Length);
        for (var i = 0; i < expected.Length; i++) Assert.Equal(expected[i], xs[i], 4);
    }

    [Fact]
    public void WithoutAPathItSaysSoAsAnErrorAndStaysPut()
    {
        using var level = new LevelWorld();
        var errors = new List<string>();
        level.Engine.Log.AddSink((lvl, line) => { if (lvl == LogLevel.Error) errors.Add(line); });
        var follower = AddFollower(level, null);
        level.Run(5);
        Assert.Equal(new[] { "Path cannot be null (Saw)" }, errors);
        Assert.Equal(new Vector3(5, 5, 0), follower.Transform.Position);
        Assert.False(level.Manager.RemoveListenerFromCheckPointList(0, follower));
    }

    [Fact]
    public void AnEmptyPathNeitherMovesNorRegisters()
    {
        using var level = new LevelWorld();
        var follower = AddFollower(level, AddPath(level, 0));
        level.Run(5);
        Assert.Equal(new Vector3(5, 5, 0), follower.Transform.Position);
        Assert.False(level.Manager.RemoveListenerFromCheckPointList(0, follower));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ARespawnAtTheCurrentOrNextCheckpointStartsTheWalkAgainUnlessDisabled(bool disabled)
    {
        using var level = new LevelWorld(checkpoints: 3);
        var path = AddPath(level, 3);
        var follower = AddFollower(level, path, f => { f.Speed = 5; f.DisableRespawn = disabled; });
        level.Run(4);
        level.Reach(1); // on the third point, turning back
        Assert.Equal(new Vector3(2, 0, 0), follower.Transform.Position);

        level.Checkpoints[1].SpawnPlayer(level.Hero);
        Assert.Equal(disabled ? new Vector3(2, 0, 0) : Vector3.Zero, follower.Transform.Position);
        // Restarted, it heads for the first point, where it stands, then on: 0, .5, 1.
        level.Run(3);
        Assert.Equal(disabled ? .5f : 1f, follower.Transform.Position.X, 4);

        // Registered again at the end of the respawn: at the current checkpoint and the one after it.
        Assert.Equal(!disabled, level.Manager.RemoveListenerFromCheckPointList(1, follower));
        Assert.Equal(!disabled, level.Manager.RemoveListenerFromCheckPointList(2, follower));
    }

    [Fact]
    public void APauseHoldsTheFollower()
    {
        using var level = new LevelWorld();
        var follower = AddFollower(level, AddPath(level, 2), f => f.Speed = 5);
        level.Run(2);
        level.Manager.pause();
        level.Run(5);
        Assert.Equal(.5f, follower.Transform.Position.X, 4);
        level.Manager.ReturnToGame();
        level.Run(1);
        Assert.Equal(1f, follower.Transform.Position.X, 4);
    }

    [Fact]
    public void AFollowerWhoseTargetIsDestroyedWaitsForIt()
    {
        using var level = new LevelWorld();
        var path = AddPath(level, 2);
        var follower = AddFollower(level, path, f => f.Speed = 2);
        level.Run(2);
        level.Engine.Scene.Destroy(path.Points![1]!.SceneObject);
        level.Run(5);
        // It went on for the frame whose end took the point away.
        Assert.Equal(.4f, follower.Transform.Position.X, 4);
    }

    [Fact]
    public void TheLineIsDrawnBehindTheForegroundThroughThePointsWhereverTheyMove()
    {
        using var level = new LevelWorld();
        var path = AddPath(level, 3, withLine: true);
        var line = path.GetComponent<LineRenderer>()!;
        level.Run(1);
        Assert.Equal("Behind Foreground", line.SortingLayerName);
        Assert.Equal(new[] { new Vector3(0, 0, 0), new Vector3(1, 0, 0), new Vector3(2, 0, 0) }, line.Positions);

        path.Points![1]!.Position = new Vector3(1, 3, 0);
        level.Run(1);
        Assert.Equal(new Vector3(1, 3, 0), line.Positions[1]);

        path.Points = new[] { path.Points[2] };
        level.Run(1);
        Assert.Equal(new[] { new Vector3(2, 0, 0) }, line.Positions);
    }
}
