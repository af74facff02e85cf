/*
 * Follows a scene change from the request to the loading scene, frame by frame. EnterLevel puts a
 * cover with a hand-built animator into a level and runs one frame, ChangeScene starts the
 * routine, and RunToLoadingScene records the cover's state until the loading scene appears. The
 * tests compare these records with the wait, the music fade and the closing animation, which
 * together decide when the load comes. EnterLevel must run before Music or RunToLoadingScene, for
 * it creates the scene and the cover they use.
 */
using Kalvex.Game.Menus;
using Kalvex.Platform;
using Kalvex.Platform.Animation;
using Kalvex.Platform.Audio;

namespace Kalvex.Game.Tests.Menus;

public class SceneTranstionTests
{
    // Quarter-second frames keep every sum of frame times exact.
    private const float Frame = 0.25f;
    /// <summary>
    /// Idle is the open cover and IdleEnd the closed one. These are state names, not trigger names:
    /// the trigger "FadeIn" leads to the state in the constant FadeIn, while "DissolveInCircle"
    /// happens to name both.
    /// </summary>
    private const string Idle = "ScreenTranstions_Idle";
    private const string IdleEnd = "ScreenTranstions_IdleEnd";
    private const string FadeIn = "ScreenTranstions_FadeIn";
    private const string CircleIn = "DissolveInCircle";

    /// <summary>
    /// Supplies the loading scene and records in Built which scenes were made, which lets a test
    /// prove that only one load took place.
    /// </summary>
    private readonly NamedScenes _scenes = new NamedScenes().With(SceneNames.Loading);
    private readonly Engine _engine;

    public SceneTranstionTests() => _engine = new Engine { SceneSource = _scenes };

    private Animator _cover = null!;
    private SceneTranstion _transition = null!;

    /// <summary>
    /// A cover with the authored states: it opens from IdleEnd through an opening state to Idle,
    /// and closes from Idle through FadeIn or DissolveInCircle to IdleEnd.
    /// </summary>
    private static AnimatorController CoverController(bool startsClosed, float closeSeconds)
    {
        var controller = new AnimatorController("Cover");
        foreach (var trigger in new[] { "FadeOut", "DissolveOutCircle", "FadeIn", "DissolveInCircle" }) controller.AddTrigger(trigger);
        var layer = controller.AddLayer("BaseLayer");
        var idle = layer.AddState(Idle);
        var idleEnd = layer.AddState(IdleEnd);
        // The default state decides how the cover stands on its first frame, and so whether there
        // is anything to open.
        layer.DefaultState = startsClosed ? idleEnd : idle;
        Link(idleEnd, layer.AddState("ScreenTranstions_FadeOut", new AnimationClip("open", 0.5f)), "FadeOut", idle);
        Link(idleEnd, layer.AddState("DissolveOutCircle", new AnimationClip("open circle", 0.5f)), "DissolveOutCircle", idle);
        Link(idle, layer.AddState(FadeIn, new AnimationClip("close", closeSeconds)), "FadeIn", idleEnd);
        Link(idle, layer.AddState(CircleIn, new AnimationClip("close circle", closeSeconds)), "DissolveInCircle", idleEnd);
        return controller;
    }

    /// <summary>
    /// Two steps: the trigger starts the middle state, and exit time 1 leaves it once its clip has
    /// played through, with no second trigger. A one-second clip thus takes four of the
    /// quarter-second frames.
    /// </summary>
    private static void Link(AnimatorState from, AnimatorState through, string trigger, AnimatorState to)
    {
        from.AddTransition(through).OnTrigger(trigger);
        through.AddTransition(to).WithExitTime(1f);
    }

    private static AnimatorController BannerController()
    {
        var controller = new AnimatorController("Banner");
        // No transition uses this trigger, so nothing consumes it. It stays set until the test
        // resets it and can be read after the request.
        controller.AddTrigger("LevelComplete");
        controller.AddLayer("BaseLayer").AddState("Hidden");
        return controller;
    }

    /// <summary>Enters a level whose cover is open (unless <paramref name="startsClosed"/>) and runs its first frame.</summary>
    private void EnterLevel(SceneTranstion transition, bool startsClosed = false, float closeSeconds = 1f)
    {
        var level = _engine.NewScene("scn_Level_01");
        // The animator and the transition are both on the object before it joins the level, so the
        // transition finds its animator when it starts. The frame at the end lets the opening
        // begin.
        var cover = new SceneObject("ScreenTranstion");
        _cover = new Animator { Controller = CoverController(startsClosed, closeSeconds) };
        cover.AddComponent(_cover);
        cover.AddComponent(transition);
        _transition = transition;
        level.Add(cover);
        _engine.Frame(Frame);
    }

    /// <summary>
    /// Created in the engine's current scene, so it must be called after EnterLevel.
    /// </summary>
    private AudioSource Music(float volume)
    {
        var music = _engine.Scene.CreateObject("Music").AddComponent<AudioSource>();
        music.Volume = volume;
        return music;
    }

    private bool InLoadingScene => _engine.Scene.Name == SceneNames.Loading;

    /// <summary>Runs frames until the loading scene is entered; the frame of entry and the cover's state after each earlier frame.</summary>
    private (int LoadFrame, List<string> CoverStates) RunToLoadingScene()
    {
        var states = new List<string>();
        // Forty frames are ten seconds, well beyond the waits and clips used here; a change that
        // never comes fails instead of looping forever.
        for (var frame = 1; frame <= 40; frame++)
        {
            _engine.Frame(Frame);
            // Returns before reading the cover, which belongs to the scene just left. The list
            // therefore holds one state fewer than the frame number.
            if (InLoadingScene) return (frame, states);
            states.Add(_cover.GetCurrentStateName(0));
        }
        throw new Xunit.Sdk.XunitException("the loading scene was never entered");
    }

    [Fact]
    public void TwoRequestsInOneFrameMakeOneChangeAndTriggerTheBannerTwice()
    {
        var banner = new SceneObject("Banner");
        var bannerAnimator = new Animator { Controller = BannerController() };
        banner.AddComponent(bannerAnimator);
        EnterLevel(new SceneTranstion { EndTranstionType = TranstionType.None, TimeToWaitAfterChangeSceneStarted = 0.5f, MessageAnimator = bannerAnimator });
        _engine.Scene.Add(banner);
        _engine.Frame(Frame);
        // Other routines may already run, so the test counts the increase and not the total.
        var routinesBefore = _engine.Routines.Count;

        _transition.ChangeScene("scn_Level_02");
        Assert.True(bannerAnimator.GetTrigger("LevelComplete"));
        // Cleared between the requests; otherwise the second check would pass on the trigger left
        // by the first.
        bannerAnimator.ResetTrigger("LevelComplete");
        _transition.ChangeScene("scn_Level_03");
        Assert.True(bannerAnimator.GetTrigger("LevelComplete"));
        Assert.Equal(routinesBefore + 1, _engine.Routines.Count);

        RunToLoadingScene();
        Assert.Equal(new[] { SceneNames.Loading }, _scenes.Built);
        // The first request wins: the stored target stays level 2 although level 3 was asked for
        // in the same frame.
        Assert.Equal("scn_Level_02", _engine.Storage.Preferences.GetString(LoadingScreen.SelectedSceneKey));
    }

    [Fact]
    public void WithoutAClosingAnimationOrMusicTheLoadFollowsTheWaitAlone()
    {
        EnterLevel(new SceneTranstion { EndTranstionType = TranstionType.None, TimeToWaitAfterChangeSceneStarted = 1f });

        _transition.ChangeScene("scn_Level_02");
        var (loadFrame, coverStates) = RunToLoadingScene();

        // The wait counts the frame time before each frame it waits, and ends once it passes one second:
        // 0.25 at the request, then 0.5, 0.75, 1 and 1.25 in frames 1 to 4; the load comes in frame 5.
        Assert.Equal(5, loadFrame);
        // With no closing animation the cover is never triggered and stays open up to the load.
        Assert.All(coverStates, state => Assert.Equal(Idle, state));
        Assert.Equal("scn_Level_02", _engine.Storage.Preferences.GetString(LoadingScreen.SelectedSceneKey));
    }

    [Fact]
    public void FadeLowersTheMusicLinearlyAndTheLoadWaitsForTheClosedCover()
    {
        // The clip lasts two seconds and the wait one, so the load can only be held back by the
        // cover.
        EnterLevel(new SceneTranstion { EndTranstionType = TranstionType.Fade, TimeToWaitAfterChangeSceneStarted = 1f }, closeSeconds: 2f);
        var music = Music(0.8f);
        _transition.LastSceneAudioSource = music;

        _transition.ChangeScene("scn_Level_02");
        // The first volume is read straight after the request, before any frame: the fade's step
        // at 0, still 0.8. Next comes 0.8 × (1 - 1/4) = 0.6.
        var volumes = new List<float> { music.Volume };
        var coverStates = new List<string>();
        while (!InLoadingScene)
        {
            _engine.Frame(Frame);
            if (InLoadingScene) break;
            volumes.Add(music.Volume);
            coverStates.Add(_cover.GetCurrentStateName(0));
        }

        // One step per frame of the one-second fade, at 0, 1/4, 2/4 and 3/4 of the way to silence; then it holds.
        Assert.Equal(new[] { 0.8f, 0.6f, 0.4f, 0.2f }, volumes.GetRange(0, 4), new ToleranceComparer(1e-5f));
        // The last step is at 3/4 of the way, so the volume rests at 0.2 and does not reach
        // silence.
        Assert.All(volumes.GetRange(4, volumes.Count - 4), v => Assert.Equal(0.2f, v, 1e-5f));
        Assert.Contains(FadeIn, coverStates);
        AssertLoadCameTwoFramesAfterTheCoverClosed(coverStates);
    }

    [Theory]
    [InlineData(TranstionType.Fade)]
    [InlineData(TranstionType.Circle)]
    public void NoWaitTimeSkipsTheFadeAndLoadsOneFrameAfterTheCoverClosed(TranstionType closing)
    {
        EnterLevel(new SceneTranstion { EndTranstionType = closing, TimeToWaitAfterChangeSceneStarted = 0f });
        var music = Music(0.8f);
        _transition.LastSceneAudioSource = music;

        _transition.ChangeScene("scn_Level_02");
        var (_, coverStates) = RunToLoadingScene();

        // With a wait of zero there is no fade at all, so the volume keeps its exact starting
        // value.
        Assert.Equal(0.8f, music.Volume);
        Assert.Contains(closing == TranstionType.Fade ? FadeIn : CircleIn, coverStates);
        AssertLoadCameTwoFramesAfterTheCoverClosed(coverStates);
    }

    /// <summary>
    /// The routine sees the closed cover in the frame after the one whose animation closed it, waits
    /// one more frame there, and loads in the next: the cover stood closed after exactly the two last frames before the load.
    /// </summary>
    private static void AssertLoadCameTwoFramesAfterTheCoverClosed(List<string> coverStates)
    {
        Assert.Equal(new[] { IdleEnd, IdleEnd }, coverStates.GetRange(coverStates.Count - 2, 2));
        // Together with the check above this makes the count exact: a third closed frame before
        // the load would fail here.
        Assert.NotEqual(IdleEnd, coverStates[^3]);
    }

    /// <summary>
    /// A closed cover starts the opening state of its type, stays closed for None, and goes
    /// straight to Idle when the opening is skipped. A cover that starts open remains in Idle
    /// whatever its type.
    /// </summary>
    [Theory]
    [InlineData(TranstionType.Fade, true, false, "ScreenTranstions_FadeOut")]
    [InlineData(TranstionType.Circle, true, false, "DissolveOutCircle")]
    [InlineData(TranstionType.None, true, false, IdleEnd)]
    [InlineData(TranstionType.Fade, false, false, Idle)]
    [InlineData(TranstionType.Circle, false, false, Idle)]
    [InlineData(TranstionType.Fade, true, true, Idle)]
    public void OpeningDependsOnTheStartStateAndTheSkipFlag(TranstionType opening, bool startsClosed, bool skip, string stateAfterFirstFrame)
    {
        EnterLevel(new SceneTranstion { StartTranstionType = opening, SkipStartAnimation = skip }, startsClosed);

        Assert.Equal(stateAfterFirstFrame, _cover.GetCurrentStateName(0));
        // A trigger set on an open cover would stay set, for no transition of Idle uses it.
        Assert.False(_cover.GetTrigger("FadeOut"));
        Assert.False(_cover.GetTrigger("DissolveOutCircle"));
    }

    [Fact]
    public void ACoverWithoutAnAnimatorSaysSoOnceAndStillChangesAfterTheWait()
    {
        var log = _engine.Log.Capture();
        // Builds the scene by hand because EnterLevel would add an animator.
        var cover = _engine.NewScene("scn_Level_01").CreateObject("ScreenTranstion");
        var transition = new SceneTranstion { StartTranstionType = TranstionType.Fade, EndTranstionType = TranstionType.Fade, TimeToWaitAfterChangeSceneStarted = 0.5f };
        cover.AddComponent(transition);
        _engine.Frame(Frame);

        transition.ChangeScene("scn_Level_02");
        // The wait alone counts 0.25 at the request, then 0.5 and 0.75 in frames 1 and 2, with the
        // load in frame 3, so four frames leave one to spare.
        for (var i = 0; i < 4 && !InLoadingScene; i++) _engine.Frame(Frame);

        Assert.True(InLoadingScene);
        // Opening and closing both ask for a fade, yet the message appears a single time.
        Assert.Equal(new[] { "ScreenTranstion: SceneTranstion needs an Animator on its object" }, log);
    }

    private sealed class ToleranceComparer(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => Math.Abs(a - b) <= tolerance;
        /// <summary>
        /// Values within the tolerance count as equal and so must share a hash code. A constant is
        /// the simple way to keep that rule.
        /// </summary>
        public int GetHashCode(float value) => 0;
    }
}
