/*
 * Covers the main menu from its score label and unlock count to panel changes, selection, sounds,
 * quitting and the way into level 1. Tests that need the open menu build a MainMenuWorld, which
 * sets preferences and input type before the menu scene loads; only the boot test walks there from
 * the first scene. A click or key starts a change, Settle runs frames until the fades are over,
 * and then alphas, selection and labels are read. The PanelChanges table is shared by the keyboard
 * and pad test and the mouse test, since the two differ only in when the new control gets
 * selected.
 */
using Kalvex.Game.Input;
using Kalvex.Game.Level;
using Kalvex.Game.Menus;
using Kalvex.Game.Tests.Content;
using Kalvex.Platform.Audio;
using Kalvex.Platform.Input;
using Kalvex.Platform.Rendering;
using Kalvex.Platform.UI;
using Kalvex.Tests;

namespace Kalvex.Game.Tests.Menus;

/// <summary>The shipped main menu, driven as a player drives it.</summary>
public class MainMenuTests
{
    private const string Main = "MenuCanvas/Main";
    private const string Options = "MenuCanvas/Options";
    /// <summary>
    /// Ends in a slash, unlike Main and Options, so a control's name is added to it directly.
    /// </summary>
    private const string LevelSelect = "MenuCanvas/LevelSelect/Frame/";

    /// <summary>
    /// Six digits are a minimum width, not a limit: 42 is filled up to 000042, while 1234567 keeps
    /// all seven digits.
    /// </summary>
    [Theory]
    [InlineData(0, "Highscore: 000000")]
    [InlineData(5, "Highscore: 000005")]
    [InlineData(42, "Highscore: 000042")]
    [InlineData(999, "Highscore: 000999")]
    [InlineData(1000, "Highscore: 001000")]
    [InlineData(10000, "Highscore: 010000")]
    [InlineData(99999, "Highscore: 099999")]
    [InlineData(123456, "Highscore: 123456")]
    [InlineData(1234567, "Highscore: 1234567")]
    public void TheHighScoreHasZerosInFrontUpToSixDigits(int score, string shown)
    {
        Assert.Equal(shown, MainMenu.HighScoreLabel(score));
    }

    [Fact]
    public void TheTitleShowsTheStoredHighScore()
    {
        // The score goes in through the prepare callback because the title is read right after
        // opening, with no later change to refresh it.
        using var menu = new MainMenuWorld(p => p.SetInt("HighScore", 4321));

        Assert.Equal("Highscore: 004321", menu.Find<Text>("MenuCanvas/Title/Highscore").Value);
        // A first start writes the settings files; nothing else is worth a line.
        Assert.All(menu.World.Log, line => Assert.True(line.StartsWith("Could not find file") || line == menu.World.DataPath, line));
    }

    public static TheoryData<string[], int> UnlockKeys => new()
    {
        // unlock keys holding "true", the levels offered
        { [], 1 },
        { [SceneNames.Level02], 2 },
        { [SceneNames.Level02, SceneNames.Level03], 3 },
        // A count, not the highest unlocked level.
        { [SceneNames.Level03], 2 },
        { [SceneNames.Level02, SceneNames.Level03, SceneNames.Level04], 4 },
    };

    /// <summary>
    /// Level 1 needs no key, so the result is one plus the number of keys holding the unlocked
    /// text. The preferences are passed straight to UnlockedLevels, so no menu has to be opened.
    /// </summary>
    [Theory]
    [MemberData(nameof(UnlockKeys))]
    public void EachUnlockKeyHoldingTrueOffersOneMoreLevel(string[] unlocked, int levels)
    {
        using var world = new GameWorld(1f / 60f);
        var preferences = world.Engine.Storage.Preferences;
        foreach (var key in unlocked) preferences.SetString(key, SceneNames.Unlocked);

        Assert.Equal(levels, MainMenu.UnlockedLevels(preferences));
    }

    [Theory]
    [InlineData("True")]
    [InlineData("1")]
    [InlineData("")]
    public void OnlyTheExactTextTrueUnlocks(string value)
    {
        using var world = new GameWorld(1f / 60f);
        var preferences = world.Engine.Storage.Preferences;
        preferences.SetString(SceneNames.Level02, value);
        // A number under another unlock key is tried along with the text: the result stays 1 only
        // if both are refused.
        preferences.SetInt(SceneNames.Level03, 1);

        Assert.Equal(1, MainMenu.UnlockedLevels(preferences));
    }

    [Fact]
    public void PagingGoesOverTheUnlockedLevelsAndHidesTheButtonAtEachEnd()
    {
        using var menu = new MainMenuWorld(p =>
        {
            p.SetString(SceneNames.Level02, SceneNames.Unlocked);
            p.SetString(SceneNames.Level03, SceneNames.Unlocked);
        });
        var previous = menu.Find<Button>(LevelSelect + "Previous");
        var next = menu.Find<Button>(LevelSelect + "Next");
        menu.Find<Button>(Main + "/Start").Click();
        menu.Settle();
        // Each tuple holds the label, whether Previous is shown and whether Next is shown. On
        // level 1 of 3 that is "1", false, true.
        Assert.Equal(("1", false, true), (menu.LevelLabel, previous.SceneObject.ActiveSelf, next.SceneObject.ActiveSelf));

        next.Click();
        Assert.Equal(("2", true, true), (menu.LevelLabel, previous.SceneObject.ActiveSelf, next.SceneObject.ActiveSelf));
        next.Click();
        Assert.Equal(("3", true, false), (menu.LevelLabel, previous.SceneObject.ActiveSelf, next.SceneObject.ActiveSelf));
        // Next has just hidden itself on the last level, so the selection has to be on a button
        // that is still shown.
        Assert.Equal(LevelSelect + "Select", menu.Selected);

        previous.Click();
        previous.Click();
        Assert.Equal(("1", false, true), (menu.LevelLabel, previous.SceneObject.ActiveSelf, next.SceneObject.ActiveSelf));
    }

    /// <summary>
    /// With one level on offer there is nothing to page to, so the click must leave the label at 1
    /// and take the button away.
    /// </summary>
    [Fact]
    public void WithNoLevelUnlockedNextOnlyHidesItself()
    {
        using var menu = new MainMenuWorld();
        var next = menu.Find<Button>(LevelSelect + "Next");
        menu.Find<Button>(Main + "/Start").Click();
        menu.Settle();

        next.Click();

        Assert.Equal("1", menu.LevelLabel);
        Assert.False(next.SceneObject.ActiveSelf);
    }

    [Fact]
    public void ALevelSelectLeftAtTheLastLevelComesBackAtLevelOneWithItsWayForward()
    {
        using var menu = new MainMenuWorld(p => p.SetString(SceneNames.Level02, SceneNames.Unlocked));
        var next = menu.Find<Button>(LevelSelect + "Next");
        menu.Find<Button>(Main + "/Start").Click();
        menu.Settle();
        // With two levels unlocked this one click reaches the last, which hides Next. Reopening
        // therefore has to reset both the number and the button, not the number alone.
        next.Click();
        menu.Find<Button>(LevelSelect + "Back").Click();
        menu.Settle();

        // No Settle follows: the reset must be in place as soon as the click returns, before the
        // panel has faded in.
        menu.Find<Button>(Main + "/Start").Click();

        Assert.Equal("1", menu.LevelLabel);
        Assert.True(next.SceneObject.ActiveSelf);
    }

    [Fact]
    public void ForKeysTheLevelSelectIsNotClickedButPagedByTheHorizontalAxis()
    {
        using var menu = new MainMenuWorld(p => p.SetString(SceneNames.Level02, SceneNames.Unlocked), InputType.Keyboard);
        // With the keyboard in use the menu opens with Start selected, so Return opens the level
        // select.
        menu.Press(KeyCode.Return);
        menu.Settle();
        menu.World.Run();
        // The group stays closed to clicks even once the panel is shown, so the arrows below must
        // change the level without going through the Previous and Next buttons.
        Assert.False(menu.Find<CanvasGroup>("MenuCanvas/LevelSelect").Interactable);

        menu.Press(KeyCode.RightArrow);
        Assert.Equal("2", menu.LevelLabel);
        menu.Press(KeyCode.LeftArrow);
        Assert.Equal("1", menu.LevelLabel);
    }

    [Fact]
    public void APanelChangeFadesTheShownPanelsOutThenTheNewOnesInWhileThePicturesCrossFade()
    {
        using var menu = new MainMenuWorld();
        var main = menu.Find<CanvasGroup>(Main);
        var title = menu.Find<CanvasGroup>("MenuCanvas/Title");
        var options = menu.Find<CanvasGroup>(Options);
        // TimeToChange is the length of one fade, in seconds; a whole panel change is a fade out
        // followed by a fade in, so this is about half its frames.
        var halfFrames = (int)(menu.Menu.TimeToChange * MainMenuWorld.Second);

        menu.Find<Button>(Main + "/Options").Click();
        menu.World.Run(halfFrames / 2);
        Assert.InRange(main.Alpha, 0.01f, 0.99f);
        // A panel fading out keeps taking input until it is fully gone; the new one has not begun
        // to appear.
        Assert.True(main.Interactable);
        Assert.Equal(0f, options.Alpha);

        // The extra frame makes up for integer division: with 15 frames, 7 have run and 8 more
        // complete the fade, where 7 would stop one short.
        menu.World.Run(halfFrames / 2 + 1);
        Assert.Equal((0f, false, false), (main.Alpha, main.Interactable, main.BlocksRaycasts));
        Assert.Equal(0f, title.Alpha);
        Assert.False(options.Interactable);

        menu.Settle();
        Assert.Equal((1f, true, true), (options.Alpha, options.Interactable, options.BlocksRaycasts));
        Assert.Equal(new[] { options }, menu.Menu.ActiveCanvas);
        Assert.Equal(1, menu.Menu.CurrentBackGround);
        Assert.Equal(1f, Alpha(menu, "Backdrop/Workshop"));
        Assert.Equal((0f, 0f), (Alpha(menu, "Backdrop/Hero"), Alpha(menu, "Backdrop/Hills")));

        menu.Find<Button>(Options + "/Frame/Back").Click();
        menu.Settle();
        // Going back must restore two groups, since the title is a canvas group of its own beside
        // the main panel.
        Assert.Equal((1f, 1f, 0f), (main.Alpha, title.Alpha, options.Alpha));
        Assert.Equal((1f, 0f), (Alpha(menu, "Backdrop/Hero"), Alpha(menu, "Backdrop/Workshop")));
    }

    /// <summary>
    /// Two rules are easy to miss here: returning to the options selects Sound whichever panel was
    /// left, and Back in the credits leads to the options, not to the main panel.
    /// </summary>
    public static TheoryData<string[], string, string> PanelChanges => new()
    {
        // buttons pressed in turn, the panel shown at the end, the control selected for keys and pads
        { ["MenuCanvas/Main/Start"], "MenuCanvas/LevelSelect", LevelSelect + "Select" },
        { ["MenuCanvas/Main/Options"], Options, Options + "/Frame/Sound" },
        { ["MenuCanvas/Main/Credits"], "MenuCanvas/Credits", "MenuCanvas/Credits/Frame/Back" },
        { ["MenuCanvas/Main/Options", Options + "/Frame/Sound"], "SoundSettingsPanel", "SoundSettingsPanel/Panel/Done" },
        { ["MenuCanvas/Main/Options", Options + "/Frame/Display"], "DisplaySettingsPanel", "DisplaySettingsPanel/Panel/Resolution" },
        { ["MenuCanvas/Main/Options", Options + "/Frame/Controls"], "ControlsPanel", "ControlsPanel/Frame/MoveRight" },
        { ["MenuCanvas/Main/Options", Options + "/Frame/Back"], Main, Main + "/Start" },
        { ["MenuCanvas/Main/Options", Options + "/Frame/Sound", "SoundSettingsPanel/Panel/Done"], Options, Options + "/Frame/Sound" },
        { ["MenuCanvas/Main/Options", Options + "/Frame/Controls", "ControlsPanel/Frame/Done"], Options, Options + "/Frame/Sound" },
        { ["MenuCanvas/Main/Options", Options + "/Frame/Display", "DisplaySettingsPanel/Panel/Save"], Options, Options + "/Frame/Sound" },
        { ["MenuCanvas/Main/Credits", "MenuCanvas/Credits/Frame/Back"], Options, Options + "/Frame/Sound" },
    };

    [Theory]
    [MemberData(nameof(PanelChanges))]
    public void ForKeysAndPadsEachPanelChangeSelectsTheNewPanelsFirstControl(string[] buttons, string panel, string selected)
    {
        // Each input type gets a world of its own, because it has to be in force before the menu
        // loads and each run must start from the main panel.
        foreach (var input in new[] { InputType.Keyboard, InputType.Gamepad })
        {
            using var menu = new MainMenuWorld(input: input);
            Assert.Equal(Main + "/Start", menu.Selected);

            PressInTurn(menu, buttons);

            Assert.Equal(1f, menu.Find<CanvasGroup>(panel).Alpha);
            Assert.Equal(selected, menu.Selected);
        }
    }

    [Theory]
    [MemberData(nameof(PanelChanges))]
    public void WithTheMouseAPanelChangeLeavesNothingSelectedUntilAKeyOrPadMoves(string[] buttons, string panel, string selected)
    {
        using var menu = new MainMenuWorld();
        PressInTurn(menu, buttons);
        Assert.Equal(1f, menu.Find<CanvasGroup>(panel).Alpha);
        Assert.Null(menu.Selected);

        // With nothing selected, the first move only brings the selection to the panel's first
        // control. In the options Down gives Sound, not Display below it.
        menu.Press(KeyCode.DownArrow);
        Assert.Equal(selected, menu.Selected);

        // Cleared by hand so that the pad faces the same empty selection the key did.
        menu.World.Scene.FindObjectOfType<EventSystem>()!.SetSelected(null);
        menu.PadDown();
        Assert.Equal(selected, menu.Selected);
    }

    [Fact]
    public void Level1StartsFromTheMenuThroughTheLoadingScene()
    {
        using var menu = new MainMenuWorld(input: InputType.Keyboard);
        // Starts from a score other than zero, so that the 0 checked below proves that starting a
        // level resets the points.
        GameManager.Instance.ResetPoints(70);
        menu.World.Run(MainMenuWorld.Second);

        // The first Return opens the level select, where Select becomes the selected control; the
        // second presses it and starts level 1.
        menu.Press(KeyCode.Return);
        menu.Settle();
        menu.Press(KeyCode.Return);

        menu.World.RunUntil(() => menu.World.Scene.Name == SceneNames.Loading, 3 * MainMenuWorld.Second, "the loading scene");
        // Checked while the loading scene is up, as this key is how the menu tells that scene
        // which level to load.
        Assert.Equal(SceneNames.Level01, menu.Engine.Storage.Preferences.GetString(LoadingScreen.SelectedSceneKey));
        Assert.Equal(0, GameManager.Instance.Points);
        menu.World.RunUntil(() => menu.World.Scene.Name == SceneNames.Level01, 3 * MainMenuWorld.Second, "level 1");
    }

    [Fact]
    public void FromTheBootSceneThroughTheSkippedIntroTheMenuStartsLevel1()
    {
        // Uses a ShippedScene directly, because MainMenuWorld would load the menu itself and pass
        // over the boot scene and the intro.
        using var world = new ShippedScene(SceneNames.Boot);
        world.RunUntil(() => world.Scene.Name == SceneNames.Intro, 5 * MainMenuWorld.Second, "the intro");
        world.Run(MainMenuWorld.Second);
        MainMenuWorld.Press(world, KeyCode.Return);
        MainMenuWorld.Press(world, KeyCode.Return);
        world.RunUntil(() => world.Scene.Name == SceneNames.MainMenu, 5 * MainMenuWorld.Second, "the main menu");
        var menu = world.Find<MainMenu>("MainMenu");
        world.Run(MainMenuWorld.Second);

        // The start button is selected; the level select's number is the first move's.
        MainMenuWorld.Press(world, KeyCode.Return);
        world.RunUntil(() => !menu.InTransition, MainMenuWorld.Second, "the level select");
        MainMenuWorld.Press(world, KeyCode.DownArrow);
        MainMenuWorld.Press(world, KeyCode.Return);

        world.RunUntil(() => world.Scene.Name == SceneNames.Level01, 5 * MainMenuWorld.Second, "level 1");
    }

    [Theory]
    [InlineData("No", false)]
    [InlineData("Yes", true)]
    public void EscapeOnTheTitleAsksBeforeQuittingAndOnlyYesQuits(string answer, bool quits)
    {
        using var menu = new MainMenuWorld();
        var exit = menu.Find<CanvasGroup>("ExitCanvas");
        var main = menu.Find<CanvasGroup>(Main);

        menu.Press(KeyCode.Escape);
        Assert.Equal((1f, true, false), (exit.Alpha, exit.Interactable, main.Interactable));
        Assert.Equal("ExitCanvas/Frame/No", menu.Selected);
        // A second Escape neither closes the question nor counts as a yes.
        menu.Press(KeyCode.Escape);
        Assert.Equal(1f, exit.Alpha);
        Assert.False(menu.Engine.Application.QuitRequested);

        menu.Find<Button>("ExitCanvas/Frame/" + answer).Click();

        Assert.Equal(quits, menu.Engine.Application.QuitRequested);
        if (!quits)
        {
            // No must undo all that the question did: hide it, let the main panel take input again
            // and put the selection back on Start.
            Assert.Equal((0f, false, true), (exit.Alpha, exit.Interactable, main.Interactable));
            Assert.Equal(Main + "/Start", menu.Selected);
        }
    }

    /// <summary>
    /// The bar's button follows the same way back as the panels' own buttons; on the main panel,
    /// with nowhere to go back to, it asks about quitting.
    /// </summary>
    public static TheoryData<string[], string> HintBacks => new()
    {
        // buttons pressed in turn, the panel the hint bar's back button then shows
        { [], "ExitCanvas" },
        { ["MenuCanvas/Main/Start"], Main },
        { ["MenuCanvas/Main/Options", Options + "/Frame/Display"], Options },
        { ["MenuCanvas/Main/Options", Options + "/Frame/Controls"], Options },
        { ["MenuCanvas/Main/Credits"], Options },
    };

    [Theory]
    [MemberData(nameof(HintBacks))]
    public void TheHintBarsBackButtonGoesBackFromEveryPanel(string[] buttons, string shown)
    {
        using var menu = new MainMenuWorld();
        PressInTurn(menu, buttons);

        menu.Find<Button>("NavigationHints/Bar/Mouse Back").Click();
        menu.Settle();

        Assert.Equal(1f, menu.Find<CanvasGroup>(shown).Alpha);
    }

    [Fact]
    public void EscapeInAPanelGoesBackInsteadOfAsking()
    {
        using var menu = new MainMenuWorld();
        menu.Find<Button>(Main + "/Credits").Click();
        menu.Settle();
        Assert.True(menu.Menu.IsMovingCredits);

        menu.Press(KeyCode.Escape);
        menu.Settle();

        // One Escape must do one thing: leave the credits and stop the roll, without also raising
        // the quit question.
        Assert.Equal(new[] { menu.Find<CanvasGroup>(Options) }, menu.Menu.ActiveCanvas);
        Assert.False(menu.Menu.IsMovingCredits);
        Assert.Equal(0f, menu.Find<CanvasGroup>("ExitCanvas").Alpha);
    }

    [Fact]
    public void TheCreditsRollUpToTheirStartingDepthAboveThenStartOver()
    {
        using var menu = new MainMenuWorld();
        var roll = menu.Find<RectTransform>("MenuCanvas/Credits/Frame/Viewport/Roll");
        var start = roll.AnchoredPosition.Y;
        Assert.True(start < 0f);
        menu.Find<Button>(Main + "/Credits").Click();

        // There is no Settle before this, so the roll must already move while the panel fades in:
        // 60 frames bring it one second's worth of the rate, give or take 1.
        menu.World.Run(MainMenuWorld.Second);
        Assert.Equal(start + menu.Menu.CreditScrollingRate, roll.AnchoredPosition.Y, 1f);

        // The roll runs from its negative start to the same distance above zero: from -300, say,
        // up to 300. The frame after that puts it back at the start.
        menu.World.RunUntil(() => roll.AnchoredPosition.Y >= -start, 60 * MainMenuWorld.Second, "the top of the roll");
        menu.World.Run();
        Assert.Equal(start, roll.AnchoredPosition.Y);
    }

    [Theory]
    [InlineData(InputType.Keyboard)]
    [InlineData(InputType.Gamepad)]
    public void OnlyAMovedSelectionTicksNotBeforeTheFirstPanelChangeNorTheOneAChangeMakes(InputType input)
    {
        using var menu = new MainMenuWorld(input: input);
        var sounds = menu.Find<AudioSource>("MainMenu/Sounds");
        // Moves the selection before any panel change, which must stay silent.
        Down(menu, input);
        Assert.Equal(Main + "/Options", menu.Selected);
        Assert.Equal(0, sounds.Starts);

        Submit(menu, input);
        menu.Settle();
        // The confirm sound only.
        Assert.Equal(1, sounds.Starts);

        // One start came from the confirm sound and none from the change selecting Sound by
        // itself, so this move makes the second.
        Down(menu, input);
        Assert.Equal(Options + "/Frame/Display", menu.Selected);
        Assert.Equal(2, sounds.Starts);
    }

    [Fact]
    public void TheMenusFramesAllocateNothingWhileTheCreditsRoll()
    {
        using var menu = new MainMenuWorld();
        menu.Find<Button>(Main + "/Credits").Click();
        // Waits for the panel change to end, so that only frames of the rolling credits are
        // measured.
        menu.Settle();

        Assert.Equal(0, Allocations.Fewest(() => menu.World.Run(10)));
    }

    private static void Down(MainMenuWorld menu, InputType input)
    {
        if (input == InputType.Gamepad) menu.PadDown();
        else menu.Press(KeyCode.DownArrow);
    }

    private static void Submit(MainMenuWorld menu, InputType input) =>
        menu.Press(input == InputType.Gamepad ? KeyCode.JoystickButton0 : KeyCode.Return);

    /// <summary>
    /// The background pictures are sprites, so their fade shows in the colour's alpha, not in a
    /// CanvasGroup as for the panels.
    /// </summary>
    private static float Alpha(MainMenuWorld menu, string path) => menu.Find<SpriteRenderer>(path).Color.A;

    private static void PressInTurn(MainMenuWorld menu, string[] buttons)
    {
        foreach (var path in buttons)
        {
            menu.Find<Button>(path).Click();
            // The next button lies on the panel this click opens, which takes input only once it
            // has faded in.
            menu.Settle();
        }
    }
}
