/*
 * Opens the content library, then builds an engine on its log and project and loads the named
 * scene from it, throwing if the folder or scene is missing.
 */
using Kalvex.Game.Level;
using Kalvex.Platform;
using Kalvex.Platform.Content;

namespace Kalvex.Benchmarks;

/// <summary>Engines running a scene of the shipped content, with the game's component types.</summary>
internal static class ShippedScenes
{
    public static Engine Load(string scene)
    {
        var library = new ContentLibrary(ContentLibrary.FindContentRoot() ?? throw new InvalidOperationException("content folder not found"));
        // LevelManager serves only to name the game's assembly, added before the scene loads.
        library.Types.AddAssembly(typeof(LevelManager).Assembly);
        var engine = new Engine(library.Log, library.Project) { SceneSource = library };
        // A false result becomes an exception, so callers never receive an engine without its
        // scene.
        if (!engine.LoadSceneNow(scene)) throw new InvalidOperationException($"{scene} not found");
        return engine;
    }
}
