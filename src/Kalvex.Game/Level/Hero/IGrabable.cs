using Kalvex.Platform;

namespace Kalvex.Game.Level.Hero;

/// <summary>Something the hero (or another grabber) can pick up and carry.</summary>
public interface IGrabable
{
    /// <summary>True when the object is now held by <paramref name="parent"/>.</summary>
    bool Grab(SceneObject parent);

    /// <summary>True when the object has been let go.</summary>
    bool Release(SceneObject parent);
}
