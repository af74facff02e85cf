/*
 * Runs a start screen that swaps between title buttons and a level list by timed fades. On
 * creation it collects the buttons' graphics, hides the level buttons, shows the stored high score
 * and reads which levels are unlocked; those flags then decide which level buttons later steps
 * touch. Pressing start or going back runs a coroutine that fades one group out, swaps the active
 * objects and fades the other in. The location changes only when a coroutine ends, and together
 * with the hiding flag it decides whether a back request counts.
 */
using System.Collections;
using Kalvex.Game.Level;
using Kalvex.Platform;
using Kalvex.Platform.UI;

namespace Kalvex.Game.Menus;

/// <summary>Where the start screen is: its title buttons, or the list of levels.</summary>
public enum CurrentLocation
{
    /// <summary>
    /// Holds from creation until the level list has fully faded in, and again once the title
    /// buttons have fully returned.
    /// </summary>
    MainMenu = 0,
    /// <summary>
    /// Still holds while the list fades away, so a running fade back has to be told apart by
    /// isHidingMenu.
    /// </summary>
    LevelSelect = 1,
}

/// <summary>
/// The simple start screen: the high score, a start and an exit button. Start fades them out and
/// fades in the buttons of the levels unlocked so far; Cancel fades back. A level button starts
/// its level at once, with the points of a new game.
/// </summary>
public sealed class StartScreen : Component
{
    public Button? Start;
    public Button? SelectLevel1;
    public Button? SelectLevel2;
    public Button? SelectLevel3;
    public Button? SelectLevel4;
    public Button? Exit;
    public Text? HighScore;

    public Graphic? Start_Renderer;
    public Graphic? Start_Text_Renderer;
    public Graphic? SelectLevel1_Renderer;
    public Graphic? SelectLevel1_Text_Renderer;
    public Graphic? SelectLevel2_Renderer;
    public Graphic? SelectLevel2_Text_Renderer;
    public Graphic? SelectLevel3_Renderer;
    public Graphic? SelectLevel3_Text_Renderer;
    public Graphic? SelectLevel4_Renderer;
    public Graphic? SelectLevel4_Text_Renderer;
    public Graphic? Exit_Renderer;
    public Graphic? Exit_Text_Renderer;

    /// <summary>Seconds each fade lasts.</summary>
    public float TimeToAnimate;

    /// <summary>
    /// Offers levels 2 to 4 whatever the preferences say, without writing to them; read once, on
    /// creation.
    /// </summary>
    public bool EnableAllLevelsFromTheBeginning;

    private float timeToAnimate;
    private CurrentLocation location = CurrentLocation.MainMenu;
    private bool isHidingMenu;
    private EventSystem? eventSystem;
    /// <summary>
    /// Scratch list shared by the renderer lookups, refilled for each button.
    /// </summary>
    private readonly List<Graphic> found = new();

    /// <summary>
    /// Decided once on creation, so a level unlocked in the preferences afterwards does not show on
    /// this instance. Level 1 has no such flag because it is offered regardless.
    /// </summary>
    public bool Level2Enable { get; private set; }
    public bool Level3Enable { get; private set; }
    public bool Level4Enable { get; private set; }

    public CurrentLocation Location => location;

    protected override void OnCreate() => initialize();

    protected override void OnStart() => eventSystem = SceneObject.Scene?.FindObjectOfType<EventSystem>();

    protected override void OnUpdate()
    {
        // True in every frame Cancel is held; the checks in PressBack turn the repeats into
        // nothing.
        if (Engine!.Input.GetAxisRaw("Cancel") == 1f) PressBack();
    }

    /// <summary>Back from the level list to the title buttons; the mouse's way to what Cancel does.</summary>
    public void PressBack()
    {
        // Ignored while the list is still fading in, as the location is then MainMenu, and while a
        // fade back is already running.
        if (location != CurrentLocation.LevelSelect || isHidingMenu) return;
        StopAllRoutines();
        StartRoutine(HideSelectLevel_ShowMainMenuCO());
    }

    public void PressStart() => StartRoutine(HideMainMenu_ShowSelectLevelCO());
    public void PressSelectLevel1() => startGame(SceneNames.Level01);
    public void PressSelectLevel2() => startGame(SceneNames.Level02);
    public void PressSelectLevel3() => startGame(SceneNames.Level03);
    public void PressSelectLevel4() => startGame(SceneNames.Level04);
    public void PressExit() => Engine?.Application.Quit();

    private void initialize()
    {
        TakeRenderers(Start, "Start", ref Start_Renderer, ref Start_Text_Renderer, textIsSecond: true);
        TakeRenderers(SelectLevel1, "SelectLevel1", ref SelectLevel1_Renderer, ref SelectLevel1_Text_Renderer, textIsSecond: false);
        TakeRenderers(SelectLevel2, "SelectLevel2", ref SelectLevel2_Renderer, ref SelectLevel2_Text_Renderer, textIsSecond: false);
        TakeRenderers(SelectLevel3, "SelectLevel3", ref SelectLevel3_Renderer, ref SelectLevel3_Text_Renderer, textIsSecond: false);
        TakeRenderers(SelectLevel4, "SelectLevel4", ref SelectLevel4_Renderer, ref SelectLevel4_Text_Renderer, textIsSecond: false);
        TakeRenderers(Exit, "Exit", ref Exit_Renderer, ref Exit_Text_Renderer, textIsSecond: true);

        SetActive(SelectLevel1, false);
        SetActive(SelectLevel2, false);
        SetActive(SelectLevel3, false);
        SetActive(SelectLevel4, false);
        // The fades use this copy, so changing TimeToAnimate after creation has no effect on them.
        timeToAnimate = TimeToAnimate;
        setHighScore();
        setLevelSelect();
    }

    /// <summary>
    /// Overwrites both fields with graphics found under the button, inactive ones included. With
    /// textIsSecond the text is the second graphic found, or null if there is only one; otherwise
    /// both fields hold the first. A missing button is logged and leaves the fields as they were.
    /// </summary>
    private void TakeRenderers(Button? button, string name, ref Graphic? renderer, ref Graphic? textRenderer, bool textIsSecond)
    {
        if (button == null)
        {
            Engine!.Log.Info($"Need To Set the -{name}- Button");
            return;
        }
        found.Clear();
        button.SceneObject.GetComponentsInChildren(found, includeInactive: true);
        renderer = found.Count > 0 ? found[0] : null;
        textRenderer = textIsSecond ? (found.Count > 1 ? found[1] : null) : renderer;
    }

    private void setHighScore()
    {
        var game = GameManager.Instance;
        // Loaded before the check on the text field, so the game manager has the score even when
        // there is nowhere to show it.
        game.LoadHighScore();
        if (HighScore == null)
        {
            Engine!.Log.Info("Need To Set the -HighScore- Field");
            return;
        }
        HighScore.Value = FormatHighScore(game.HighScore);
    }

    /// <summary>The score in at least six digits, padded with zeros, as the HUD counts points.</summary>
    public static string FormatHighScore(int score) => CounterText.Format(score);

    private void setLevelSelect()
    {
        Level2Enable = IsOffered(SceneNames.Level02, SelectLevel2);
        Level3Enable = IsOffered(SceneNames.Level03, SelectLevel3);
        Level4Enable = IsOffered(SceneNames.Level04, SelectLevel4);
    }

    /// <summary>Only the exact text "true" under the level's key unlocks it.</summary>
    private bool IsOffered(string unlockKey, Button? button)
    {
        // The level's scene name doubles as its preference key.
        var state = EnableAllLevelsFromTheBeginning ? SceneNames.Unlocked : Engine!.Storage.Preferences.GetString(unlockKey, "");
        if (state == SceneNames.Unlocked) return true;
        if (button != null)
        {
            // A locked button stays hidden, because the group helpers skip a level whose flag is
            // false.
            button.SceneObject.SetActive(false);
            button.Interactable = false;
        }
        return false;
    }

    private void startGame(string level)
    {
        GameManager.Instance.Reset();
        Engine!.LoadScene(level);
    }

    private IEnumerator HideMainMenu_ShowSelectLevelCO()
    {
        SetInteractable(Start, false);
        SetInteractable(Exit, false);
        // Time is added before the alpha is set, so the last step reaches or passes the end. With
        // 0.5 seconds and frames of 0.2, elapsed runs 0.2, 0.4, 0.6 and the alpha 0.6, 0.2, then
        // -0.2, which is clamped to 0. At zero seconds the body never runs, so nothing is divided
        // by zero and the alphas stay unchanged.
        for (var elapsed = 0f; elapsed < timeToAnimate; )
        {
            elapsed += Engine!.Time.DeltaTime;
            SetTitleAlpha(1f - elapsed / timeToAnimate);
            yield return null;
        }

        SetActive(Start, false);
        SetActive(Exit, false);
        // No yield lies between this and the next fade's first step, so the buttons do not spend a
        // frame at their earlier alpha.
        SetLevelButtonsActive(true);

        for (var elapsed = 0f; elapsed < timeToAnimate; )
        {
            elapsed += Engine!.Time.DeltaTime;
            SetLevelsAlpha(elapsed / timeToAnimate);
            yield return null;
        }

        SetLevelButtonsInteractable(true);
        SelectButton(SelectLevel1);
        // Set last, so that going back cannot start while this routine is still fading the same
        // graphics.
        location = CurrentLocation.LevelSelect;
    }

    private IEnumerator HideSelectLevel_ShowMainMenuCO()
    {
        // Blocks a second fade back, since the location stays LevelSelect until this routine ends.
        isHidingMenu = true;
        SetLevelButtonsInteractable(false);
        for (var elapsed = 0f; elapsed < timeToAnimate; )
        {
            elapsed += Engine!.Time.DeltaTime;
            SetLevelsAlpha(1f - elapsed / timeToAnimate);
            yield return null;
        }

        SetLevelButtonsActive(false);
        SetActive(Start, true);
        SetActive(Exit, true);

        for (var elapsed = 0f; elapsed < timeToAnimate; )
        {
            elapsed += Engine!.Time.DeltaTime;
            SetTitleAlpha(elapsed / timeToAnimate);
            yield return null;
        }

        SetInteractable(Start, true);
        SetInteractable(Exit, true);
        SelectButton(Start);
        location = CurrentLocation.MainMenu;
        isHidingMenu = false;
    }

    /// <summary>
    /// Covers the two title buttons only; the high score text stays visible in both places.
    /// </summary>
    private void SetTitleAlpha(float alpha)
    {
        setColorAlpha(Start_Renderer, alpha);
        setColorAlpha(Start_Text_Renderer, alpha);
        setColorAlpha(Exit_Renderer, alpha);
        setColorAlpha(Exit_Text_Renderer, alpha);
    }

    private void SetLevelsAlpha(float alpha)
    {
        // A level button's two fields hold the same graphic after the lookup; setting an absolute
        // alpha twice gives the same result as once.
        setColorAlpha(SelectLevel1_Renderer, alpha);
        setColorAlpha(SelectLevel1_Text_Renderer, alpha);
        if (Level2Enable) { setColorAlpha(SelectLevel2_Renderer, alpha); setColorAlpha(SelectLevel2_Text_Renderer, alpha); }
        if (Level3Enable) { setColorAlpha(SelectLevel3_Renderer, alpha); setColorAlpha(SelectLevel3_Text_Renderer, alpha); }
        if (Level4Enable) { setColorAlpha(SelectLevel4_Renderer, alpha); setColorAlpha(SelectLevel4_Text_Renderer, alpha); }
    }

    private void SetLevelButtonsActive(bool active)
    {
        SetActive(SelectLevel1, active);
        if (Level2Enable) SetActive(SelectLevel2, active);
        if (Level3Enable) SetActive(SelectLevel3, active);
        if (Level4Enable) SetActive(SelectLevel4, active);
    }

    private void SetLevelButtonsInteractable(bool interactable)
    {
        SetInteractable(SelectLevel1, interactable);
        if (Level2Enable) SetInteractable(SelectLevel2, interactable);
        if (Level3Enable) SetInteractable(SelectLevel3, interactable);
        if (Level4Enable) SetInteractable(SelectLevel4, interactable);
    }

    /// <summary>Keeps the renderer colour's red, green and blue and sets its alpha, limited to 0..1.</summary>
    private static void setColorAlpha(Graphic? cr, float alphaValue)
    {
        // The clamp absorbs the overshoot of a fade's last step, and the null check covers buttons
        // that were not set.
        if (cr != null) cr.Color = cr.Color.WithAlpha(Math.Clamp(alphaValue, 0f, 1f));
    }

    private void SelectButton(Button? button)
    {
        // Without an event system in the scene, the selection is left alone.
        if (button != null) eventSystem?.SetSelected(button.SceneObject);
    }

    private static void SetActive(Button? button, bool active) => button?.SceneObject.SetActive(active);

    private static void SetInteractable(Button? button, bool interactable)
    {
        if (button != null) button.Interactable = interactable;
    }
}
