/*
 * Checks that the loading screen waits out its time and then switches to the scene named in the
 * preferences, or stays put when that scene is unknown. EnterLoadingScene builds an engine over
 * scenes made in code, stores the selected name before loading so that it is there when the screen
 * starts, and hands back the engine. Time then moves only through engine.Frame.
 */
using Kalvex.Game.Menus;
using Kalvex.Platform;

namespace Kalvex.Game.Tests.Menus;

public class LoadingScreenTests
{
    private const float Frame = 0.1f;

    private static Engine EnterLoadingScene(float timeToWait, string selectedScene)
    {
        var scenes = new NamedScenes()
            .With(SceneNames.Loading, () =>
            {
                var screen = new SceneObject("Loading");
                screen.AddComponent(new LoadingScreen { timeToWait = timeToWait });
                return new[] { screen };
            })
            .With("scn_Level_02");
        var engine = new Engine { SceneSource = scenes };
        engine.Storage.Preferences.SetString(LoadingScreen.SelectedSceneKey, selectedScene);
        Assert.True(engine.LoadSceneNow(SceneNames.Loading));
        return engine;
    }

    /// <summary>
    /// The switch comes one frame after the wait has run out: 0.25 s needs three frames of 0.1 s,
    /// so the fourth switches.
    /// </summary>
    [Theory]
    [InlineData(0f, 1)]
    [InlineData(0.1f, 2)]
    [InlineData(0.25f, 4)]
    public void WaitsThenLoadsTheSelectedSceneInTheBackground(float timeToWait, int framesToSwitch)
    {
        var engine = EnterLoadingScene(timeToWait, "scn_Level_02");
        // Taken now, because after the switch engine.Scene is the new scene.
        var screen = engine.Scene.Find("Loading")!;

        for (var i = 1; i < framesToSwitch; i++) engine.Frame(Frame);
        Assert.Equal(SceneNames.Loading, engine.Scene.Name);

        engine.Frame(Frame);
        Assert.Equal("scn_Level_02", engine.Scene.Name);
        Assert.NotNull(engine.Scene.Find("scn_Level_02"));
        Assert.True(screen.IsDestroyed);
    }

    [Fact]
    public void AnUnknownSelectedSceneLeavesTheLoadingSceneWithOneLine()
    {
        var engine = EnterLoadingScene(0f, "scn_Nowhere");
        var log = engine.Log.Capture();

        // The second frame would show a retry, as a second log line or a routine still running.
        engine.Frame(Frame);
        engine.Frame(Frame);

        Assert.Equal(SceneNames.Loading, engine.Scene.Name);
        Assert.Equal(new[] { "scene 'scn_Nowhere' not found" }, log);
        Assert.Equal(0, engine.Routines.Count);
    }
}
