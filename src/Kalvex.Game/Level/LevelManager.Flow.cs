using System.Collections;
using Kalvex.Game.Menus;
using Kalvex.Platform;

namespace Kalvex.Game.Level;

// The hero's death and respawn with the points rollback, health given through the level, and leaving the level.
public sealed partial class LevelManager
{
    private static readonly WaitForSeconds RespawnDelay = new(1f);

    /// <summary>Starts the kill sequence unless one is running.</summary>
    public void KillPlayer()
    {
        // The routine's first step runs at once, so a second request in the same frame sees the flag.
        if (!playerIsKilled) StartRoutine(KillPlayerCo());
    }

    /// <summary>A respawn at the current checkpoint without a death.</summary>
    public void ResetPlayer() => StartRoutine(ResetPlayerCo());

    /// <summary>The reset sequence; other components may start it on the level manager themselves.</summary>
    public IEnumerator ResetPlayerCo()
    {
        yield return WaitOutPauseAndDelay();
        RespawnAndRollBackPoints();
    }

    /// <summary>The hero's health grows by the amount, up to his full health.</summary>
    public void GivePlayerHealth(float _AddedHealth) => Player?.IncreaseHealth(_AddedHealth);

    /// <summary>Completes the level: unlocks <paramref name="levelName"/> and changes to it. The message is not shown.</summary>
    public void GotoNextLevel(string? levelName, string? message)
    {
        Player?.FinishLevel();
        if (SceneNames.IsUnlockKey(levelName))
            Engine!.Storage.Preferences.SetString(levelName, SceneNames.Unlocked);
        var nextScene = string.IsNullOrEmpty(levelName) ? SceneNames.StartScreen : levelName;
        if (ScreenTranstionObject == null)
        {
            Engine!.Log.Info("Plese add a ScreenTranstion Object");
            Engine.LoadScene(nextScene);
            return;
        }
        ScreenTranstionObject.LastSceneAudioSource = LevelMusic;
        ScreenTranstionObject.ChangeScene(nextScene);
    }

    public void ExitToMainMenu()
    {
        GameManager.Instance.SaveHighScore();
        Engine!.LoadScene(SceneNames.MainMenu);
    }

    private IEnumerator KillPlayerCo()
    {
        playerIsKilled = true;
        Player?.Kill();
        SetCameraFollowing(false);
        yield return WaitOutPauseAndDelay();
        SetCameraFollowing(true);
        RespawnAndRollBackPoints();
        playerIsKilled = false;
    }

    /// <summary>The delay runs on during a pause, but the respawn waits for the game to resume.</summary>
    private IEnumerator WaitOutPauseAndDelay()
    {
        while (isPausing) yield return null;
        yield return RespawnDelay;
        while (isPausing) yield return null;
    }

    private void SetCameraFollowing(bool following)
    {
        if (Camera != null) Camera.IsFollowing = following;
    }

    private void RespawnAndRollBackPoints()
    {
        if (Player != null) CurrentCheckPoint?.SpawnPlayer(Player);
        var points = GameManager.Instance;
        myGameHud?.ShowLostPoints(points.Points - _savedPoints);
        points.ResetPoints(_savedPoints);
    }
}
