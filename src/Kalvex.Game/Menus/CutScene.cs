using System.Collections;
using Kalvex.Platform;
using Kalvex.Platform.UI;

namespace Kalvex.Game.Menus;

/// <summary>
/// What the intro, the repair and the ending share: an authored animation plays; any key, mouse
/// button or touch shows the skip button for <see cref="VisibleTimeForSkipButton"/> seconds; the
/// skip, or the event at the animation's end, changes to <see cref="TargetScene"/> through the cover.
/// </summary>
public abstract class CutScene : Component
{
    public SceneTranstion? _SceneTranstion;

    // The three parts of the skip button, shown and hidden together.
    public Image? SkipButtonImage;
    public Button? SkipButton;
    public Text? SkipButtonText;

    /// <summary>Seconds the skip button stays after the press that showed it; later presses do not extend it.</summary>
    public float VisibleTimeForSkipButton;

    private bool pressedSkip;
    private bool skipButtonVisible;
    private readonly TouchStarts _touches = new();

    /// <summary>The scene the cut-scene leads to.</summary>
    protected abstract string TargetScene { get; }

    /// <summary>Whether the skip button shows now.</summary>
    public bool SkipButtonVisible => skipButtonVisible;

    protected override void OnStart()
    {
        if (_SceneTranstion == null) Engine?.Log.Info($"{Name} please set the _SceneTranstion");
        if (SkipButton == null) Engine?.Log.Info($"{Name} please set the SkipButton");
    }

    protected override void OnUpdate()
    {
        var input = Engine!.Input;
        var touched = _touches.AnyBegan(input.Touches);
        if (!pressedSkip && (input.AnyKeyDown || touched) && !skipButtonVisible) EnableSkipButton();
    }

    /// <summary>Bound to the skip button; works once.</summary>
    public void PressSkipButton()
    {
        if (pressedSkip) return;
        pressedSkip = true;
        DisableSkipButton();
        ChangeToTarget();
    }

    /// <summary>For the event at the end of the animation: a change a skip already started only re-triggers the cover's banner.</summary>
    protected void ChangeToTarget() => _SceneTranstion?.ChangeScene(TargetScene);

    private void EnableSkipButton()
    {
        skipButtonVisible = true;
        ShowSkipButton(true);
        StopAllRoutines();
        StartRoutine(CountDownForSkipButtonVisiblty());
    }

    private void DisableSkipButton()
    {
        skipButtonVisible = false;
        ShowSkipButton(false);
    }

    private void ShowSkipButton(bool shown)
    {
        if (SkipButtonImage != null) SkipButtonImage.Enabled = shown;
        if (SkipButton != null) SkipButton.Enabled = shown;
        if (SkipButtonText != null) SkipButtonText.Enabled = shown;
    }

    private IEnumerator CountDownForSkipButtonVisiblty()
    {
        var elapsed = 0f;
        while (elapsed < VisibleTimeForSkipButton)
        {
            elapsed += Engine!.Time.DeltaTime;
            yield return null;
        }
        DisableSkipButton();
    }
}
