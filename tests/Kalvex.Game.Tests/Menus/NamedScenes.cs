using Kalvex.Platform;

namespace Kalvex.Game.Tests.Menus;

/// <summary>Scenes made in code by name, recording every scene the engine asks for.</summary>
public sealed class NamedScenes : ISceneSource
{
    private readonly Dictionary<string, Func<SceneObject[]>> _scenes = new();

    public List<string> Built { get; } = new();

    public NamedScenes With(string name, Func<SceneObject[]> make)
    {
        _scenes[name] = make;
        return this;
    }

    /// <summary>A scene of one empty object named after the scene.</summary>
    public NamedScenes With(string name) => With(name, () => new[] { new SceneObject(name) });

    public ISceneBuild? BeginBuild(string name)
    {
        if (!_scenes.TryGetValue(name, out var make)) return null;
        Built.Add(name);
        return new BuiltScene(make());
    }
}
