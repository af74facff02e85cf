namespace Kalvex.Platform;

/// <summary>Builds the objects of named scenes; content loading provides one.</summary>
public interface ISceneSource
{
    /// <summary>Starts building the named scene's objects outside any scene; null when no scene of that name exists.</summary>
    ISceneBuild? BeginBuild(string name);
}

/// <summary>
/// A scene's top-level objects being built outside any scene, one slice of work per step, so that
/// a scene can be read over several frames while another one runs. Nothing in the trees runs
/// until they are added to a scene.
/// </summary>
public interface ISceneBuild
{
    /// <summary>Share of the work done: below 1 until <see cref="Step"/> has returned true, then 1.</summary>
    float Progress { get; }

    /// <summary>The top-level objects in scene order; final once <see cref="Step"/> has returned true.</summary>
    IReadOnlyList<SceneObject> Roots { get; }

    /// <summary>Does the next slice of work; true once the build is complete.</summary>
    bool Step();
}

/// <summary>A build whose objects already exist, for sources that make a whole scene at once.</summary>
public sealed class BuiltScene : ISceneBuild
{
    private bool _stepped;

    public BuiltScene(IReadOnlyList<SceneObject> roots) => Roots = roots;

    public float Progress => _stepped ? 1 : 0;
    public IReadOnlyList<SceneObject> Roots { get; }

    public bool Step()
    {
        _stepped = true;
        return true;
    }
}
