using System.Numerics;
using Kalvex.Game.Movement;
using Kalvex.Platform;
using Kalvex.Platform.Physics;

namespace Kalvex.Game.Tests.Movement;

/// <summary>A headless scene with solid geometry on one layer and controller bodies on another.</summary>
internal sealed class ControllerWorld() : GameWorld(Frame)
{
    public const float Frame = 1f / 60f;
    public const int SolidLayer = 9;

    /// <summary>A solid box given by its centre and size.</summary>
    public SceneObject Box(string name, Vector2 centre, Vector2 size) => Solid(name, centre, new BoxCollider2D { Size = size });

    /// <summary>A solid circle.</summary>
    public SceneObject Circle(string name, Vector2 centre, float radius) => Solid(name, centre, new CircleCollider2D { Radius = radius });

    private SceneObject Solid(string name, Vector2 centre, Collider2D collider)
    {
        var obj = new SceneObject(name) { Layer = SolidLayer };
        obj.Transform.LocalPosition = new Vector3(centre, 0);
        obj.AddComponent(collider);
        Scene.Add(obj);
        return obj;
    }

    /// <summary>Flat ground whose top surface lies at y = 0.</summary>
    public SceneObject Ground(float width = 40) => Box("Ground", new Vector2(0, -.5f), new Vector2(width, 1));

    /// <summary>
    /// A ramp at <paramref name="degrees"/> whose foot is at (startX, 0), rising over
    /// <paramref name="length"/> to the right, or to the left when <paramref name="rising"/> is -1.
    /// </summary>
    public SceneObject Ramp(float degrees, float startX, float length = 10, int rising = 1)
    {
        var rise = MathF.Tan(degrees * MathF.PI / 180f) * length;
        var end = startX + rising * length;
        return Solid("Ramp", Vector2.Zero, new PolygonCollider2D
        {
            Points = new[] { new Vector2(startX, 0), new Vector2(end, 0), new Vector2(end, rise) },
        });
    }

    /// <summary>A 1x1 body whose bottom edge sits at <paramref name="bottom"/>.y.</summary>
    public CharacterController2D Body(Vector2 bottom, ControllerParameters2D? parameters = null, Action<CharacterController2D>? setup = null) =>
        BodyOfBoxes(new Vector2(bottom.X, bottom.Y + .5f), new[] { (Vector2.Zero, Vector2.One) }, parameters, setup);

    /// <summary>A body at <paramref name="position"/> made of boxes given by their offsets and sizes.</summary>
    public CharacterController2D BodyOfBoxes(Vector2 position, (Vector2 Offset, Vector2 Size)[] boxes,
        ControllerParameters2D? parameters = null, Action<CharacterController2D>? setup = null)
    {
        var obj = new SceneObject("Body") { Layer = 8 };
        obj.Transform.LocalPosition = new Vector3(position, 0);
        foreach (var (offset, size) in boxes) obj.AddComponent(new BoxCollider2D { Offset = offset, Size = size });
        var controller = new CharacterController2D
        {
            PlatformMask = LayerMask.FromLayer(SolidLayer),
            DefaultParameters = parameters ?? new ControllerParameters2D(),
        };
        setup?.Invoke(controller);
        obj.AddComponent(controller);
        Scene.Add(obj);
        return controller;
    }
}

/// <summary>Sets a controller's horizontal speed every frame, as the hero does.</summary>
internal sealed class Walker : Component
{
    public CharacterController2D? Controller;
    public float Speed;

    protected override void OnUpdate() => Controller?.SetHorizontalForce(Speed);

    public static Walker On(CharacterController2D controller, float speed)
    {
        var walker = new Walker { Controller = controller, Speed = speed };
        controller.SceneObject.AddComponent(walker);
        return walker;
    }
}

/// <summary>Journals the platform messages that a controller sends to the object it stands on.</summary>
internal sealed class PlatformListener : Component
{
    public readonly List<string> Messages = new();

    public void ControllerEnter2D(CharacterController2D controller) => Messages.Add("enter");
    public void ControllerStay2D(CharacterController2D controller) => Messages.Add("stay");
    public void ControllerExit2D(CharacterController2D controller) => Messages.Add("exit");
}
