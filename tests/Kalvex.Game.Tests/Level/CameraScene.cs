using System.Numerics;
using Kalvex.Game.Level;
using Kalvex.Platform;
using Kalvex.Platform.Physics;
using Kalvex.Platform.Rendering;

namespace Kalvex.Game.Tests.Level;

/// <summary>
/// A level with a hero, a bounds box and a camera. On the default 1280x720 screen an orthographic
/// size of 4.5 gives a view of 16 x 9 units (half extents 8 and 4.5).
/// </summary>
internal sealed class CameraScene : GameWorld
{
    public const float Frame = .1f;
    public const float HalfWidth = 8f;
    public const float HalfHeight = 4.5f;

    public readonly LevelManager Manager;
    public readonly Transform Hero;
    public readonly BoxCollider2D Bounds;
    public readonly Camera Camera;
    public readonly CameraController Controller;

    public CameraScene(Vector2 camera, Vector2 hero, Vector2 boundsCentre, Vector2 boundsSize, bool withBounds = true) : base(Frame)
    {
        var scene = Engine.Scene;
        Manager = scene.CreateObject("LevelManager").AddComponent<LevelManager>();

        Hero = scene.CreateObject("Player").Transform;
        Hero.Position = new Vector3(hero, 0);

        var area = new SceneObject("Level Bounds");
        area.Transform.Position = new Vector3(boundsCentre, 0);
        Bounds = new BoxCollider2D { IsTrigger = true, Size = boundsSize };
        area.AddComponent(Bounds);
        scene.Add(area);

        var view = new SceneObject("Main Camera");
        view.Transform.Position = new Vector3(camera, -10);
        Camera = new Camera { OrthographicSize = HalfHeight };
        view.AddComponent(Camera);
        // A chase rate this high makes the hero himself the camera's target each frame.
        Controller = new CameraController { Player = Hero, Bounds = withBounds ? Bounds : null, Smoothing = new Vector2(1000) };
        view.AddComponent(Controller);
        scene.Add(view);
    }

    /// <summary>A camera at the origin in bounds far larger than the view.</summary>
    public CameraScene(Vector2 hero) : this(Vector2.Zero, hero, Vector2.Zero, new Vector2(1000))
    {
    }

    public Vector3 CameraPosition => Controller.Transform.Position;

    /// <summary>Gives every component its start without a frame of motion (a zero frame time moves nothing).</summary>
    public CameraScene Started()
    {
        Engine.Frame(0);
        return this;
    }

    public void Run(int frames, float frameTime)
    {
        for (var i = 0; i < frames; i++) Engine.Frame(frameTime);
    }
}
