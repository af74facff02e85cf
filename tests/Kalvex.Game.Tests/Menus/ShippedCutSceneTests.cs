/*
 * Plays the shipped boot scene and cut-scenes frame by frame and checks where they lead, how long
 * they last and how a player skips them. A cut-scene does not open its successor directly: it
 * stores the next scene's name in the preferences and goes to the loading scene, so the tests stop
 * there and read the stored name. The boot scene is followed until the intro itself is open.
 */
using Kalvex.Game.Level;
using Kalvex.Game.Menus;
using Kalvex.Game.Tests.Content;
using Kalvex.Platform.Input;

namespace Kalvex.Game.Tests.Menus;

/// <summary>The shipped boot scene and cut-scenes, played headless as the game plays them.</summary>
public class ShippedCutSceneTests
{
    /// <summary>
    /// Frames in one second of play; the limits given to RunUntil are counted in frames.
    /// </summary>
    private const int Second = 60;

    public static TheoryData<string, string, int, int> CutScenes => new()
    {
        // scene, where it leads, the least and the most seconds it lasts
        { SceneNames.Intro, SceneNames.MainMenu, 10, 25 },
        { SceneNames.Fix, SceneNames.Level04B, 8, 20 },
        { SceneNames.GameFinish, SceneNames.MainMenu, 10, 25 },
    };

    [Theory]
    [MemberData(nameof(CutScenes))]
    public void PlayedToItsEndItLeadsToItsNextScene(string scene, string next, int leastSeconds, int mostSeconds)
    {
        using var world = new ShippedScene(scene);

        // The frame limit checks the longest time and the returned count the shortest: the intro
        // must end between frames 600 and 1500.
        var frames = world.RunUntil(() => world.Scene.Name == SceneNames.Loading, mostSeconds * Second, "the loading scene");

        Assert.True(frames >= leastSeconds * Second, $"over after {frames} frames");
        Assert.Equal(next, world.Engine.Storage.Preferences.GetString(LoadingScreen.SelectedSceneKey));
        Assert.Empty(world.Log);
    }

    public static TheoryData<string, string> Targets => new()
    {
        { SceneNames.Intro, SceneNames.MainMenu },
        { SceneNames.Fix, SceneNames.Level04B },
        { SceneNames.GameFinish, SceneNames.MainMenu },
    };

    [Theory]
    [MemberData(nameof(Targets))]
    public void AKeyShowsTheSkipButtonAndEnterSkipsAtOnce(string scene, string next)
    {
        using var world = new ShippedScene(scene);
        world.Run(Second);
        var cutScene = world.Find<CutScene>("Director");

        // The first press only brings up the button and leaves the scene running; the second one
        // skips.
        Press(world, KeyCode.Return);
        Assert.True(cutScene.SkipButtonVisible);
        Assert.Equal(scene, world.Scene.Name);

        Press(world, KeyCode.Return);
        Assert.False(cutScene.SkipButtonVisible);
        // At once: the cover's fade, not the rest of the story.
        world.RunUntil(() => world.Scene.Name == SceneNames.Loading, 2 * Second, "the loading scene after the skip");
        Assert.Equal(next, world.Engine.Storage.Preferences.GetString(LoadingScreen.SelectedSceneKey));
    }

    [Fact]
    public void TheBootSceneGrowsItsDotsThenLoadsTheIntro()
    {
        using var world = new ShippedScene(SceneNames.Boot);
        var first = world.Find<FirstScene>("Boot");
        var texts = new HashSet<string>();

        world.RunUntil(() =>
        {
            // The condition runs as the frames pass, so it also collects the texts. The scene's
            // name is checked first so that the boot object is not read once its scene has gone.
            if (world.Scene.Name == SceneNames.Boot && first.NewLoadingText != null) texts.Add(first.NewLoadingText.Text);
            return world.Scene.Name == SceneNames.Intro;
        }, 5 * Second, "the intro");

        Assert.Equal(new[] { "", ".", "..", "..." }, texts.Order());
        Assert.Empty(world.Log);
    }

    [Fact]
    public void TheEndingKeepsAHigherScore()
    {
        using var world = new ShippedScene(SceneNames.Boot);
        world.Engine.Storage.Preferences.SetInt("HighScore", 300);
        // The score must beat the stored 300 before the ending loads, as the new high score is
        // expected without a single frame being run.
        GameManager.Instance.ResetPoints(450);

        world.Engine.LoadSceneNow(SceneNames.GameFinish);

        Assert.Equal(450, world.Engine.Storage.Preferences.GetInt("HighScore", 0));
    }

    private static void Press(ShippedScene world, KeyCode key)
    {
        // The key is held for one frame and up for the next, so that a second call counts as a new
        // press.
        world.Device.Hold(key);
        world.Run();
        world.Device.Release(key);
        world.Run();
    }
}
