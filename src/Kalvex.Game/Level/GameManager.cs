using Kalvex.Platform;

namespace Kalvex.Game.Level;

/// <summary>
/// The points of the current game and the best score ever reached. Not part of any scene, so the
/// points survive scene changes; the high score is kept in the preference store under "HighScore".
/// </summary>
public class GameManager
{
    private const string HighScoreKey = "HighScore";

    /// <summary>The screen's sleep time-out that keeps the display awake.</summary>
    public const int NeverSleep = -1;

    private static GameManager? _instance;

    private int highScore;

    private GameManager()
    {
        // Created on first use, which is early in the run: the frame rate and the screen are set up once here.
        var screen = Engine.Current?.Screen;
        if (screen == null) return;
        screen.TargetFrameRate = 60;
        screen.SleepTimeout = NeverSleep;
    }

    /// <summary>The single record of the run; the first read creates it.</summary>
    public static GameManager Instance => _instance ??= new GameManager();

    public int Points { get; private set; }

    /// <summary>Only a value above 0 is taken.</summary>
    public int HighScore
    {
        get => highScore;
        set
        {
            if (value > 0) highScore = value;
        }
    }

    /// <summary>A new game starts from no points.</summary>
    public void Reset() => Points = 0;

    /// <summary>Back to the points saved at a checkpoint.</summary>
    public void ResetPoints(int points) => Points = points;

    public void AddPoints(int pointsToAdd) => Points += pointsToAdd;

    /// <summary>The stored high score, or the current one when none is stored.</summary>
    public void LoadHighScore()
    {
        var preferences = Engine.Current?.Storage.Preferences;
        if (preferences != null) highScore = preferences.GetInt(HighScoreKey, highScore);
    }

    /// <summary>
    /// Stores the points as the high score when they beat it. The stored best counts too, so a run
    /// that never loaded it does not write a lower score over it.
    /// </summary>
    public void SaveHighScore()
    {
        var preferences = Engine.Current?.Storage.Preferences;
        if (preferences != null) highScore = Math.Max(highScore, preferences.GetInt(HighScoreKey, highScore));
        if (Points <= highScore) return;
        if (Points > 0) highScore = Points;
        preferences?.SetInt(HighScoreKey, highScore);
    }

    /// <summary>Lets a test start again from "no instance yet".</summary>
    internal static void DropInstance() => _instance = null;
}
