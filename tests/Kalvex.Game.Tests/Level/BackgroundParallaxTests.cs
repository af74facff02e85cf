/*
 * Checks that background layers shift against the camera's movement, further for later layers, and
 * never by more than the current frame calls for. ParallaxScene moves a plain camera object by
 * hand for exact numbers, while the last two tests put the parallax beside a real CameraController
 * in a CameraScene. In both, one frame must pass before the camera moves, so that the starting
 * position is the reference for the first step.
 */
using Kalvex.Tests;
using System.Numerics;
using Kalvex.Game.Level;
using Kalvex.Platform;

namespace Kalvex.Game.Tests.Level;

public class BackgroundParallaxTests
{
    private const float Frame = .1f;

    /// <summary>Three layers at x = 0, y = 1 that move against a camera object the test moves by hand.</summary>
    private sealed class ParallaxScene
    {
        public readonly Engine Engine = new();
        public readonly Transform Camera;
        public readonly BackgroundParallax Parallax;
        public readonly Transform[] Layers = new Transform[3];

        public ParallaxScene(float smoothing = 100f, bool enableY = true)
        {
            for (var i = 0; i < Layers.Length; i++)
            {
                Layers[i] = Engine.Scene.CreateObject($"Background {i}").Transform;
                // Each layer gets its own depth, so a change to Z would show in the assertions.
                Layers[i].Position = new Vector3(0, 1, 5 + i);
            }
            var view = new SceneObject("Main Camera");
            view.Transform.Position = new Vector3(4, 2, -10);
            Parallax = new BackgroundParallax
            {
                Backgrounds = Layers,
                ParallaxScale = .5f,
                ParalllaxReductionFactor = .1f,
                Smoothing = smoothing,
                EnableYParallax = enableY,
            };
            // The component is fully configured and attached before the object joins the scene, so
            // it starts with its layers already set.
            view.AddComponent(Parallax);
            Engine.Scene.Add(view);
            Camera = view.Transform;
            // Takes the start at (4, 2) without movement; otherwise the first MoveCamera would
            // have no earlier position to be measured from.
            Engine.Frame(Frame);
        }

        public void MoveCamera(float dx, float dy)
        {
            Camera.Position += new Vector3(dx, dy, 0);
            Engine.Frame(Frame);
        }
    }

    [Theory]
    // Layer i moves against the camera by scale × (1 + i × reduction) of the camera's step.
    [InlineData(1f, 0f, true, -.5f, 1f, -.6f, 1f)]
    [InlineData(-2f, 0f, true, 1f, 1f, 1.2f, 1f)]
    [InlineData(0f, 1f, true, 0f, .5f, 0f, .4f)]
    [InlineData(0f, 1f, false, 0f, 1f, 0f, 1f)]
    [InlineData(1f, -2f, false, -.5f, 1f, -.6f, 1f)]
    public void LayersMoveAgainstTheCameraFurtherTheDeeperTheyLie(float dx, float dy, bool enableY, float x0, float y0, float x2, float y2)
    {
        var scene = new ParallaxScene(enableY: enableY);
        scene.MoveCamera(dx, dy);

        // For a step of 1 in x, layer 0 moves -0.5 and layer 2 moves -0.5 × (1 + 2 × 0.1) = -0.6.
        // Smoothing 100 × 0.1 s is well above 1, so the layers arrive within the frame without
        // overshooting.
        Assert.Equal(x0, scene.Layers[0].Position.X, 4);
        Assert.Equal(y0, scene.Layers[0].Position.Y, 4);
        Assert.Equal(x2, scene.Layers[2].Position.X, 4);
        Assert.Equal(y2, scene.Layers[2].Position.Y, 4);
        Assert.Equal(new[] { 5f, 6f, 7f }, new[] { scene.Layers[0].Position.Z, scene.Layers[1].Position.Z, scene.Layers[2].Position.Z });
    }

    [Fact]
    public void LayersEaseOnlyTowardsTheCurrentFramesTarget()
    {
        // Smoothing × frame time = 0.5: half way to this frame's target, and nothing owed afterwards.
        var scene = new ParallaxScene(smoothing: 5f);
        scene.MoveCamera(1, 0);
        Assert.Equal(-.25f, scene.Layers[0].Position.X, 4);

        // The camera stands still, so the target is where the layer already is; the missing 0.25
        // is not made up.
        scene.MoveCamera(0, 0);
        Assert.Equal(-.25f, scene.Layers[0].Position.X, 4);
    }

    [Fact]
    public void ACameraHeldAtABoundLeavesTheLayersWhereTheyAre()
    {
        // The camera starts at the right edge of its bounds (40 wide, so x ≤ 12) and the hero runs on.
        var level = new CameraScene(new Vector2(12, 0), new Vector2(30, 0), Vector2.Zero, new Vector2(40, 20));
        var layer = level.Engine.Scene.CreateObject("Background").Transform;
        layer.Position = new Vector3(3, 1, 5);
        level.Controller.SceneObject.AddComponent(new BackgroundParallax { Backgrounds = new[] { layer }, ParallaxScale = .5f, Smoothing = 100f, EnableYParallax = true });
        level.Started().Run(20);

        // Half of 40 less the half view of 8 gives 12, where the camera already stands. The layer
        // must follow the camera's real movement, which is none, and not the hero's.
        Assert.Equal(12f, level.CameraPosition.X);
        Assert.Equal(new Vector3(3, 1, 5), layer.Position);
    }

    [Fact]
    public void AFollowingCameraWithParallaxFramesWithoutAllocating()
    {
        var level = new CameraScene(new Vector2(-3, 2));
        var layer = level.Engine.Scene.CreateObject("Background").Transform;
        level.Controller.SceneObject.AddComponent(new BackgroundParallax { Backgrounds = new[] { layer }, ParallaxScale = .5f, Smoothing = 5f });
        // At 1 × 0.1 s the target lies only a tenth of the gap ahead each frame, so the camera is
        // still travelling when measuring starts.
        level.Controller.Smoothing = Vector2.One;
        level.Started().Run(5);

        Assert.Equal(0, Allocations.Fewest(() => level.Run(100)));
        // Shows that the parallax really worked, so the zero above does not come from an idle
        // scene.
        Assert.NotEqual(0f, layer.Position.X);
    }
}
