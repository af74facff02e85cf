using Kalvex.Platform;
using Kalvex.Platform.UI;

namespace Kalvex.Game.Presentation;

/// <summary>
/// Shows the frames counted in each half second of real time on its object's text label, so it
/// keeps counting while the game is paused or slowed.
/// </summary>
public sealed class FpsCheck : Component
{
    private const float fpsMeasurePeriod = 0.5f;
    private const string display = "{0} FPS";
    private int m_FpsAccumulator;
    private float m_FpsNextPeriod;
    private int m_CurrentFps;
    private Text? m_Text;

    // Each reading's text is made once, so the counter costs no garbage once the rate settles.
    private static readonly string?[] Shown = new string?[1000];

    protected override void OnStart()
    {
        m_FpsNextPeriod = (float)Engine!.Time.RealTimeSinceStartup + fpsMeasurePeriod;
        m_Text = GetComponent<Text>();
        if (m_Text == null) Engine.Log.Info($"{Name}: FpsCheck needs a Text on the same object");
    }

    protected override void OnUpdate()
    {
        m_FpsAccumulator++;
        if (Engine!.Time.RealTimeSinceStartup <= m_FpsNextPeriod) return;
        m_CurrentFps = (int)(m_FpsAccumulator / fpsMeasurePeriod);
        m_FpsAccumulator = 0;
        m_FpsNextPeriod += fpsMeasurePeriod;
        if (m_Text != null) m_Text.Value = TextFor(m_CurrentFps);
    }

    private static string TextFor(int fps)
    {
        if (fps < 0 || fps >= Shown.Length) return string.Format(display, fps);
        return Shown[fps] ??= string.Format(display, fps);
    }
}
