using System.Collections;
using System.Numerics;
using Kalvex.Platform;
using Kalvex.Platform.Animation;
using Kalvex.Platform.UI;

namespace Kalvex.Game.Level;

/// <summary>
/// The head-up display: the points as a six-digit counter, the battery bar that shrinks and turns
/// from green to red as the hero's health runs down (with an alarm when it is low), and after a
/// death the points lost since the checkpoint, falling away under the counter.
/// </summary>
/// <remarks>
/// Everything it drives is screen UI, so it keeps its corner at any window size. The battery bar is
/// an image whose width is its rect transform's size (anchor it at one point, pivot on its left, so
/// it shrinks towards the left).
/// </remarks>
public sealed class GameHud : Component
{
    private const float LostPointsSeconds = 1.5f;

    /// <summary>How fast the lost-points label sinks, in its canvas's units per second.</summary>
    private const float LostPointsFallSpeed = 5f;

    private const string IdleState = "BaseLayer.Battery_Idle";
    private const string AlertState = "BaseLayer.Battery_Alert";

    public Text? ScoreText;
    public Text? LostScoreText;
    public Image? PowerGuide;
    public Animator? BattaryAnimator;
    private float powerGuideSpriteWidth;
    public Hero.Player? _Player;
    private bool showLostPoints;
    private int lostPoints;
    private Color fullPowerColor;
    private readonly float playerHealthDangerValue = 0.3f;
    private bool battaryAlert;

    private readonly CounterText _counter = new();
    private RectTransform? _powerGuidePlace;

    protected override void OnCreate()
    {
        showLostPoints = false;
        lostPoints = 0;
        var log = Engine?.Log;
        if (ScoreText == null) log?.Info("Please set the ScoreText");
        if (LostScoreText == null) log?.Info("Please set the LostScoreText");
        if (PowerGuide == null) log?.Info("Please set the PowerGuide");
        else
        {
            _powerGuidePlace = PowerGuide.GetComponent<RectTransform>();
            if (_powerGuidePlace == null) log?.Info("Please give the PowerGuide a RectTransform");
            else powerGuideSpriteWidth = _powerGuidePlace.SizeDelta.X;
        }
        if (_Player == null) log?.Info("Please set the_Player");
        fullPowerColor = new Color(110 / 255f, 247 / 255f, 117 / 255f, 1f);
        battaryAlert = false;
    }

    protected override void OnUpdate()
    {
        if (ScoreText != null) ScoreText.Value = _counter.For(GameManager.Instance.Points);
        if (PowerGuide != null && _Player != null) UpdateBattery(PowerGuide, _Player);
    }

    private void UpdateBattery(Image bar, Hero.Player hero)
    {
        var fraction = hero.Health / hero.MaxHealth;
        if (BattaryAnimator != null)
        {
            if (BattaryAnimator.IsInState(0, IdleState))
            {
                if (fraction <= playerHealthDangerValue && !BattaryAnimator.IsInState(0, AlertState) && !battaryAlert)
                {
                    BattaryAnimator.SetTrigger("Alert");
                    battaryAlert = true;
                }
            }
            else if (BattaryAnimator.IsInState(0, AlertState))
            {
                if (fraction >= playerHealthDangerValue && !BattaryAnimator.IsInState(0, IdleState) && battaryAlert)
                {
                    BattaryAnimator.SetTrigger("Restore");
                    battaryAlert = false;
                }
            }
        }
        var shown = Math.Clamp(fraction, 0f, 1f);
        if (_powerGuidePlace != null) _powerGuidePlace.SizeDelta = new Vector2(powerGuideSpriteWidth * shown, _powerGuidePlace.SizeDelta.Y);
        bar.Color = Color.Lerp(new Color(1, 0, 0, 1), fullPowerColor, shown);
    }

    /// <summary>Shows the points lost at a death for a moment; ignored while one is showing.</summary>
    public void ShowLostPoints(int points)
    {
        if (points <= 0 || showLostPoints) return;
        lostPoints = points;
        showLostPoints = true;
        if (LostScoreText != null) StartRoutine(ShowLostPointsCo(LostScoreText, LostPointsSeconds));
    }

    private IEnumerator ShowLostPointsCo(Text label, float time)
    {
        label.Enabled = true;
        label.Value = "-" + lostPoints;
        var place = label.GetComponent<RectTransform>();
        while (time > 0)
        {
            if (!LevelPause.IsOn)
            {
                var deltaTime = Engine!.Time.DeltaTime;
                time -= deltaTime;
                if (place != null) place.AnchoredPosition -= new Vector2(0, LostPointsFallSpeed * deltaTime);
                else label.Transform.Position -= new Vector3(0, LostPointsFallSpeed * deltaTime, 0);
            }
            yield return null;
        }
        showLostPoints = false;
        label.Enabled = false;
        label.Value = "";
    }
}
