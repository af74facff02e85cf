namespace Kalvex.Platform;

/// <summary>
/// A scene loading in the background (<see cref="Engine.LoadSceneInBackground"/>). It is done once
/// the engine has switched to the scene, or once it ended without a switch (no such scene, or
/// another load replaced the current scene first); a done operation reads progress 1.
/// </summary>
public sealed class SceneLoadOperation
{
    private ISceneBuild? _build;

    internal SceneLoadOperation(string sceneName, ISceneBuild? build)
    {
        SceneName = sceneName;
        _build = build;
    }

    public string SceneName { get; }

    /// <summary>0 to 1; it stays below 1 until the switch.</summary>
    public float Progress => _build?.Progress ?? 1;

    public bool IsDone => _build == null;

    /// <summary>The build still under way; null once done.</summary>
    internal ISceneBuild? Build => _build;

    /// <summary>Lets go of the build (and its objects, unless they joined a scene).</summary>
    internal void End() => _build = null;
}
