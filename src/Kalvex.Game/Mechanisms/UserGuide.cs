using System.Collections;
using Kalvex.Game.Input;
using Kalvex.Platform;
using Kalvex.Platform.UI;

namespace Kalvex.Game.Mechanisms;

/// <summary>
/// A row of hints that teaches the controls inside a level. It fades in a while after it starts
/// (or when <see cref="CodeTrigger"/> is called); a hint whose action the player performs lights
/// up, waits and fades away. Each hint is a canvas group below the guide with a label, a key
/// picture, a pad picture, a <see cref="UserTrigger"/> and a <see cref="UserGuide_SetButtons"/>.
/// The row's layout and the choice of picture come from <see cref="NavigateUI"/>; the hints'
/// active flags are the guide's own, and the mouse counts as the keyboard, since a level is
/// played with keys, a pad or the touch buttons.
/// </summary>
public sealed class UserGuide : NavigateUI
{
    public enum ActivatedBy
    {
        Time = 0,
        ExternalCode = 1,
    }

    public ActivatedBy _ActivatedBy;
    public float TimeToActivate = 1f;
    public float StartToFadeTime;
    public float FadingTime = 1f;
    public Color HighLightColor = new(1f, 235f / 255f, 4f / 255f, 1f);

    private Color normalColor;
    private readonly List<UserTrigger> allActivtedTriggers = new();
    private bool isActive;
    private bool activatedExternaly;

    /// <summary>Every hint, in hierarchy order: the canvas groups the base layout found.</summary>
    private IReadOnlyList<CanvasGroup> allCanvasGroup => Hints;

    /// <summary>Fully shown and reacting to the player.</summary>
    public bool IsActive => isActive;

    protected override void OnStart()
    {
        StartHints(GuideInput);
        allActivtedTriggers.Clear();
        isActive = false;
        activatedExternaly = false;
        for (var i = 0; i < allCanvasGroup.Count; i++)
        {
            var trigger = allCanvasGroup[i].GetComponent<UserTrigger>();
            if (trigger != null) trigger.OnTrigger += React;
            else Engine?.Log.Info($"guide hint '{allCanvasGroup[i].Name}' has no UserTrigger");
        }
        HideAll();
        if (_ActivatedBy == ActivatedBy.Time) StartRoutine(ActivateAfterTime());
        if (allCanvasGroup.Count > 0 && OperationText(allCanvasGroup[0]) is { } first) normalColor = first.Color;
    }

    protected override void OnUpdate()
    {
        // A level has no menu event system to follow the device, so the guide does.
        MyInputManager.Instance.FollowDeviceInUse();
        UpdateHints(GuideInput, switchHints: false);
    }

    private static InputType GuideInput =>
        MyInputManager.Instance._InputType == InputType.Gamepad ? InputType.Gamepad : InputType.Keyboard;

    /// <summary>Shows the row, once, when the guide waits for the scene to ask.</summary>
    public void CodeTrigger()
    {
        if (_ActivatedBy != ActivatedBy.ExternalCode || activatedExternaly) return;
        activatedExternaly = true;
        StartRoutine(FadeIn());
    }

    /// <summary>Hides a guide that waits for the scene again, every hint back in its normal colour.</summary>
    public void Reset()
    {
        if (_ActivatedBy != ActivatedBy.ExternalCode) return;
        StopAllRoutines();
        HideAll();
        isActive = false;
        activatedExternaly = false;
        allActivtedTriggers.Clear();
        for (var i = 0; i < allCanvasGroup.Count; i++)
            if (OperationText(allCanvasGroup[i]) is { } text) text.Color = normalColor;
    }

    private void HideAll()
    {
        for (var i = 0; i < allCanvasGroup.Count; i++)
        {
            allCanvasGroup[i].Alpha = 0f;
            allCanvasGroup[i].SceneObject.SetActive(false);
        }
    }

    private IEnumerator ActivateAfterTime()
    {
        var elapsed = 0f;
        while (true)
        {
            elapsed += Engine!.Time.DeltaTime;
            if (elapsed >= TimeToActivate) break;
            yield return null;
        }
        StartRoutine(FadeIn());
    }

    private IEnumerator FadeIn()
    {
        for (var i = 0; i < allCanvasGroup.Count; i++)
        {
            allCanvasGroup[i].Alpha = 0f;
            allCanvasGroup[i].SceneObject.SetActive(true);
        }
        var elapsed = 0f;
        while (elapsed < FadingTime)
        {
            elapsed += Engine!.Time.DeltaTime;
            var alpha = Math.Clamp(elapsed / FadingTime, 0f, 1f);
            for (var i = 0; i < allCanvasGroup.Count; i++) allCanvasGroup[i].Alpha = alpha;
            yield return null;
        }
        isActive = true;
    }

    private void React(UserTrigger trigger)
    {
        if (!isActive || allActivtedTriggers.Contains(trigger)) return;
        allActivtedTriggers.Add(trigger);
        var group = trigger.GetComponent<CanvasGroup>();
        if (group == null) return;
        if (OperationText(group) is { } text) text.Color = HighLightColor;
        StartRoutine(fadeCanvasGroup(group));
    }

    private IEnumerator fadeCanvasGroup(CanvasGroup group)
    {
        var elapsed = 0f;
        while (elapsed < StartToFadeTime)
        {
            elapsed += Engine!.Time.DeltaTime;
            yield return null;
        }
        elapsed = 0f;
        while (elapsed < FadingTime)
        {
            elapsed += Engine!.Time.DeltaTime;
            group.Alpha = 1f - Math.Clamp(elapsed / FadingTime, 0f, 1f);
            yield return null;
        }
        group.SceneObject.SetActive(false);
    }

    /// <summary>The hint's first text label, as the base layout found it on start.</summary>
    private Text? OperationText(CanvasGroup hint) => myCanvasGroups.TryGetValue(hint, out var values) ? values.OperationText : null;
}
