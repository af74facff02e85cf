using System.Collections;
using Kalvex.Game.Input;
using Kalvex.Game.Level;
using Kalvex.Platform;
using Kalvex.Platform.Input;
using Kalvex.Platform.Rendering;
using Kalvex.Platform.Storage;
using Kalvex.Platform.UI;

namespace Kalvex.Game.Menus;

/// <summary>
/// The main menu: the title and main panels, and the level select, options, sound settings and
/// credits panels in their place, each change fading the shown panels out and the new ones in
/// while the background pictures cross-fade. It shows the high score, pages through the unlocked
/// levels, starts the chosen one through the cover, scrolls the credits and asks before quitting.
/// The settings menus on its object come back to the options panel through <see cref="changeMenu"/>.
/// </summary>
public sealed class MainMenu : Component, IMenuPanels
{
    /// <summary>A level's scene is this followed by the select-level label ("1" to "4").</summary>
    public const string LevelScenePrefix = "scn_Level_0";

    private const int LogoBackground = 0;
    private const int SettingsBackground = 1;

    private List<CanvasGroup> activeCanvas = new();
    private bool inTransition;

    public SceneTranstion? ScreenTranstionObject;
    public ButtonClickSounds? buttonClickSounds;

    private bool changedCanvasGroup;

    public Text? HighScoreText;

    public Button? MainMenu_StartButton;
    public Button? LevelSelect_SelectLevelButton;
    public Button? LevelSelect_PreviousLevelButton;
    public Button? LevelSelect_NextLevelButton;
    public Button? Options_SoundButton;
    public Button? SoundSettings_DoneButton;

    public CanvasGroup? TitleCanvasGroup;
    public CanvasGroup? MainCanvasGroup;
    public CanvasGroup? OptionsCanvasGroup;
    public CanvasGroup? LevelSelectCanvasGroup;
    public CanvasGroup? SoundSettingsCanvasGroup;
    public CanvasGroup? CreditsCanvasGroup;
    public CanvasGroup? ExitMenuGroup;

    /// <summary>Seconds of each half of a panel change, and of a background cross-fade.</summary>
    public float TimeToChange;

    public SpriteRenderer? MainMenuSprite;
    public SpriteRenderer? LogoSprite;
    public SpriteRenderer? SettingsSprite;

    private int currentBackGround;

    public bool EnableAllLevelsFromTheBeginning;

    private readonly float timeToWaitForButtonPress = 0.15f;
    private bool isAbleToPressRight = true;
    private bool isAbleToPressLeft = true;
    private bool isAbleToPressSubmit = true;
    private bool isAbleToPressCancel = true;
    private int finalLevel;

    /// <summary>Local units a second.</summary>
    public float CreditScrollingRate;

    public RectTransform? CreditsText;

    private float creditTextStartingPosY;
    private bool isMovingCredits;
    private bool ableToExit;

    // Where the selection was when the exit question came up, to give it back on "no".
    private SceneObject? selectedBeforeExit;

    /// <summary>True while the selection moves because panels changed, so that it makes no sound.</summary>
    public bool ChangedCanvasGroup => changedCanvasGroup;

    /// <summary>The panels on screen, or on their way out during a change.</summary>
    public IReadOnlyList<CanvasGroup> ActiveCanvas => activeCanvas;

    public bool InTransition => inTransition;

    /// <summary>The highest level number offered.</summary>
    public int FinalLevel => finalLevel;

    public bool IsMovingCredits => isMovingCredits;

    public int CurrentBackGround => currentBackGround;

    /// <summary>"Highscore: " and the score with zeros in front up to six digits, as the HUD counts points.</summary>
    public static string HighScoreLabel(int score) => "Highscore: " + CounterText.Format(score);

    /// <summary>1 and one more for each of levels 2 to 4 whose unlock key holds exactly "true": a count, not the highest.</summary>
    public static int UnlockedLevels(PreferenceStore preferences)
    {
        var levels = 1;
        if (IsUnlocked(preferences, SceneNames.Level02)) levels++;
        if (IsUnlocked(preferences, SceneNames.Level03)) levels++;
        if (IsUnlocked(preferences, SceneNames.Level04)) levels++;
        return levels;
    }

    private static bool IsUnlocked(PreferenceStore preferences, string key) =>
        preferences.GetString(key, "") == SceneNames.Unlocked;

    protected override void OnCreate()
    {
        // Android's frame-rate settings do not apply: the game runs on desktop systems only.
        activeCanvas = Panels(TitleCanvasGroup, MainCanvasGroup);
        var gameManager = GameManager.Instance;
        gameManager.LoadHighScore();
        if (HighScoreText != null) HighScoreText.Value = HighScoreLabel(gameManager.HighScore);
        finalLevel = EnableAllLevelsFromTheBeginning ? 4 : UnlockedLevels(Engine!.Storage.Preferences);
        if (CreditsText != null) creditTextStartingPosY = CreditsText.AnchoredPosition.Y;
        currentBackGround = LogoBackground;
        changedCanvasGroup = true;
    }

    protected override void OnStart()
    {
        if (MainMenu_StartButton != null) FocusFirst(MainMenu_StartButton.SceneObject);
    }

    protected override void OnUpdate()
    {
        var input = Engine!.Input;
        if (!inTransition) HandlePanelInput(input);
        if (isMovingCredits && CreditsText != null) MoveCredits(CreditsText);
        if (!input.GetKeyDown(KeyCode.Escape)) return;
        if (ableToExit) ClickExit();
        BackFromShownPanels();
    }

    /// <summary>
    /// The hint bar's back button: the exit question's "no" while it shows, the question itself on
    /// the title, otherwise the back operation of the panels shown, and from the display and
    /// controls panels, which have none here, back to the options.
    /// </summary>
    public void GoBack()
    {
        if (ExitMenuGroup != null && ExitMenuGroup.Alpha == 1f) ClickExit_Incorrect();
        else if (IsShown(TitleCanvasGroup)) ClickExit();
        else if (!BackFromShownPanels()) ClickBack_Settings();
    }

    /// <summary>False when none of these panels is shown.</summary>
    private bool BackFromShownPanels()
    {
        var shown = IsShown(LevelSelectCanvasGroup) || IsShown(OptionsCanvasGroup) || IsShown(SoundSettingsCanvasGroup) || IsShown(CreditsCanvasGroup);
        if (IsShown(LevelSelectCanvasGroup)) ClickBack_LevelSelect();
        if (IsShown(OptionsCanvasGroup)) ClickBack_Options();
        if (IsShown(SoundSettingsCanvasGroup)) ClickBack_SoundSettings();
        if (IsShown(CreditsCanvasGroup)) ClickBack_Credits();
        return shown;
    }

    private void HandlePanelInput(InputSystem input)
    {
        ableToExit = IsShown(TitleCanvasGroup);
        if (IsShown(LevelSelectCanvasGroup)) HandleLevelSelect(input);
        if (!CancelPressed(input)) return;
        if (IsShown(OptionsCanvasGroup)) BackWithSound(ClickBack_Options);
        else if (IsShown(SoundSettingsCanvasGroup)) BackWithSound(ClickBack_SoundSettings);
        else if (IsShown(CreditsCanvasGroup)) BackWithSound(ClickBack_Credits);
    }

    /// <summary>The mouse clicks the level select's buttons; keys and pads page and choose through the axes.</summary>
    private void HandleLevelSelect(InputSystem input)
    {
        if (UsesMouse)
        {
            LevelSelectCanvasGroup!.Interactable = true;
            return;
        }
        LevelSelectCanvasGroup!.Interactable = false;
        var horizontal = input.GetAxisRaw("Horizontal");
        if (horizontal == 1f && isAbleToPressRight)
        {
            isAbleToPressRight = false;
            ClickNextLevel();
            buttonClickSounds?.ClickToggle1();
            StartRoutine(AllowPagingAgain(right: true));
        }
        else if (horizontal == -1f && isAbleToPressLeft)
        {
            isAbleToPressLeft = false;
            ClickPreviousLevel();
            buttonClickSounds?.ClickToggle1();
            StartRoutine(AllowPagingAgain(right: false));
        }
        var submit = input.GetAxisRaw("SubmitGamepad") == 1f || input.GetAxisRaw("SubmitKeyboard") == 1f;
        if (submit && isAbleToPressSubmit)
        {
            isAbleToPressSubmit = false;
            ClickSelectLevel();
        }
        else if (!submit) isAbleToPressSubmit = true;
        var cancel = CancelPressed(input);
        if (cancel && isAbleToPressCancel)
        {
            isAbleToPressCancel = false;
            BackWithSound(ClickBack_LevelSelect);
        }
        else if (!cancel) isAbleToPressCancel = true;
    }

    private IEnumerator AllowPagingAgain(bool right)
    {
        var elapsed = 0f;
        while (elapsed < timeToWaitForButtonPress)
        {
            elapsed += Engine!.Time.UnscaledDeltaTime;
            yield return null;
        }
        if (right) isAbleToPressRight = true;
        else isAbleToPressLeft = true;
    }

    private static bool CancelPressed(InputSystem input) =>
        input.GetAxisRaw("CancelGamepad") == 1f || input.GetAxisRaw("CancelKeyboard") == 1f;

    private void BackWithSound(Action back)
    {
        back();
        buttonClickSounds?.ClickBack();
    }

    /// <summary>Up to the absolute value of the starting height, then from the start again.</summary>
    private void MoveCredits(RectTransform credits)
    {
        var position = credits.AnchoredPosition;
        position.Y = position.Y < MathF.Abs(creditTextStartingPosY)
            ? position.Y + Engine!.Time.DeltaTime * CreditScrollingRate
            : creditTextStartingPosY;
        credits.AnchoredPosition = position;
    }

    public void ClickStart()
    {
        ClearSelection();
        ChangeTo(SettingsBackground, LevelSelectCanvasGroup);
        var label = SelectLevelLabel;
        if (label != null) label.Value = "1";
        Show(LevelSelect_PreviousLevelButton, false);
        // A level select left at the last level would otherwise come back with no way forward.
        Show(LevelSelect_NextLevelButton, true);
    }

    public void ClickOptions()
    {
        ClearSelection();
        ChangeTo(SettingsBackground, OptionsCanvasGroup);
    }

    public void ClickSoundSettings()
    {
        ClearSelection();
        ChangeTo(SettingsBackground, SoundSettingsCanvasGroup);
    }

    public void ClickCredits()
    {
        ClearSelection();
        ChangeTo(SettingsBackground, CreditsCanvasGroup);
        if (CreditsText != null)
        {
            var position = CreditsText.AnchoredPosition;
            position.Y = creditTextStartingPosY;
            CreditsText.AnchoredPosition = position;
        }
        isMovingCredits = true;
    }

    public void ClickBack_LevelSelect() => ChangeTo(LogoBackground, TitleCanvasGroup, MainCanvasGroup);

    public void ClickBack_Options()
    {
        ClearSelection();
        ChangeTo(LogoBackground, TitleCanvasGroup, MainCanvasGroup);
    }

    public void ClickBack_SoundSettings() => BackToOptions();

    public void ClickBack_Settings() => BackToOptions();

    public void ClickBack_InputSettings() => BackToOptions();

    public void ClickBack_Credits()
    {
        BackToOptions();
        isMovingCredits = false;
    }

    private void BackToOptions()
    {
        ClearSelection();
        ChangeTo(SettingsBackground, OptionsCanvasGroup);
    }

    public void ClickSelectLevel()
    {
        var label = SelectLevelLabel;
        var scene = LevelScenePrefix + label?.Value;
        GameManager.Instance.Reset();
        if (ScreenTranstionObject == null)
        {
            Engine!.Log.Info("Plese add a ScreenTranstion Object");
            Engine.LoadScene(scene);
            return;
        }
        ScreenTranstionObject.ChangeScene(scene);
    }

    public void ClickNextLevel()
    {
        var label = SelectLevelLabel;
        var n = ShownLevel(label);
        if (n > 0 && n < finalLevel)
        {
            n++;
            label!.Value = n.ToString();
        }
        if (n > 1) Show(LevelSelect_PreviousLevelButton, true);
        if (n == finalLevel)
        {
            Show(LevelSelect_NextLevelButton, false);
            LevelSelect_SelectLevelButton?.Select();
        }
    }

    public void ClickPreviousLevel()
    {
        var label = SelectLevelLabel;
        var n = ShownLevel(label);
        if (n > 1 && n <= finalLevel)
        {
            n--;
            label!.Value = n.ToString();
        }
        if (n < finalLevel) Show(LevelSelect_NextLevelButton, true);
        if (n == 1)
        {
            Show(LevelSelect_PreviousLevelButton, false);
            LevelSelect_SelectLevelButton?.Select();
        }
    }

    /// <summary>Only while the exit question is hidden; it takes the selection, for keys and pads.</summary>
    public void ClickExit()
    {
        if (ExitMenuGroup == null || ExitMenuGroup.Alpha != 0f) return;
        SetGroup(ExitMenuGroup, 1f, true);
        SetInteractable(MainCanvasGroup, false);
        SetInteractable(TitleCanvasGroup, false);
        var events = EventSystem;
        selectedBeforeExit = events?.Selected;
        events?.SetSelected(FirstControl(ExitMenuGroup));
    }

    /// <summary>Only while the exit question shows: hides it and gives the selection back.</summary>
    public void ClickExit_Incorrect()
    {
        if (ExitMenuGroup == null || ExitMenuGroup.Alpha != 1f) return;
        SetGroup(ExitMenuGroup, 0f, false);
        SetInteractable(MainCanvasGroup, true);
        SetInteractable(TitleCanvasGroup, true);
        EventSystem?.SetSelected(selectedBeforeExit);
    }

    public void ClickExit_Correct() => Engine!.Application.Quit();

    /// <summary>Fades the shown panels out, then <paramref name="newCanvas"/> in, and puts the selection on the new panel.</summary>
    public void changeMenu(List<CanvasGroup> newCanvas)
    {
        inTransition = true;
        StartRoutine(ChangeMenuRoutine(newCanvas));
    }

    private IEnumerator ChangeMenuRoutine(List<CanvasGroup> newCanvas)
    {
        var fading = activeCanvas;
        var t = TimeToChange;
        while (t > 0f)
        {
            t -= Engine!.Time.DeltaTime;
            var alpha = Fraction(t);
            foreach (var panel in fading)
            {
                panel.Alpha = alpha;
                if (alpha <= 0f) SetFlags(panel, false);
            }
            yield return null;
        }
        t = TimeToChange;
        while (t > 0f)
        {
            t -= Engine!.Time.DeltaTime;
            var alpha = 1f - Fraction(t);
            foreach (var panel in newCanvas)
            {
                panel.Alpha = alpha;
                if (alpha >= 1f) SetFlags(panel, true);
            }
            yield return null;
        }
        changedCanvasGroup = true;
        foreach (var panel in newCanvas) FocusPanel(panel);
        changedCanvasGroup = false;
        activeCanvas = newCanvas;
        inTransition = false;
    }

    /// <summary>A fade of zero seconds is over at once.</summary>
    private float Fraction(float t) => TimeToChange > 0f ? Math.Clamp(t / TimeToChange, 0f, 1f) : 0f;

    private IEnumerator changeBackGround(int n)
    {
        var fadingIn = Background(n);
        var fadingOut = Background(currentBackGround);
        if (fadingIn.Count == 0 || fadingOut.Count == 0) yield break;
        var t = 0f;
        while (t < TimeToChange)
        {
            t += Engine!.Time.DeltaTime;
            var alpha = TimeToChange > 0f ? Math.Clamp(t / TimeToChange, 0f, 1f) : 1f;
            foreach (var sprite in fadingOut) sprite.Color = sprite.Color.WithAlpha(1f - alpha);
            foreach (var sprite in fadingIn) sprite.Color = sprite.Color.WithAlpha(alpha);
            yield return null;
        }
        currentBackGround = n;
    }

    private List<SpriteRenderer> Background(int n)
    {
        var renderers = new List<SpriteRenderer>(2);
        if (n == LogoBackground)
        {
            AddBackground(renderers, LogoSprite, nameof(LogoSprite));
            AddBackground(renderers, MainMenuSprite, nameof(MainMenuSprite));
        }
        else if (n == SettingsBackground) AddBackground(renderers, SettingsSprite, nameof(SettingsSprite));
        return renderers;
    }

    private void AddBackground(List<SpriteRenderer> renderers, SpriteRenderer? renderer, string name)
    {
        if (renderer == null) Engine!.Log.Info($"please assign {name}");
        else renderers.Add(renderer);
    }

    private void ChangeTo(int background, params CanvasGroup?[] panels)
    {
        changeMenu(Panels(panels));
        if (currentBackGround != background) StartRoutine(changeBackGround(background));
    }

    private static List<CanvasGroup> Panels(params CanvasGroup?[] panels)
    {
        var list = new List<CanvasGroup>(panels.Length);
        foreach (var panel in panels)
            if (panel != null) list.Add(panel);
        return list;
    }

    /// <summary>
    /// The new panel's first control is where key and pad navigation starts: selected at once for
    /// keys and pads, taken by the first move for the mouse. The main, options and sound panels
    /// name theirs; the others start at their first interactable control.
    /// </summary>
    private void FocusPanel(CanvasGroup panel)
    {
        if (panel == TitleCanvasGroup) return;
        ClearSelection();
        var first = panel == MainCanvasGroup ? MainMenu_StartButton?.SceneObject
            : panel == OptionsCanvasGroup ? Options_SoundButton?.SceneObject
            : panel == SoundSettingsCanvasGroup ? SoundSettings_DoneButton?.SceneObject
            : panel == LevelSelectCanvasGroup ? LevelSelect_SelectLevelButton?.SceneObject
            : null;
        FocusFirst(first ?? FirstControl(panel));
    }

    private void FocusFirst(SceneObject? first)
    {
        var events = EventSystem;
        if (events == null || first == null) return;
        events.FirstSelected = first;
        if (!UsesMouse) events.SetSelected(first);
    }

    private static SceneObject? FirstControl(CanvasGroup panel) =>
        panel.SceneObject.GetComponentInChildren<Selectable>()?.SceneObject;

    private void ClearSelection() => EventSystem?.SetSelected(null);

    private EventSystem? EventSystem => SceneObject.Scene?.FindObjectOfType<EventSystem>();

    private static bool UsesMouse => MyInputManager.Instance._InputType == InputType.Mouse;

    private bool IsShown(CanvasGroup? panel) => panel != null && activeCanvas.Contains(panel);

    /// <summary>The select-level button's label, which holds the chosen level's number.</summary>
    private Text? SelectLevelLabel => LevelSelect_SelectLevelButton?.SceneObject.GetComponentInChildren<Text>();

    private static int ShownLevel(Text? label) => label != null && int.TryParse(label.Value, out var n) ? n : 0;

    /// <summary>Enabled and shown, or disabled and hidden.</summary>
    private static void Show(Button? button, bool shown)
    {
        if (button == null) return;
        button.Interactable = shown;
        button.SceneObject.SetActive(shown);
    }

    private static void SetGroup(CanvasGroup group, float alpha, bool open)
    {
        group.Alpha = alpha;
        SetFlags(group, open);
    }

    private static void SetFlags(CanvasGroup group, bool open)
    {
        group.Interactable = open;
        group.BlocksRaycasts = open;
    }

    private static void SetInteractable(CanvasGroup? group, bool interactable)
    {
        if (group != null) group.Interactable = interactable;
    }
}
