using System.Numerics;
using Kalvex.Game.Level.Hero;
using Kalvex.Game.Mechanisms;
using Kalvex.Game.Menus;
using Kalvex.Game.Tests.Content;
using Kalvex.Platform.Animation;
using Kalvex.Platform.Input;
using Kalvex.Platform.Physics;
using Kalvex.Platform.Rendering;

namespace Kalvex.Game.Tests.Mechanisms;

/// <summary>
/// The shipped charging machines in a shipped level, under the level's camera and its controller,
/// wired to "Main Camera" and "Main Camera/Cover" as the templates' scene references wire them in
/// a level file. Level 4's floor is at y = 3 and flat from its start to x = 20.
/// </summary>
public sealed class ShippedChargingMachineTests : IDisposable
{
    // The most the camera may move in a frame without the picture seeming to jump: the hero runs
    // an eighth of a unit a frame and a growing view pushes the camera off a bound by about a
    // quarter; a camera that hops between its limits moves units.
    private const float Glide = .6f;
    private static readonly Vector2 Foot = new(12, 3);

    private readonly ShippedScene _level = new(SceneNames.Level04);
    private readonly Camera _camera;
    private readonly Player _hero;
    private Vector3 _lastCameraPosition;

    public ShippedChargingMachineTests()
    {
        _camera = _level.Find<Camera>("Main Camera");
        _hero = _level.Find<Player>("Player");
    }

    public void Dispose() => _level.Dispose();

    [Fact]
    public void TheLevelCameraShowsTheZoomInAsTheMachineSetsItAndGlidesWithTheHeroInView()
    {
        var machine = Place("ChargingMachine");
        _level.Run(30);
        _level.Device.Hold(KeyCode.RightArrow);
        _level.RunUntil(() => machine.Triggered, 300, "the hero on the plate");
        _level.Device.ReleaseAll();
        var zoom = ShippedContent.Shared.Assets.Find<AnimationCurve>("camera_zoom")!;
        var cover = _level.Find<SceneTranstion>("Main Camera/Cover");

        _level.RunUntil(() => machine.CoverDoor!.Size.Y >= 4.65f, 100, "the shutter closing");
        _lastCameraPosition = _camera.Transform.Position;
        var startSize = _camera.OrthographicSize;
        // From the frame after the shutter closed, each frame shows the size the machine set.
        var previous = startSize;
        for (var frame = 0; cover.IsOpen; frame++)
        {
            Assert.True(frame < 200, "the zoom should end within a little over a second");
            StepGlidingWithTheHeroInView();
            if (previous > 5.5f) Assert.Equal(startSize + (5.48f - startSize) * zoom.Evaluate(frame / 60f / 1.5f), _camera.OrthographicSize, 4);
            previous = _camera.OrthographicSize;
        }
        Assert.InRange(_camera.OrthographicSize, 5.4f, 5.5f);
    }

    [Fact]
    public void InBoundsThatHoldTheWideViewTheZoomOutGrowsSmoothlyAndTheCameraGlidesAsTheHeroWalksOn()
    {
        // Read by the camera when it starts: 2 x 13 tall and wider than the 16:9 view at that size.
        // (Level 4's own are 22 tall, lower than that view, and there the camera hops between
        // its limits by units a frame as the hero walks.)
        var bounds = _level.Find<BoxCollider2D>("Camera Bounds");
        bounds.Transform.Position = new Vector3(Foot.X, 13, 0);
        bounds.Size = new Vector2(80, 30);
        var machine = Place("ChargingMachineOpening");
        // The level starts the hero at its first checkpoint; then he is put on the plate.
        _level.Run(30);
        _hero.Transform.Position = new Vector3(Foot.X, Foot.Y + 1, 0);
        _level.RunUntil(() => machine.Triggered, 120, "the hero on the plate");
        _lastCameraPosition = _camera.Transform.Position;

        var size = _camera.OrthographicSize;
        while (_hero.IsParalyzed_X_ONLY)
        {
            StepGlidingWithTheHeroInView();
            Assert.True(_camera.OrthographicSize >= size, "the zoom should only grow");
            size = _camera.OrthographicSize;
        }
        Assert.InRange(size, 12.9f, 13f);

        _level.Device.Hold(KeyCode.RightArrow);
        for (var frame = 0; frame < 120; frame++) StepGlidingWithTheHeroInView();
        Assert.True(_hero.Transform.Position.X > Foot.X + 6, $"the hero should walk on, not stop at {_hero.Transform.Position.X}");
    }

    private void StepGlidingWithTheHeroInView()
    {
        _level.Run();
        var position = _camera.Transform.Position;
        Assert.InRange((position - _lastCameraPosition).Length(), 0, Glide);
        _lastCameraPosition = position;
        var hero = _hero.Transform.Position;
        Assert.True(_camera.View.WorldBounds.Contains(new Vector2(hero.X, hero.Y)), $"the hero at {hero} should be in view");
    }

    private ChargingMachine Place(string template)
    {
        var machine = _level.Scene.Spawn(ShippedContent.Shared.GetTemplate(template)!, new Vector3(Foot, 0)).GetComponent<ChargingMachine>()!;
        machine._Camera = _camera;
        if (template == "ChargingMachine") machine._SceneTranstion = _level.Find<SceneTranstion>("Main Camera/Cover");
        return machine;
    }
}
