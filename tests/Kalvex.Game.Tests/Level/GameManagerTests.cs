/*
 * Checks the points and the high score that GameManager keeps, how the score reaches the
 * preferences, and how the GameOver screen saves it and leaves. The tests reach the manager
 * through its static Instance, so it is dropped before and after each one and created anew on
 * first use. It is not handed the engine, yet its effects show up in the screen settings and
 * preferences of _engine. Whatever a test wants the manager to find there must therefore be set
 * before the call that reads it.
 */
using Kalvex.Game.Level;
using Kalvex.Platform;
using Kalvex.Platform.Application;
using Kalvex.Platform.Input;

namespace Kalvex.Game.Tests.Level;

public sealed class GameManagerTests : IDisposable
{
    private readonly Engine _engine = new();

    /// <summary>
    /// The field initializer has already built the engine when this runs, so the next use of
    /// Instance creates a manager with this test's engine in place.
    /// </summary>
    public GameManagerTests() => GameManager.DropInstance();

    public void Dispose() => GameManager.DropInstance();

    /// <summary>
    /// Null means the key was never written, which lets a test tell "nothing saved" from a saved 0.
    /// </summary>
    private int? StoredHighScore =>
        _engine.Storage.Preferences.HasKey("HighScore") ? _engine.Storage.Preferences.GetInt("HighScore") : null;

    [Fact]
    public void CreatingTheInstanceAsksFor60FramesAndAScreenThatNeverSleeps()
    {
        // The screen goes in before the first use of Instance, since creating the manager is what
        // writes to it. Both start values differ from the expected ones, so the test cannot pass
        // without that write.
        _engine.Screen = new HeadlessScreen { TargetFrameRate = 30, SleepTimeout = 120 };
        var first = GameManager.Instance;
        Assert.Same(first, GameManager.Instance);
        Assert.Equal((60, GameManager.NeverSleep), (_engine.Screen.TargetFrameRate, _engine.Screen.SleepTimeout));
    }

    /// <summary>
    /// A tie does not count as beating: 120 against 120 writes nothing. The null in the 80 against
    /// 120 row also shows that assigning HighScore changes only the value in memory, not the
    /// preferences.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, null)]
    [InlineData(120, 80, 120, 120)]
    [InlineData(80, 120, 120, null)]
    [InlineData(120, 120, 120, null)]
    public void SavingStoresThePointsOnlyWhenTheyBeatTheHighScore(int points, int highScore, int expectedHighScore, int? expectedStored)
    {
        var manager = GameManager.Instance;
        manager.HighScore = highScore;
        manager.ResetPoints(points);
        manager.SaveHighScore();
        Assert.Equal(expectedHighScore, manager.HighScore);
        Assert.Equal(expectedStored, StoredHighScore);
    }

    [Theory]
    [InlineData(120, 200, 200)] // a run that never loaded the best leaves it standing
    [InlineData(200, 200, 200)]
    [InlineData(250, 200, 250)]
    public void SavingNeverLowersTheStoredHighScore(int points, int stored, int expected)
    {
        _engine.Storage.Preferences.SetInt("HighScore", stored);
        var manager = GameManager.Instance;
        // LoadHighScore is deliberately not called, so the manager holds no best of its own.
        // Saving 120 must still compare with the stored 200, and must take that 200 over into
        // HighScore.
        manager.ResetPoints(points);
        manager.SaveHighScore();
        Assert.Equal(expected, StoredHighScore);
        Assert.Equal(expected, manager.HighScore);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-5)]
    public void AHighScoreOfZeroOrLessIsNotTaken(int written)
    {
        var manager = GameManager.Instance;
        // A valid value comes first, so that an ignored write can be told from a manager that
        // simply holds its initial value.
        manager.HighScore = 50;
        manager.HighScore = written;
        Assert.Equal(50, manager.HighScore);
    }

    [Theory]
    [InlineData(null, 70)]
    [InlineData(300, 300)]
    public void LoadingTakesTheStoredHighScoreOrKeepsTheCurrentOne(int? stored, int expected)
    {
        if (stored is { } value) _engine.Storage.Preferences.SetInt("HighScore", value);
        var manager = GameManager.Instance;
        manager.HighScore = 70;
        manager.LoadHighScore();
        Assert.Equal(expected, manager.HighScore);
    }

    [Fact]
    public void PointsAddUpFromAResetValueAndResetToZero()
    {
        var manager = GameManager.Instance;
        manager.ResetPoints(35);
        manager.AddPoints(10);
        Assert.Equal(45, manager.Points);
        manager.Reset();
        Assert.Equal(0, manager.Points);
    }

    /// <summary>Notes the scene it finds itself in at each frame's work.</summary>
    private sealed class SceneWatcher : Component
    {
        public readonly List<string> Seen = new();
        protected override void OnUpdate() => Seen.Add(Engine!.Scene.Name);
    }

    [Fact]
    public void TheGameOverScreenSavesTheHighScoreAndLeavesOnAnyKeyAtTheFrameEnd()
    {
        var keys = new ScriptedInputDevice();
        _engine.Input.Device = keys;
        // The points must be set before the GameOver component is added, because adding it already
        // saves them: 90 is stored before any frame has run.
        GameManager.Instance.ResetPoints(90);
        _engine.Scene.CreateObject("GameOver").AddComponent<GameOver>();
        // Created after the game-over screen so that its update comes later in the same frame. Had
        // the scene changed at once, its second entry would not be "Empty".
        var later = _engine.Scene.CreateObject("Later").AddComponent<SceneWatcher>();
        Assert.Equal(90, StoredHighScore);

        _engine.Frame(.1f);
        Assert.Equal("Empty", _engine.Scene.Name);
        keys.Hold(KeyCode.Space);
        _engine.Frame(.1f);
        Assert.Equal("StartScreen", _engine.Scene.Name);
        // The component after the game-over screen still had its frame in the old scene.
        Assert.Equal(new[] { "Empty", "Empty" }, later.Seen);
    }
}
