/*
 * Tests the start screen twice over: on a small menu built in code, where buttons, fades and
 * unlocked levels can be set exactly, and on the shipped scene driven by keys. Unlocked levels and
 * the high score come from the preferences, so a test stores them before the screen is created.
 * PressStart begins a fade that ends only after some frames, and Location tells when the level
 * list has taken over. Points live in the shared GameManager, so tests that depend on them set
 * them first.
 */
using Kalvex.Game.Level;
using Kalvex.Game.Menus;
using Kalvex.Game.Tests.Content;
using Kalvex.Platform;
using Kalvex.Platform.Input;
using Kalvex.Platform.UI;

namespace Kalvex.Game.Tests.Menus;

public class StartScreenTests : IDisposable
{
    // Quarter-second fades over eighth-second frames: two frames each.
    private const float Frame = 0.125f;

    private readonly GameWorld _world = new(Frame, withDataFolder: true);
    /// <summary>
    /// Only these two levels can be loaded by name; the Built list shows which scenes were really
    /// asked for.
    /// </summary>
    private readonly NamedScenes _scenes = new NamedScenes().With(SceneNames.Level01).With(SceneNames.Level03);
    private readonly Dictionary<string, Button> _buttons = new();
    private StartScreen _screen = null!;

    private Engine Engine => _world.Engine;

    /// <summary>
    /// Call this after the preferences are filled. The references are set before the screen is
    /// added to the menu, and one frame is run so that it has started when the test goes on.
    /// </summary>
    private void Build(bool enableAll = false)
    {
        Engine.SceneSource = _scenes;
        var scene = Engine.NewScene(SceneNames.StartScreen);
        scene.CreateObject("EventSystem").AddComponent<EventSystem>();
        var menu = scene.CreateObject("Menu");
        menu.AddComponent<Canvas>();
        foreach (var name in new[] { "Start", "SelectLevel1", "SelectLevel2", "SelectLevel3", "SelectLevel4", "Exit" })
        {
            var obj = scene.CreateObject(name, menu);
            obj.AddComponent<RectTransform>();
            obj.AddComponent<Image>();
            scene.CreateObject("Label", obj).AddComponent<Text>();
            _buttons[name] = obj.AddComponent<Button>();
        }
        var label = scene.CreateObject("High Score", menu).AddComponent<Text>();
        _screen = new StartScreen
        {
            Start = _buttons["Start"], SelectLevel1 = _buttons["SelectLevel1"], SelectLevel2 = _buttons["SelectLevel2"],
            SelectLevel3 = _buttons["SelectLevel3"], SelectLevel4 = _buttons["SelectLevel4"], Exit = _buttons["Exit"],
            HighScore = label, TimeToAnimate = 0.25f, EnableAllLevelsFromTheBeginning = enableAll,
        };
        menu.AddComponent(_screen);
        _world.Run();
    }

    /// <summary>
    /// Takes "key=value" pairs parted by semicolons. An empty string stores nothing, while a pair
    /// without "=" would throw on the missing second part.
    /// </summary>
    private void Unlock(string keys)
    {
        foreach (var pair in keys.Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = pair.Split('=');
            Engine.Storage.Preferences.SetString(parts[0], parts[1]);
        }
    }

    /// <summary>
    /// Joins the numbers of the visible level buttons, so levels one and three give "13" and the
    /// title view gives an empty string.
    /// </summary>
    private string OfferedLevels()
    {
        var offered = "";
        for (var level = 1; level <= 4; level++)
            if (_buttons["SelectLevel" + level].SceneObject.ActiveInHierarchy) offered += level;
        return offered;
    }

    private void ShowLevelList()
    {
        _screen.PressStart();
        _world.RunUntil(() => _screen.Location == CurrentLocation.LevelSelect, 10, "the level list");
    }

    [Theory]
    [InlineData("", false, "1")]
    [InlineData("scn_Level_03=true", false, "13")]
    [InlineData("scn_Level_02=True;scn_Level_04=yes", false, "1")] // only the exact text unlocks
    [InlineData("scn_Level_02=true;scn_Level_03=true;scn_Level_04=true", false, "1234")]
    [InlineData("", true, "1234")]
    public void TheLevelListOffersLevelOneAndTheLevelsWhoseKeySaysTrue(string keys, bool enableAll, string offered)
    {
        // The keys are stored before the screen is built, as it may read them when it starts.
        Unlock(keys);
        Build(enableAll);
        Assert.Equal("", OfferedLevels());

        ShowLevelList();

        Assert.Equal(offered, OfferedLevels());
        Assert.False(_buttons["Start"].SceneObject.ActiveInHierarchy);
        Assert.Equal(_buttons["SelectLevel1"].SceneObject, Engine.Scene.FindObjectOfType<EventSystem>()!.Selected);
        // Level three's picture must be fully faded in even in the cases where its button is not
        // offered.
        Assert.Equal(1f, _screen.SelectLevel3_Renderer!.Color.A);
    }

    /// <summary>
    /// Shorter numbers are filled up with zeros to six digits; a longer one such as 1234567 is
    /// shown whole, not cut.
    /// </summary>
    [Theory]
    [InlineData(0, "000000")]
    [InlineData(42, "000042")]
    [InlineData(10000, "010000")]
    [InlineData(123456, "123456")]
    [InlineData(1234567, "1234567")]
    public void TheHighScoreShowsInSixDigitsAtLeast(int stored, string shown)
    {
        Engine.Storage.Preferences.SetInt("HighScore", stored);
        Build();

        Assert.Equal(shown, Engine.Scene.Find("Menu/High Score")!.GetComponent<Text>()!.Value);
    }

    [Fact]
    public void CancelIsIgnoredWhileTheListFadesInAndReturnsOnceItShows()
    {
        Build();
        _world.Device.Hold(KeyCode.Escape);
        _screen.PressStart();
        // At two frames a fade, three frames end inside the second fade, where the held Escape
        // must change nothing; the two frames after that bring the list up.
        _world.Run(3);
        Assert.Equal(CurrentLocation.MainMenu, _screen.Location);

        _world.Run(2);
        Assert.Equal(CurrentLocation.LevelSelect, _screen.Location);
        // Still held once the list shows: that is the press that goes back.
        _world.RunUntil(() => _screen.Location == CurrentLocation.MainMenu, 10, "the title buttons");
        Assert.True(_buttons["Start"].SceneObject.ActiveInHierarchy);
        Assert.Equal("", OfferedLevels());
        Assert.Equal(_buttons["Start"].SceneObject, Engine.Scene.FindObjectOfType<EventSystem>()!.Selected);
    }

    [Fact]
    public void ChoosingALevelResetsThePointsAndLoadsItAtOnce()
    {
        Unlock("scn_Level_03=true");
        Build();
        // Points above zero make sure that the 0 below comes from choosing the level.
        GameManager.Instance.ResetPoints(70);
        ShowLevelList();

        _screen.PressSelectLevel3();
        _world.Run();

        Assert.Equal(SceneNames.Level03, Engine.Scene.Name);
        Assert.Equal(0, GameManager.Instance.Points);
        // Exactly one scene may be built, so the level is loaded directly, with no other scene
        // asked for on the way.
        Assert.Equal([SceneNames.Level03], _scenes.Built);
    }

    [Fact]
    public void MissingReferencesAreNamedAndTheRestWorks()
    {
        Engine.SceneSource = _scenes;
        var menu = Engine.NewScene(SceneNames.StartScreen).CreateObject("Menu");
        var screen = new StartScreen();
        menu.AddComponent(screen);
        // Start is pressed with no button, label or event system present, which must still lead to
        // the level list.
        screen.PressStart();
        _world.Run(3);

        // The whole log is compared, so the order counts and a message repeated in a later frame
        // would fail.
        Assert.Equal(["Need To Set the -Start- Button", "Need To Set the -SelectLevel1- Button", "Need To Set the -SelectLevel2- Button",
            "Need To Set the -SelectLevel3- Button", "Need To Set the -SelectLevel4- Button", "Need To Set the -Exit- Button",
            "Need To Set the -HighScore- Field"], _world.Log);
        Assert.Equal(CurrentLocation.LevelSelect, screen.Location);
    }

    public void Dispose() => _world.Dispose();
}

/// <summary>The shipped start screen, driven by keys as a player drives it.</summary>
public class ShippedStartScreenTests
{
    [Fact]
    public void EnterOpensTheLevelListAndAgainStartsLevelOne()
    {
        using var world = new GameWorld(1f / 60f, withDataFolder: true, content: ShippedContent.Shared);
        // Level two's key is the scene's own name, and it has to be stored before the start screen
        // loads.
        world.Engine.Storage.Preferences.SetString(SceneNames.Level02, SceneNames.Unlocked);
        world.Engine.LoadSceneNow(SceneNames.StartScreen);
        var screen = world.Scene.Find("Menu")!.GetComponent<StartScreen>()!;
        world.Run();

        // Enter acts on the selected button: Start on the title, then level one once the list is
        // up, which is why the second tap loads that level.
        Tap(world, KeyCode.Return);
        world.RunUntil(() => screen.Location == CurrentLocation.LevelSelect, 60, "the level list");
        Assert.True(screen.Level2Enable);
        Assert.False(screen.Level3Enable);

        Tap(world, KeyCode.Return);

        Assert.Equal(SceneNames.Level01, world.Scene.Name);
    }

    [Fact]
    public void TheGameOverScreenKeepsTheScoreAndAnyKeyShowsItOnTheStartScreen()
    {
        using var world = new ShippedScene(SceneNames.GameOver);
        GameManager.Instance.ResetPoints(300);
        // The scene is loaded again because it was first opened before the 300 points were set.
        world.Engine.LoadSceneNow(SceneNames.GameOver);
        // Ten frames without a key show that the game over screen does not move on by itself.
        world.Run(10);
        Assert.Equal(SceneNames.GameOver, world.Scene.Name);

        Tap(world, KeyCode.Space);

        Assert.Equal(SceneNames.StartScreen, world.Scene.Name);
        Assert.Equal("000300", world.Scene.Find("Menu/High Score/Digits")!.GetComponent<Text>()!.Value);
    }

    /// <summary>
    /// Two frames follow the tap, enough for the press to be handled and for the scene it loads to
    /// be current when the caller checks.
    /// </summary>
    private static void Tap(GameWorld world, KeyCode key)
    {
        world.Device.Tap(key);
        world.Run(2);
    }
}
