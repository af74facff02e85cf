namespace Kalvex.Game.Tests.Content;

/// <summary>
/// A shipped scene run as the game runs it, from the shared content library, with a data folder
/// of its own and a fresh input manager. Frames advance by 1/60 s.
/// </summary>
public sealed class ShippedScene : GameWorld
{
    public ShippedScene(string sceneName) : base(1f / 60f, withDataFolder: true, content: ShippedContent.Shared)
    {
        Assert.True(Engine.LoadSceneNow(sceneName), $"scene {sceneName} did not load");
    }

    public T Find<T>(string path) where T : class =>
        Scene.Find(path)?.GetComponent<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} at {path}");
}
