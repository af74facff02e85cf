using System.Numerics;
using Kalvex.Game.Level;
using Kalvex.Game.Menus;
using Kalvex.Platform;
using Kalvex.Platform.Input;
using Kalvex.Platform.UI;

namespace Kalvex.Game.Tests.Menus;

/// <summary>
/// A cut-scene on a small scene: the event system (first, as in the shipped scenes, so the press
/// that shows the skip button does not also submit it), the skip button selected, a cover that
/// changes after a quarter of a second, and the cut-scene's component.
/// </summary>
public class CutSceneTests : IDisposable
{
    private const float Frame = 0.125f;
    private const float VisibleSeconds = 1f;

    private readonly NamedScenes _scenes = new NamedScenes().With(SceneNames.Loading);
    private readonly GameWorld _world = new(Frame);
    private CutScene _cutScene = null!;
    private SceneObject _skip = null!;

    private Engine Engine => _world.Engine;
    private ScriptedInputDevice Device => _world.Device;

    public static TheoryData<string, string, string> CutScenes => new()
    {
        { nameof(Intro), nameof(Intro.FinishIntroAnimation), SceneNames.MainMenu },
        { nameof(Fix), nameof(Fix.FinishFixAnimation), SceneNames.Level04B },
        { nameof(GameFinish), nameof(GameFinish.FinishAnimation), SceneNames.MainMenu },
    };

    private static CutScene Make(string kind) => kind switch
    {
        nameof(Intro) => new Intro(),
        nameof(Fix) => new Fix(),
        _ => new GameFinish(),
    };

    private void Enter(string kind)
    {
        Engine.SceneSource = _scenes;
        var scene = Engine.NewScene("CutScene");
        var events = scene.CreateObject("EventSystem").AddComponent<EventSystem>();
        var canvas = scene.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        _skip = scene.CreateObject("Skip", canvas);
        var rect = _skip.AddComponent<RectTransform>();
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = Vector2.Zero;
        rect.SizeDelta = new Vector2(200, 60);
        var image = _skip.AddComponent<Image>();
        var button = _skip.AddComponent<Button>();
        var label = scene.CreateObject("Label", _skip).AddComponent<Text>();
        image.Enabled = button.Enabled = label.Enabled = false;
        events.FirstSelected = _skip;

        var cover = scene.CreateObject("Cover").AddComponent<SceneTranstion>();
        cover.EndTranstionType = TranstionType.None;
        cover.TimeToWaitAfterChangeSceneStarted = 0.25f;

        var director = scene.CreateObject("Director");
        _cutScene = Make(kind);
        _cutScene._SceneTranstion = cover;
        _cutScene.SkipButtonImage = image;
        _cutScene.SkipButton = button;
        _cutScene.SkipButtonText = label;
        _cutScene.VisibleTimeForSkipButton = VisibleSeconds;
        director.AddComponent(_cutScene);
        button.OnClick.Add(new ButtonAction { Target = director, Method = nameof(CutScene.PressSkipButton) });
        _world.Run();
    }

    private bool SkipShown => _skip.GetComponent<Button>()!.Enabled && _skip.GetComponent<Image>()!.Enabled && _skip.GetComponentInChildren<Text>()!.Enabled;

    private void Press(KeyCode key)
    {
        Device.Hold(key);
        _world.Run();
        Device.Release(key);
        _world.Run();
    }

    /// <summary>Frames until the loading scene is entered, with the target stored for it.</summary>
    private int RunToLoadingScene(string target)
    {
        var frames = _world.RunUntil(() => Engine.Scene.Name == SceneNames.Loading, 20, "the loading scene");
        Assert.Equal(target, Engine.Storage.Preferences.GetString(LoadingScreen.SelectedSceneKey));
        Assert.Equal(new[] { SceneNames.Loading }, _scenes.Built);
        return frames;
    }

    [Theory]
    [MemberData(nameof(CutScenes))]
    public void TheAnimationsEndLeadsToTheNextScene(string kind, string endEvent, string target)
    {
        Enter(kind);
        _world.Run(5);
        Assert.Equal("CutScene", Engine.Scene.Name);

        Engine.Scene.Find("Director")!.SendMessage(endEvent);

        RunToLoadingScene(target);
    }

    [Theory]
    [MemberData(nameof(CutScenes))]
    public void AKeyShowsTheSkipButtonAndSubmittingItLeadsThereAtOnceAndOnlyOnce(string kind, string endEvent, string target)
    {
        Enter(kind);
        Assert.False(SkipShown);

        Press(KeyCode.Return);
        Assert.True(SkipShown);
        Assert.Equal("CutScene", Engine.Scene.Name);

        Press(KeyCode.Return);
        Assert.False(SkipShown);
        // The animation ending during the change starts no second one.
        Engine.Scene.Find("Director")!.SendMessage(endEvent);
        _cutScene.PressSkipButton();
        // The cover's quarter second counts from the press and passes in its fourth frame:
        // the press, its release, then two more.
        Assert.Equal(2, RunToLoadingScene(target));
    }

    [Fact]
    public void AClickOnTheShownButtonSkips()
    {
        Enter(nameof(Fix));
        Device.MousePosition = new Vector2(100, 720 - 30);
        Press(KeyCode.Mouse0);
        Assert.True(SkipShown);
        Assert.Equal("CutScene", Engine.Scene.Name);

        Press(KeyCode.Mouse0);

        RunToLoadingScene(SceneNames.Level04B);
    }

    [Fact]
    public void ATouchShowsTheSkipButton()
    {
        Enter(nameof(Intro));
        Device.SetTouch(3, new Vector2(900, 300));
        _world.Run();
        Assert.True(SkipShown);
    }

    [Fact]
    public void AHeldKeyShowsTheButtonOnceForItsTimeAndTheNextPressShowsItAgain()
    {
        Enter(nameof(Intro));
        Device.Hold(KeyCode.Space);
        var shownFrames = 0;
        for (var i = 0; i < 20; i++)
        {
            _world.Run();
            if (SkipShown) shownFrames++;
        }
        // Shown from the press for one second of eighth-second frames; the held key does not bring it back.
        Assert.Equal(8, shownFrames);
        Assert.False(SkipShown);

        Device.Release(KeyCode.Space);
        _world.Run();
        Assert.False(SkipShown);
        Device.Hold(KeyCode.Space);
        _world.Run();
        Assert.True(SkipShown);
    }

    [Fact]
    public void PressesWhileShownDoNotExtendIt()
    {
        Enter(nameof(Intro));
        // Space submits too; the skip button is not selected here, so it only shows the button.
        Engine.Scene.FindObjectOfType<EventSystem>()!.SetSelected(null);
        Press(KeyCode.Space);
        for (var i = 0; i < 3; i++) Press(KeyCode.Space);
        Assert.True(SkipShown);
        _world.Run();
        // It showed for the eight frames from the first press, as a single press does.
        Assert.False(SkipShown);
    }

    [Fact]
    public void AfterTheSkipTheButtonNeverShowsAgain()
    {
        Enter(nameof(Intro));
        Press(KeyCode.Space);
        _cutScene.PressSkipButton();

        Device.Hold(KeyCode.Space);
        _world.Run();

        Assert.False(SkipShown);
    }

    [Fact]
    public void TheEndingKeepsTheRunsPointsAsTheHighScoreOnEntry()
    {
        Engine.Storage.Preferences.SetInt("HighScore", 50);
        GameManager.Instance.ResetPoints(120);

        Enter(nameof(GameFinish));

        Assert.Equal(120, Engine.Storage.Preferences.GetInt("HighScore", 0));
    }

    public void Dispose() => _world.Dispose();
}
