using Kalvex.Game.Level;
using Kalvex.Game.Menus;
using Kalvex.Game.Tests.Content;
using Kalvex.Game.Tests.Level;
using Kalvex.Game.Tests.Menus;
using Kalvex.Platform.Input;
using Kalvex.Platform.Storage;
using Kalvex.Platform.UI;

namespace Kalvex.Game.Tests;

/// <summary>
/// The game played headless from its boot scene as the executable plays it with its walkthroughs:
/// the keys skip the intro and choose level 1 in the main menu, each level plays by its committed
/// walkthrough from its first frame, every change goes the game's own way (the finish, the loading
/// scene, the next level), and the keys skip the two cut-scenes on the way back to the main menu.
/// </summary>
public sealed class WholeGameTests : IDisposable
{
    private const int Second = 60;

    private readonly ShippedScene _game = new(SceneNames.Boot);

    public WholeGameTests() =>
        _game.Engine.Input.Device = new SceneReplays(() => _game.Scene.Name, Walkthrough, live: _game.Device);

    public void Dispose() => _game.Dispose();

    private InputRecording? Walkthrough(string scene)
    {
        var path = Path.Combine(ShippedLevelTests.Walkthroughs, scene + ".kxr");
        return File.Exists(path) ? InputRecording.Load(path, _game.Engine.Log) : null;
    }

    private string Scene => _game.Scene.Name;

    private void Press(KeyCode key) => MainMenuWorld.Press(_game, key);

    private void WaitFor(string scene, int seconds) => _game.RunUntil(() => Scene == scene, seconds * Second, scene);

    /// <summary>The boot scene's dots, the intro skipped, and level 1 chosen with Return in the menu.</summary>
    private void EnterLevelOneFromTheMenu()
    {
        WaitFor(SceneNames.Intro, 5);
        _game.Run(Second);
        Press(KeyCode.Return);
        Press(KeyCode.Return);
        WaitFor(SceneNames.MainMenu, 5);
        var menu = _game.Find<MainMenu>("MainMenu");
        _game.Run(Second);

        Press(KeyCode.Return);
        _game.RunUntil(() => !menu.InTransition, Second, "the level select");
        Press(KeyCode.DownArrow);
        Assert.Equal("1", _game.Find<Text>("MenuCanvas/LevelSelect/Frame/Select/Label").Value);
        Press(KeyCode.Return);
        WaitFor(SceneNames.Level01, 5);
    }

    /// <summary>A second into the cut-scene a key shows its skip button and Return presses it; the cover leads on to <paramref name="next"/>.</summary>
    private void SkipCutScene(string cutScene, string next)
    {
        Assert.Equal(cutScene, Scene);
        var points = GameManager.Instance.Points;
        _game.Run(Second);
        Press(KeyCode.Return);
        Press(KeyCode.Return);
        WaitFor(SceneNames.Loading, 3);
        Assert.Equal(next, _game.Engine.Storage.Preferences.GetString(LoadingScreen.SelectedSceneKey));
        WaitFor(next, 2);
        Assert.Equal(points, GameManager.Instance.Points);
    }

    /// <summary>
    /// Lets <paramref name="level"/>'s walkthrough play it until it is left, and
    /// checks that its end chose <paramref name="next"/> for the loading scene, unlocked it when it
    /// is a level with a key, and that the points arrive there as they left.
    /// </summary>
    private void PlayLevel(string level, string next, int frameLimit)
    {
        Assert.Equal(level, Scene);
        Assert.True(File.Exists(Path.Combine(ShippedLevelTests.Walkthroughs, level + ".kxr")), $"{level} has no walkthrough");

        _game.RunUntil(() => Scene != level, frameLimit, $"the end of {level}");

        Assert.Equal(SceneNames.Loading, Scene);
        var preferences = _game.Engine.Storage.Preferences;
        Assert.Equal(next, preferences.GetString(LoadingScreen.SelectedSceneKey));
        if (SceneNames.IsUnlockKey(next)) Assert.Equal(SceneNames.Unlocked, preferences.GetString(next));
        var points = GameManager.Instance.Points;
        WaitFor(next, 2);
        Assert.Equal(points, GameManager.Instance.Points);
    }

    [Fact]
    public void From_the_boot_scene_through_the_menu_every_level_by_its_walkthrough_and_the_cut_scenes_back_to_the_menu_which_keeps_the_score_and_offers_every_level()
    {
        EnterLevelOneFromTheMenu();
        Assert.Equal(0, GameManager.Instance.Points);

        PlayLevel(SceneNames.Level01, SceneNames.Level02, 2400);
        PlayLevel(SceneNames.Level02, SceneNames.Level03, 12000);
        PlayLevel(SceneNames.Level03, SceneNames.Level04, 15000);
        PlayLevel(SceneNames.Level04, SceneNames.Fix, 6000);
        SkipCutScene(SceneNames.Fix, SceneNames.Level04B);
        PlayLevel(SceneNames.Level04B, SceneNames.GameFinish, 12000);
        SkipCutScene(SceneNames.GameFinish, SceneNames.MainMenu);

        var score = GameManager.Instance.Points;
        Assert.True(score > 0, "no points were won on the way");
        Assert.Equal($"Highscore: {score:D6}", _game.Find<Text>("MenuCanvas/Title/Highscore").Value);
        // Kept on disk for the next start: the frames save changed preferences within a second.
        _game.Run(2 * Second);
        var stored = PreferenceStore.Open(_game.Engine.Storage.Preferences.FilePath!, _game.Engine.Log);
        Assert.Equal(score, stored.GetInt("HighScore"));

        // The level select now pages on to level 4.
        var menu = _game.Find<MainMenu>("MainMenu");
        Press(KeyCode.Return);
        _game.RunUntil(() => !menu.InTransition, Second, "the level select");
        var label = _game.Find<Text>("MenuCanvas/LevelSelect/Frame/Select/Label");
        for (var page = 0; page < 4; page++)
        {
            Press(KeyCode.RightArrow);
            _game.Run(Second / 4);
        }
        Assert.Equal("4", label.Value);
    }
}
