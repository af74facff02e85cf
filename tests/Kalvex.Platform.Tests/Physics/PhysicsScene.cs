using System.Numerics;
using Kalvex.Platform.Physics;

namespace Kalvex.Platform.Tests.Physics;

/// <summary>A headless engine with helpers that place colliders in its scene.</summary>
public sealed class PhysicsScene
{
    /// <summary>One frame of this length runs exactly one physics step at the default step length.</summary>
    public const float StepFrame = 0.02f;

    public Engine Engine { get; } = new();
    public PhysicsWorld2D Physics => Engine.Physics;
    public Scene Scene => Engine.Scene;

    public BoxCollider2D Box(string name, Vector2 position, Vector2 size, int layer = 0, bool trigger = false, float z = 0f) =>
        Add(name, position, layer, z, new BoxCollider2D { Size = size, IsTrigger = trigger });

    public CircleCollider2D Circle(string name, Vector2 position, float radius, int layer = 0, bool trigger = false) =>
        Add(name, position, layer, 0f, new CircleCollider2D { Radius = radius, IsTrigger = trigger });

    public PolygonCollider2D Polygon(string name, Vector2 position, params Vector2[] points) =>
        Add(name, position, 0, 0f, new PolygonCollider2D { Points = points });

    /// <summary>Puts a collider on a new object, with the collider's fields set before the object joins the scene.</summary>
    public T Add<T>(string name, Vector2 position, int layer, float z, T collider) where T : Collider2D
    {
        var obj = new SceneObject(name) { Layer = layer };
        obj.Transform.LocalPosition = new Vector3(position, z);
        obj.AddComponent(collider);
        Scene.Add(obj);
        return collider;
    }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) Engine.Frame(StepFrame);
    }
}
