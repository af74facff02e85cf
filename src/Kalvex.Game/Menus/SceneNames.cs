using System.Diagnostics.CodeAnalysis;

namespace Kalvex.Game.Menus;

/// <summary>
/// Every scene the game changes to, by its content file name, and the preference keys that record
/// which levels are unlocked. A level's unlock key is the level's scene name, stored with the text
/// <see cref="Unlocked"/>; level 1 is always open and has none.
/// </summary>
public static class SceneNames
{
    public const string Intro = "scn_Intro";
    public const string MainMenu = "scn_MainMenu";
    public const string Loading = "scn_LoadingScene";
    public const string Level01 = "scn_Level_01";
    public const string Level02 = "scn_Level_02";
    public const string Level03 = "scn_Level_03";
    public const string Level04 = "scn_Level_04";
    public const string Level04B = "scn_Level_04B";
    public const string Fix = "scn_Fix";
    public const string StartScreen = "StartScreen";

    /// <summary>The boot scene with the growing dots, which leads to the intro.</summary>
    public const string Boot = "scn_Boot";

    /// <summary>The ending after the last level, which leads to the main menu.</summary>
    public const string GameFinish = "scn_GameFinish";

    /// <summary>The game-over screen, which keeps the high score and goes back to the start screen on any key.</summary>
    public const string GameOver = "scn_GameOver";

    /// <summary>The value of an unlock key for an unlocked level; any other value, or none, is locked.</summary>
    public const string Unlocked = "true";

    /// <summary>Whether finishing a level into <paramref name="sceneName"/> unlocks it.</summary>
    public static bool IsUnlockKey([NotNullWhen(true)] string? sceneName) => sceneName is Level02 or Level03 or Level04;
}
