using Kalvex.Platform;
using Kalvex.Platform.Physics;
using Kalvex.Platform.Rendering;

namespace Kalvex.Game.Mechanisms;

/// <summary>
/// A launcher a floor button can hide and reveal: the solid jump pad and the launching area. Hidden,
/// it launches nothing and is neither drawn nor touched. A hide dissolve leaves it launching until
/// the fade is over; a reveal dissolve shows it at once but makes it launch only at its end.
/// </summary>
public abstract class SwitchablePad : Component, IReveal_Hide, IDissolveEnd
{
    /// <summary>The one renderer that shows and fades; empty when the pad has none.</summary>
    protected readonly List<Renderer> renderer = new(1);

    protected Collider2D? collider;
    protected bool disabled;

    /// <summary>A disabled pad launches nothing.</summary>
    public bool Disabled
    {
        get => disabled;
        set => disabled = value;
    }

    protected abstract float DissolveSeconds { get; }

    public bool Hide()
    {
        Switch(false);
        return true;
    }

    public bool Reveal()
    {
        Switch(true);
        return true;
    }

    public bool Hide_Disulve()
    {
        StartRoutine(Dissolve.Fade(Engine!, renderer, DissolveSeconds, reveal: false, this));
        return true;
    }

    public bool Reveal_Disulve()
    {
        StopAllRoutines();
        SwitchRenderer(true);
        StartRoutine(Dissolve.Fade(Engine!, renderer, DissolveSeconds, reveal: true, this, enableWhileRevealing: false));
        return true;
    }

    public void DissolveEnded(bool revealed)
    {
        if (!revealed)
        {
            Switch(false);
            return;
        }
        disabled = false;
        if (collider != null) collider.Enabled = true;
    }

    private void Switch(bool on)
    {
        disabled = !on;
        SwitchRenderer(on);
        if (collider != null) collider.Enabled = on;
    }

    private void SwitchRenderer(bool on)
    {
        if (renderer.Count > 0) renderer[0].Enabled = on;
    }
}
