/*
 * Checks a LevelManager headless: how it pauses and resumes, how it reacts to the window going
 * away, and how it times messages. Each test builds its own PauseLevel, which wires an engine,
 * scripted keys and a small UI scene to the manager. The test then mixes direct calls to the
 * manager with runs of fixed-length frames, and reads the result from the menu, the label or
 * IsPausing. Changes to keys and to the window are made first and then given at least one frame,
 * because the manager reacts to them as frames run.
 */
using Kalvex.Game.Level;
using Kalvex.Platform;
using Kalvex.Platform.Animation;
using Kalvex.Platform.Application;
using Kalvex.Platform.Input;
using Kalvex.Platform.UI;

namespace Kalvex.Game.Tests.Level;

public class LevelManagerTests
{
    /// <summary>
    /// Seconds per frame, so ten frames are one second of play. The frame counts in the message
    /// tests rest on this value.
    /// </summary>
    private const float Frame = .1f;

    /// <summary>A level with a pause menu, a touch canvas, a messages label and scripted keys.</summary>
    private sealed class PauseLevel
    {
        public readonly Engine Engine = new();
        public readonly ScriptedInputDevice Keys = new();
        public readonly LevelManager Manager;
        public readonly CanvasGroup Menu;
        public readonly Canvas Touch;
        public readonly Button Return;
        public readonly Text Label;
        public readonly List<string> Log;

        public HeadlessScreen Screen => (HeadlessScreen)Engine.Screen;

        public PauseLevel(bool withLabel = true, bool focused = true)
        {
            // Set before the manager exists, so a level can start unfocused without the manager
            // seeing a loss of focus.
            Screen.IsFocused = focused;
            // Captured before the scene is built, so whatever is logged from here on can be
            // checked.
            Log = Engine.Log.Capture();
            Engine.Input.Device = Keys;
            var scene = Engine.Scene;
            scene.CreateObject("EventSystem").AddComponent<EventSystem>();
            var canvas = scene.CreateObject("PauseCanvas");
            canvas.AddComponent<Canvas>();
            Menu = canvas.AddComponent<CanvasGroup>();
            var button = scene.CreateObject("Return", canvas);
            button.AddComponent<RectTransform>();
            Return = button.AddComponent<Button>();
            Touch = scene.CreateObject("TouchCanvas").AddComponent<Canvas>();
            Label = scene.CreateObject("Messages", canvas).AddComponent<Text>();

            // The manager gets its references before its object joins the scene, and it joins
            // last, so the menu, button and label are already there when it starts.
            var level = new SceneObject("LevelManager");
            Manager = new LevelManager { PauseCanvasGroup = Menu, TouchCanvas = Touch, ReturnButton = Return, MessagesText = withLabel ? Label : null };
            level.AddComponent(Manager);
            scene.Add(level);
        }

        public void Run(int frames)
        {
            for (var i = 0; i < frames; i++) Engine.Frame(Frame);
        }

        public void TapEscape()
        {
            // One frame with the key down and one with it up, so the next tap counts as a new
            // press.
            Keys.Hold(KeyCode.Escape);
            Run(1);
            Keys.Release(KeyCode.Escape);
            Run(1);
        }
    }

    [Fact]
    public void CreationRegistersTheInstanceAndHidesTheMenu()
    {
        var level = new PauseLevel();
        Assert.Same(level.Manager, LevelManager.Instance);
        // No frame has run yet, so adding the manager to the scene must itself have hidden the
        // menu.
        Assert.Equal((0f, false, false), (level.Menu.Alpha, level.Menu.Interactable, level.Menu.BlocksRaycasts));
        Assert.False(level.Manager.IsPausing);
    }

    [Fact]
    public void PauseShowsTheMenuSelectsReturnAndHidesTouchButtons()
    {
        var level = new PauseLevel();
        level.Run(1);
        level.Manager.pause();
        Assert.True(level.Manager.IsPausing);
        Assert.Equal((1f, true, true), (level.Menu.Alpha, level.Menu.Interactable, level.Menu.BlocksRaycasts));
        Assert.True(level.Return.IsSelected);
        Assert.False(level.Touch.Enabled);

        // The same call toggles: a second pause() resumes.
        level.Manager.pause();
        Assert.False(level.Manager.IsPausing);
        Assert.Equal(0f, level.Menu.Alpha);
        Assert.True(level.Touch.Enabled);
    }

    [Fact]
    public void EscapeOnlyPausesAndTheReturnControlResumes()
    {
        var level = new PauseLevel();
        level.TapEscape();
        Assert.True(level.Manager.IsPausing);
        // Unlike a second pause() call, a second Escape leaves the game paused.
        level.TapEscape();
        Assert.True(level.Manager.IsPausing);

        // Held down over many frames it still counts once, because reading it resets the axes.
        level.Manager.ReturnToGame();
        level.Keys.Hold(KeyCode.Escape);
        level.Run(5);
        Assert.True(level.Manager.IsPausing);
        level.Manager.ReturnToGame();
        // Escape has been down since before the resume, so these frames would pause again if a
        // held key counted anew.
        level.Run(5);
        Assert.False(level.Manager.IsPausing);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheWindowGoingAwayPausesAndItsReturnDoesNotResume(bool minimised)
    {
        var level = new PauseLevel();
        var screen = level.Screen;
        level.Run(2);
        Assert.False(level.Manager.IsPausing);

        if (minimised) screen.IsMinimized = true;
        else screen.IsFocused = false;
        level.Run(1);
        Assert.True(level.Manager.IsPausing);
        Assert.Equal(1f, level.Menu.Alpha);
        Assert.True(level.Return.IsSelected);

        // Both are put back whichever one was changed, so the window is fully present again and
        // only ReturnToGame can end the pause.
        screen.IsMinimized = false;
        screen.IsFocused = true;
        level.Run(3);
        Assert.True(level.Manager.IsPausing);
        level.Manager.ReturnToGame();
        level.Run(3);
        Assert.False(level.Manager.IsPausing);
    }

    [Fact]
    public void ResumingWhileTheWindowIsStillAwayPlaysOn()
    {
        var level = new PauseLevel(focused: false);
        var screen = level.Screen;
        level.Run(2);
        // It started without the focus: nothing changed, so nothing pauses.
        Assert.False(level.Manager.IsPausing);

        // Focus has to be gained first, so that losing it is a change the manager can see.
        screen.IsFocused = true;
        level.Run(1);
        screen.IsFocused = false;
        level.Run(1);
        Assert.True(level.Manager.IsPausing);
        level.Manager.ReturnToGame();
        // The window is still unfocused during these frames. The pause answers the loss of focus,
        // not the lack of it, so play goes on.
        level.Run(3);
        Assert.False(level.Manager.IsPausing);
    }

    [Fact]
    public void ReturnButtonClickResumes()
    {
        var level = new PauseLevel();
        // The action finds its method by name on the manager's object, and nameof keeps that name
        // right if the method is renamed.
        level.Return.OnClick.Add(new ButtonAction { Target = level.Manager.SceneObject, Method = nameof(LevelManager.ReturnToGame) });
        level.Manager.pause();
        level.Return.Click();
        Assert.False(level.Manager.IsPausing);
    }

    [Fact]
    public void AnimatorsStopDuringThePauseAndAllRunAfterIt()
    {
        var level = new PauseLevel();
        var running = level.Engine.Scene.CreateObject("Running").AddComponent<Animator>();
        var stopped = level.Engine.Scene.CreateObject("Stopped").AddComponent<Animator>();
        // Resuming does not restore earlier states: this animator was off before the pause and is
        // on after it.
        stopped.Enabled = false;
        level.Manager.pause();
        Assert.False(running.Enabled);
        level.Manager.ReturnToGame();
        Assert.True(running.Enabled);
        Assert.True(stopped.Enabled);
    }

    [Fact]
    public void MessageTimeCountsOnlyUnpausedPlay()
    {
        var level = new PauseLevel();
        level.Manager.ShowMessages("Checkpoint", 2.5f);
        Assert.Equal("Checkpoint", level.Label.Value);
        Assert.True(level.Label.Enabled);

        level.Run(10);
        level.Manager.pause();
        // Ten paused seconds, four times the message's length, so it would be gone if they
        // counted.
        level.Run(100);
        level.Manager.ReturnToGame();
        Assert.True(level.Label.Enabled);

        // 1 s before the pause, 10 s paused, and 1.5 s more after it (give or take a frame of rounding).
        level.Run(14);
        Assert.True(level.Label.Enabled);
        // So far 24 unpaused frames make 2.4 s, just under 2.5 s. Four more make 2.8 s, safely
        // past it.
        level.Run(4);
        Assert.False(level.Label.Enabled);
        Assert.Equal("", level.Label.Value);
    }

    [Fact]
    public void SecondMessageReplacesTheFirstAtOnce()
    {
        var level = new PauseLevel();
        level.Manager.ShowMessages("first", .3f);
        level.Run(2);
        level.Manager.ShowMessages("second", 1f);
        Assert.Equal("second", level.Label.Value);
        // Seven frames, .7 s, after the first message began. Its .3 s would have run out by now
        // and hidden the second if its timer still counted.
        level.Run(5);
        Assert.Equal("second", level.Label.Value);
        Assert.True(level.Label.Enabled);
        // Eleven frames, 1.1 s, since the second message, so its own second has passed.
        level.Run(6);
        Assert.False(level.Label.Enabled);
    }

    [Fact]
    public void MessageWithoutALabelIsLoggedAndDropped()
    {
        var level = new PauseLevel(withLabel: false);
        level.Manager.ShowMessages("lost", 1f);
        // Contains on a list looks for a whole entry, so the logged text must match exactly.
        Assert.Contains("need to set the MessagesText", level.Log);
    }
}
