using System.Collections;
using Kalvex.Game.Menus;
using Kalvex.Platform;
using Kalvex.Platform.Animation;
using Kalvex.Platform.Audio;
using Kalvex.Platform.UI;

namespace Kalvex.Game.Level;

/// <summary>
/// The level's context, one per level scene: reached through <see cref="Instance"/>, it owns the
/// cooperative pause with its menu, the shared one-shot sound source and timed messages, the
/// ordered checkpoints with their respawn listeners, and the flow of a level: the hero's death and
/// respawn with the points rollback, and the move to the next level.
/// </summary>
public sealed partial class LevelManager : Component
{
    public CanvasGroup? PauseCanvasGroup;
    public Canvas? TouchCanvas;
    public Button? ReturnButton;
    public Text? MessagesText;
    public SceneTranstion? ScreenTranstionObject;
    public GameHud? myGameHud;
    private List<Checkpoint>? _checkpoints;
    private int _currentCheckpointIndex;
    private int _savedPoints;
    public AudioSource? LevelMusic;
    public AudioSource? SFXAudioSource;
    private bool playerIsKilled;
    private bool isPausing;

    private Routine? _messageRoutine;
    private bool _windowWasAway;
    private readonly List<Animator> _animators = new();

    /// <summary>The level manager of the current level.</summary>
    public static LevelManager? Instance { get; private set; }

    public bool IsPausing => isPausing;

    /// <summary>The hero, found on start.</summary>
    public Hero.Player? Player { get; private set; }

    /// <summary>The camera, found on start.</summary>
    public CameraController? Camera { get; private set; }

    protected override void OnCreate()
    {
        _savedPoints = GameManager.Instance.Points;
        Instance = this;
        CollectCheckpoints();
        playerIsKilled = false;
        if (PauseCanvasGroup == null) Engine?.Log.Info("please assign the LevelManager PauseCanvasGroup");
        SetPauseMenuVisible(false);
        // A level that starts behind another window (or under Xvfb, which gives no focus) plays on
        // until the window first loses the focus or is minimised.
        _windowWasAway = WindowIsAway();
    }

    protected override void OnStart()
    {
        // A scene without a hero (the playground) has nobody to spawn.
        Player = SceneObject.Scene?.FindObjectOfType<Hero.Player>();
        Camera = SceneObject.Scene?.FindObjectOfType<CameraController>();
        if (Player != null) CurrentCheckPoint?.SpawnPlayer(Player);
    }

    protected override void OnDestroyed()
    {
        // A scene without a level must not see the old level's pause.
        if (Instance == this) Instance = null;
    }

    /// <summary>Lets a test start without the level of an engine it no longer runs.</summary>
    internal static void DropInstance() => Instance = null;

    protected override void OnUpdate()
    {
        PauseWhenTheWindowGoesAway();
        var input = Engine!.Input;
        if (input.GetAxisRaw("EscapeGamepad") != 1 && input.GetAxisRaw("EscapeKeyboard") != 1) return;
        input.ResetInputAxes();
        if (!isPausing) pause();
    }

    /// <summary>
    /// The battery must not drain behind the player's back: the window losing the focus or being
    /// minimised pauses, as Escape does. Only that change pauses, and the focus coming back does not
    /// resume, so the player finds the pause menu on return.
    /// </summary>
    private void PauseWhenTheWindowGoesAway()
    {
        var away = WindowIsAway();
        if (away && !_windowWasAway && !isPausing) pause();
        _windowWasAway = away;
    }

    private bool WindowIsAway() => Engine != null && (!Engine.Screen.IsFocused || Engine.Screen.IsMinimized);

    /// <summary>Pauses; when already paused, resumes instead.</summary>
    public void pause()
    {
        if (isPausing)
        {
            ReturnToGame();
            return;
        }
        SetPauseMenuVisible(true);
        ReturnButton?.Select();
        isPausing = true;
        if (TouchCanvas != null) TouchCanvas.Enabled = false;
        SetAnimatorsEnabled(false);
    }

    public void ReturnToGame()
    {
        SetPauseMenuVisible(false);
        isPausing = false;
        if (TouchCanvas != null) TouchCanvas.Enabled = true;
        SetAnimatorsEnabled(true);
    }

    /// <summary>Shows <paramref name="message"/> for <paramref name="messageTime"/> seconds of unpaused play.</summary>
    public void ShowMessages(string message, float messageTime)
    {
        if (MessagesText == null)
        {
            Engine?.Log.Info("need to set the MessagesText");
            return;
        }
        StopRoutine(_messageRoutine);
        _messageRoutine = StartRoutine(ShowMessagesCo(MessagesText, message, messageTime));
    }

    private IEnumerator ShowMessagesCo(Text label, string message, float messageTime)
    {
        var remaining = messageTime;
        label.Value = message;
        label.Enabled = true;
        while (remaining > 0)
        {
            if (!isPausing) remaining -= Engine!.Time.DeltaTime;
            yield return null;
        }
        label.Value = "";
        label.Enabled = false;
    }

    private void SetPauseMenuVisible(bool visible)
    {
        if (PauseCanvasGroup == null) return;
        PauseCanvasGroup.Alpha = visible ? 1 : 0;
        PauseCanvasGroup.Interactable = visible;
        PauseCanvasGroup.BlocksRaycasts = visible;
    }

    private void SetAnimatorsEnabled(bool enabled)
    {
        _animators.Clear();
        SceneObject.Scene?.FindObjectsOfType(_animators);
        foreach (var animator in _animators) animator.Enabled = enabled;
    }
}
