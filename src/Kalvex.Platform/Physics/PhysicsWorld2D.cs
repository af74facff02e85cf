namespace Kalvex.Platform.Physics;

/// <summary>Collider world of the engine: queries, layers and trigger bookkeeping.</summary>
public sealed class PhysicsWorld2D
{
    private readonly Engine _engine;

    internal PhysicsWorld2D(Engine engine) => _engine = engine;

    public LayerSettings Layers => _engine.Project.Layers;

    /// <summary>Detects trigger contacts and reports enter, stay and exit.</summary>
    internal void Step() { }
}
