/*
 * Checks how a level goes on after a death, a reset, a finish or a walk out to the main menu, all
 * driven through the level manager. Tests run a LevelWorld for a frame, call the manager, then run
 * for some seconds and look at the hero, the points, the loaded scene and the stored preferences.
 * A respawn comes one second after its request, so checks sit at .8 s and 1.2 s around it. Points
 * belong to the shared GameManager instance, and respawns are counted from the journal a
 * checkpoint listener writes.
 */
using System.Numerics;
using Kalvex.Game.Level;
using Kalvex.Game.Menus;
using Kalvex.Platform;
using Kalvex.Platform.Audio;
using Kalvex.Platform.UI;

namespace Kalvex.Game.Tests.Level;

public class LevelFlowTests
{
    /// <summary>
    /// xUnit builds a new instance for each test, so the journal starts empty and Respawns counts
    /// only that test's entries.
    /// </summary>
    private readonly List<string> _journal = new();

    /// <summary>Respawns seen by the listener of <see cref="ListenAtTheCurrentCheckpoint"/>.</summary>
    private int Respawns => _journal.Count(line => line.Contains(".restore@"));

    /// <summary>A listener at the current checkpoint that registers again each time, so it sees every respawn there.</summary>
    private void ListenAtTheCurrentCheckpoint(LevelWorld level) =>
        level.Manager.AddObjectToCheckPointListnerList(new JournalListener("l", _journal) { RegisterAgainWhenDone = true });

    /// <summary>
    /// A level has no camera unless a test adds one. It has to exist before the kill for the stop
    /// and restart of its following to be seen.
    /// </summary>
    private static CameraController AddCamera(LevelWorld level) =>
        level.Engine.Scene.CreateObject("Camera").AddComponent<CameraController>();

    [Fact]
    public void TwoKillRequestsInOneFrameRunOneSequence()
    {
        using var level = new LevelWorld();
        var camera = AddCamera(level);
        level.Run(1);
        ListenAtTheCurrentCheckpoint(level);

        level.Manager.KillPlayer();
        level.Manager.KillPlayer();
        Assert.True(level.Hero.IsDead);
        Assert.False(camera.IsFollowing);
        // .8 s is short of the one-second wait and the .4 s that follow take it to 1.2 s, so the
        // respawn is pinned between the two.
        level.RunFor(.8f);
        Assert.True(level.Hero.IsDead);
        level.RunFor(.4f);
        Assert.False(level.Hero.IsDead);
        Assert.True(camera.IsFollowing);
        // Two more seconds leave time for a second sequence, had the second request started one,
        // to add its own respawn to the journal.
        level.RunFor(2);
        Assert.Equal(1, Respawns);

        // Once it is over, the next death runs again.
        level.Manager.KillPlayer();
        level.RunFor(1.5f);
        Assert.Equal(2, Respawns);
    }

    [Fact]
    public void APauseDuringTheWaitHoldsTheRespawnUntilTheGameResumes()
    {
        using var level = new LevelWorld();
        level.Run(1);
        level.Manager.KillPlayer();
        // Half of the wait is played and the 3 s of pause take it far past its end, so only the
        // pause can be holding the respawn back.
        level.RunFor(.5f);
        level.Manager.pause();
        level.RunFor(3);
        Assert.True(level.Hero.IsDead);

        // The second's wait ran on during the pause, so the respawn follows at once.
        level.Manager.ReturnToGame();
        level.Run(1);
        Assert.False(level.Hero.IsDead);
    }

    /// <summary>
    /// A death returns the points to those held at the last checkpoint, or to the level's starting
    /// 100 if none was reached since. From 175 that costs 175 - 140 = 35 or 175 - 100 = 75, and the
    /// label shows the loss with a minus sign.
    /// </summary>
    [Theory]
    [InlineData(true, 140, 175, 140, "-35")]
    [InlineData(false, 140, 175, 100, "-75")]
    public void ADeathCostsThePointsCollectedSinceTheLastCheckpoint(bool reachCheckpoint, int pointsThere, int pointsAtDeath, int expected, string shown)
    {
        var lost = new SceneObject("Lost").AddComponent<Text>();
        using var level = new LevelWorld(points: 100, setup: l =>
        {
            var hud = new SceneObject("Hud");
            hud.AddComponent(new GameHud { LostScoreText = lost });
            l.Engine.Scene.Add(hud);
            l.Engine.Scene.Add(lost.SceneObject);
            l.Manager.myGameHud = hud.GetComponent<GameHud>();
        });
        level.Run(1);
        GameManager.Instance.ResetPoints(pointsThere);
        // The checkpoint is reached while the total is pointsThere, so that is the figure it has
        // to remember; the later points are the ones at risk.
        if (reachCheckpoint) level.Reach(1);
        GameManager.Instance.ResetPoints(pointsAtDeath);

        level.Manager.KillPlayer();
        level.RunFor(1.2f);
        Assert.Equal(expected, level.Points);
        Assert.Equal(shown, lost.Value);
    }

    [Fact]
    public void WithoutCheckpointsADeathLeavesTheHeroDeadButStillRollsThePointsBack()
    {
        using var level = new LevelWorld(checkpoints: 0, points: 10);
        level.Run(1);
        // The level starts with 10 points, so 5 more make 15, and the death must bring back 10
        // even though there is nowhere to respawn.
        GameManager.Instance.AddPoints(5);
        level.Manager.KillPlayer();
        level.RunFor(2);
        Assert.True(level.Hero.IsDead);
        Assert.Equal(10, level.Points);
    }

    [Fact]
    public void TheResetSequenceRespawnsALivingHeroAfterTheDelay()
    {
        using var level = new LevelWorld(points: 30);
        level.Run(1);
        level.Reach(1);
        GameManager.Instance.AddPoints(12);
        // Moved well away from the checkpoint at (10, 0), so the respawn shows as a change of
        // position although the hero never dies.
        level.Hero.Transform.Position = new Vector3(40, 5, 0);

        // Other components start the routine on the level manager themselves.
        level.Manager.StartRoutine(level.Manager.ResetPlayerCo());
        level.RunFor(.8f);
        Assert.Equal(new Vector2(40, 5), level.HeroPosition);
        level.RunFor(.4f);
        Assert.Equal(new Vector2(10, 0), level.HeroPosition);
        // The checkpoint was reached with 30 points and 12 came later, so 42 falls back to 30.
        Assert.Equal(30, level.Points);
        Assert.False(level.Hero.IsDead);
    }

    [Fact]
    public void TheResetSequenceIsNotGuardedByTheKill()
    {
        using var level = new LevelWorld();
        level.Run(1);
        ListenAtTheCurrentCheckpoint(level);
        level.Manager.KillPlayer();
        // Two kills in one frame share a sequence, but a reset beside a kill runs its own, so the
        // listener must see two respawns.
        level.Manager.ResetPlayer();
        level.RunFor(1.5f);
        Assert.Equal(2, Respawns);
    }

    /// <summary>
    /// 50 + 20 fits under the full 100, while 90 + 30 = 120 is cut to it.
    /// </summary>
    [Theory]
    [InlineData(50, 20, 70)]
    [InlineData(90, 30, 100)]
    public void HealthGivenThroughTheLevelStopsAtFullHealth(float health, float added, float expected)
    {
        using var level = new LevelWorld();
        level.Run(1);
        level.Hero.SetHealth(health);
        level.Manager.GivePlayerHealth(added);
        Assert.Equal(expected, level.Hero.Health);
    }

    /// <summary>
    /// Levels 2, 3 and 4 are unlocked under their own scene name when they are loaded. The other
    /// named scenes load without an unlock, and an empty or null name leads to the start screen.
    /// </summary>
    [Theory]
    [InlineData("scn_Level_02", "scn_Level_02", "scn_Level_02")]
    [InlineData("scn_Level_03", "scn_Level_03", "scn_Level_03")]
    [InlineData("scn_Level_04", "scn_Level_04", "scn_Level_04")]
    [InlineData("scn_Level_04B", "scn_Level_04B", null)]
    [InlineData("scn_Fix", "scn_Fix", null)]
    [InlineData("", "StartScreen", null)]
    [InlineData(null, "StartScreen", null)]
    public void FinishingALevelUnlocksTheNextAndLoadsItAtTheFrameEndWithoutATransition(string? levelName, string expectedScene, string? unlockedKey)
    {
        using var level = new LevelWorld();
        level.Run(1);
        level.Manager.GotoNextLevel(levelName, "Level Complete!");
        // The call only asks for the scene: the old one is still loaded, though the hero is
        // already switched off, and the change comes with the next frame.
        Assert.NotEqual(expectedScene, level.Engine.Scene.Name);
        Assert.False(level.Hero.Enabled);

        level.Run(1);
        Assert.Equal(expectedScene, level.Engine.Scene.Name);
        Assert.Contains("Plese add a ScreenTranstion Object", level.Log);
        var preferences = level.Engine.Storage.Preferences;
        // Goes through all the names, so that unlocking one level is also shown to leave the
        // others locked.
        foreach (var key in new[] { "scn_Level_02", "scn_Level_03", "scn_Level_04", "scn_Level_04B", "scn_Fix" })
            Assert.Equal(key == unlockedKey ? "true" : "", preferences.GetString(key));
    }

    [Fact]
    public void WithATransitionTheLevelMusicFadesAndTheLoadingSceneTakesOver()
    {
        // Both are created inside the setup callback, which the constructor runs, and are kept out
        // here so the checks can compare against the same objects.
        SceneTranstion? transition = null;
        AudioSource? music = null;
        using var level = new LevelWorld(setup: l =>
        {
            var obj = new SceneObject("Transition");
            transition = new SceneTranstion { TimeToWaitAfterChangeSceneStarted = .5f };
            obj.AddComponent(transition);
            music = obj.AddComponent<AudioSource>();
            l.Engine.Scene.Add(obj);
            l.Manager.ScreenTranstionObject = transition;
            l.Manager.LevelMusic = music;
        });
        level.Run(1);
        level.Manager.GotoNextLevel("scn_Level_03", "Level Complete!");
        // The music is handed to the transition and the unlock is stored within the call, while
        // the scene itself has to wait.
        Assert.Same(music, transition!.LastSceneAudioSource);
        Assert.Equal("true", level.Engine.Storage.Preferences.GetString("scn_Level_03"));
        Assert.NotEqual("scn_Level_03", level.Engine.Scene.Name);

        // One second is past the transition's .5 s wait. The loading scene comes first and finds
        // the level to open under SelectedScene.
        level.RunFor(1);
        Assert.Equal("scn_LoadingScene", level.Engine.Scene.Name);
        Assert.Equal("scn_Level_03", level.Engine.Storage.Preferences.GetString("SelectedScene"));
        Assert.DoesNotContain("Plese add a ScreenTranstion Object", level.Log);
    }

    [Fact]
    public void LeavingToTheMainMenuSavesTheHighScore()
    {
        using var level = new LevelWorld(points: 260);
        level.Run(1);
        // The score is stored on the way out, so it can be read from the preferences once the menu
        // scene has replaced the level.
        level.Manager.ExitToMainMenu();
        level.Run(1);
        Assert.Equal("scn_MainMenu", level.Engine.Scene.Name);
        Assert.Equal(260, level.Engine.Storage.Preferences.GetInt("HighScore"));
    }
}
