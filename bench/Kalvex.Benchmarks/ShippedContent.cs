using Kalvex.Game;
using Kalvex.Platform;
using Kalvex.Platform.Content;

namespace Kalvex.Benchmarks;

/// <summary>The shipped content folder, opened with the game's component types.</summary>
internal static class ShippedContent
{
    public static ContentLibrary Open() =>
        new(ContentLibrary.FindContentRoot(KalvexGame.Identity) ?? throw new InvalidOperationException("content folder not found"), log: null, KalvexGame.Components);

    /// <summary>An engine running a shipped scene.</summary>
    public static Engine Load(string scene)
    {
        var library = Open();
        var engine = new Engine(library.Log, library.Project) { SceneSource = library };
        if (!engine.LoadSceneNow(scene)) throw new InvalidOperationException($"{scene} not found");
        return engine;
    }
}
