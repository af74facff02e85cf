using System.Collections;
using Kalvex.Platform;

namespace Kalvex.Game.Menus;

/// <summary>
/// The component of the loading scene: after a short delay it loads, in the background, the scene
/// stored under "SelectedScene"; the engine switches to it once it is built, which ends this scene.
/// </summary>
public sealed class LoadingScreen : Component
{
    /// <summary>The preference naming the scene to load next, written just before this scene is entered.</summary>
    public const string SelectedSceneKey = "SelectedScene";

    /// <summary>Seconds before the background load starts.</summary>
    public float timeToWait = 0.1f;

    protected override void OnStart() => StartRoutine(WaitThenLoad());

    private IEnumerator WaitThenLoad()
    {
        var elapsed = 0f;
        while (elapsed < timeToWait)
        {
            elapsed += Engine!.Time.DeltaTime;
            yield return null;
        }
        StartRoutine(LoadInBackground(Engine!.Storage.Preferences.GetString(SelectedSceneKey)));
    }

    private IEnumerator LoadInBackground(string sceneName)
    {
        var load = Engine!.LoadSceneInBackground(sceneName);
        while (load.Progress < 1) yield return null;
    }
}
