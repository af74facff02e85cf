using System.Numerics;
using Kalvex.Platform.Rendering;

namespace Kalvex.Game.Tests.Level;

public class CameraControllerTests
{
    // Share of the distance to its target that the camera still has to go after each frame: the
    // spring step from rest, (1 + k) / (1 + k + 0.48k² + 0.235k³) with k = 2, about 0.4412.
    private const double Remaining = 3 / 6.8;

    [Theory]
    [InlineData(0.5f, -0.5f, false, false)]
    [InlineData(1f, 1f, false, false)] // exactly at the margin is still inside
    [InlineData(3f, 0.5f, true, false)]
    [InlineData(-0.5f, -3f, false, true)]
    [InlineData(-3f, 3f, true, true)]
    public void EachAxisChasesOnlyOnceTheHeroIsBeyondItsMargin(float heroX, float heroY, bool chasesX, bool chasesY)
    {
        var level = new CameraScene(new Vector2(heroX, heroY));
        level.Controller.Margin = Vector2.One;
        level.Started().Run(5);

        Assert.Equal((chasesX, chasesY), (level.CameraPosition.X != 0, level.CameraPosition.Y != 0));
    }

    [Theory]
    [InlineData(2f, 0.2f)]
    [InlineData(5f, 0.5f)]
    [InlineData(30f, 1f)] // the factor stops at 1: the camera's target never passes the hero
    [InlineData(0f, 0f)]
    [InlineData(-4f, 0f)] // and never turns away from him
    public void TheChaseMovesTheTargetByTheSmoothingTimesTheFrameTime(float smoothing, float factor)
    {
        var level = new CameraScene(new Vector2(10, -20));
        level.Controller.Smoothing = new Vector2(smoothing);
        level.Started().Run(1);

        var target = new Vector2(10, -20) * factor;
        var moved = new Vector2(level.CameraPosition.X, level.CameraPosition.Y);
        // The spring leaves the camera short of its target by the same share on both axes.
        Assert.Equal(target.X * (1 - Remaining), moved.X, 3);
        Assert.Equal(target.Y * (1 - Remaining), moved.Y, 3);
    }

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(0.1f)]
    [InlineData(0.3f)]
    public void EachFrameTheCameraClosesTheSameShareOfTheGapWhateverTheFrameTime(float frameTime)
    {
        var level = new CameraScene(new Vector2(10, 4)).Started();
        var gap = new Vector2(10, 4);
        for (var frame = 0; frame < 4; frame++)
        {
            level.Run(1, frameTime);
            var newGap = new Vector2(10 - level.CameraPosition.X, 4 - level.CameraPosition.Y);
            Assert.Equal(Remaining, newGap.X / gap.X, 4);
            Assert.Equal(Remaining, newGap.Y / gap.Y, 4);
            gap = newGap;
        }
        Assert.Equal(-10f, level.CameraPosition.Z);
    }

    [Theory]
    // Bounds 40 x 20 around the origin: the view's centre stays within ±12 and ±5.5.
    [InlineData(0f, 0f, 40f, 20f, 30f, 0f, 12f, 0f)]
    [InlineData(0f, 0f, 40f, 20f, -30f, 0f, -12f, 0f)]
    [InlineData(0f, 0f, 40f, 20f, 0f, 20f, 0f, 5.5f)]
    [InlineData(0f, 0f, 40f, 20f, 5f, -20f, 5f, -5.5f)]
    [InlineData(0f, 0f, 40f, 20f, 5f, 3f, 5f, 3f)]
    // The same bounds moved: the corners are taken in world space.
    [InlineData(100f, 50f, 40f, 20f, 0f, 0f, 88f, 44.5f)]
    // Bounds narrower than the view: the lower limit (min + half view) lies above the upper one;
    // a target below the lower limit goes there, every other target to the upper limit.
    [InlineData(0f, 0f, 10f, 20f, 0f, 0f, 3f, 0f)]
    [InlineData(0f, 0f, 10f, 20f, -10f, 0f, 3f, 0f)]
    [InlineData(0f, 0f, 10f, 20f, 5f, 0f, -3f, 0f)]
    [InlineData(0f, 0f, 10f, 20f, 10f, 0f, -3f, 0f)]
    [InlineData(0f, 0f, 40f, 6f, 0f, 0f, 0f, 1.5f)]
    [InlineData(0f, 0f, 40f, 6f, 0f, 2f, 0f, -1.5f)]
    public void TheViewStaysInsideTheBounds(float boundsX, float boundsY, float width, float height, float heroX, float heroY, float cameraX, float cameraY)
    {
        var level = new CameraScene(Vector2.Zero, new Vector2(heroX, heroY), new Vector2(boundsX, boundsY), new Vector2(width, height));
        level.Started().Run(60);

        Assert.Equal(cameraX, level.CameraPosition.X, 3);
        Assert.Equal(cameraY, level.CameraPosition.Y, 3);
    }

    [Fact]
    public void TheViewFollowsTheScreenAspect()
    {
        // On a square screen the view is as wide as it is high, so the camera may go further towards the edge.
        var level = new CameraScene(Vector2.Zero, new Vector2(30, 0), Vector2.Zero, new Vector2(40, 20)).Started();
        new SceneRenderer(level.Engine.Project, level.Engine.Log).Draw(level.Engine.Scene, new HeadlessGraphicsDevice(new Vector2(720, 720)));
        level.Run(60);

        Assert.Equal(20f - CameraScene.HalfHeight, level.CameraPosition.X, 3);
    }

    [Fact]
    public void NotFollowingTheCameraStaysButStillKeepsInsideTheBounds()
    {
        var level = new CameraScene(new Vector2(30, 0), new Vector2(-5, 2), Vector2.Zero, new Vector2(40, 20)).Started();
        Assert.True(level.Controller.IsFollowing);
        level.Controller.IsFollowing = false;

        level.Run(1);
        Assert.Equal(12f + (30f - 12f) * Remaining, level.CameraPosition.X, 3);
        Assert.Equal(0f, level.CameraPosition.Y);
        level.Run(60);
        Assert.Equal(12f, level.CameraPosition.X, 3);

        level.Controller.IsFollowing = true;
        level.Run(60);
        Assert.Equal(-5f, level.CameraPosition.X, 3);
        Assert.Equal(2f, level.CameraPosition.Y, 3);
    }

    [Fact]
    public void ThePauseFreezesTheCamera()
    {
        var level = new CameraScene(new Vector2(10, 4)).Started();
        level.Run(1);
        level.Manager.pause();
        var frozen = level.CameraPosition;
        level.Run(10);
        Assert.Equal(frozen, level.CameraPosition);

        level.Manager.ReturnToGame();
        level.Run(1);
        Assert.Equal(Remaining, (10 - level.CameraPosition.X) / (10 - frozen.X), 4);
    }

    [Fact]
    public void WithoutBoundsTheCameraFollowsUnclampedAndSaysSoOnce()
    {
        var level = new CameraScene(Vector2.Zero, new Vector2(300, 0), Vector2.Zero, new Vector2(40, 20), withBounds: false).Started();
        level.Run(60);

        Assert.Equal(300f, level.CameraPosition.X, 3);
        Assert.Single(level.Log, line => line.Contains("CameraController Bounds"));
    }
}
