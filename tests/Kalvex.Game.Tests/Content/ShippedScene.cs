using Kalvex.Platform.Content;

namespace Kalvex.Game.Tests.Content;

/// <summary>
/// A shipped scene run as the game runs it, from the shared content library (or
/// <paramref name="content"/>), with a data folder of its own (or the existing
/// <paramref name="dataPath"/>, left in place) and a fresh input manager. Frames advance by 1/60 s.
/// </summary>
public sealed class ShippedScene : GameWorld
{
    public ShippedScene(string sceneName, string? dataPath = null, ContentLibrary? content = null)
        : base(1f / 60f, withDataFolder: dataPath == null, content: content ?? ShippedContent.Shared)
    {
        if (dataPath != null) Engine.Storage.Open(dataPath);
        Assert.True(Engine.LoadSceneNow(sceneName), $"scene {sceneName} did not load");
    }

    public T Find<T>(string path) where T : class =>
        Scene.Find(path)?.GetComponent<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} at {path}");
}
