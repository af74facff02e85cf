using Kalvex.Platform;
using Kalvex.Platform.Physics;
using Kalvex.Platform.Rendering;

namespace Kalvex.Game.Mechanisms;

/// <summary>
/// Makes an object switchable by a button reaction: its renderers and 2D colliders, and those of
/// its descendants that are active on creation, are switched off and on together. A hide dissolve
/// keeps the colliders on until the object has faded out; a reveal dissolve turns them on once it
/// is fully shown.
/// </summary>
public sealed class Hideable : Component, IReveal_Hide, IDissolveEnd
{
    private readonly List<Renderer> renderers = new();
    private readonly List<Collider2D> colliders = new();

    /// <summary>Seconds a dissolve lasts; 0 or less means the default.</summary>
    public float Hide_Reveal_Time;

    protected override void OnCreate()
    {
        SceneObject.GetComponentsInChildren(renderers);
        SceneObject.GetComponentsInChildren(colliders);
    }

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
        StartRoutine(Dissolve.Fade(Engine!, renderers, Dissolve.Duration(Hide_Reveal_Time), reveal: false, this));
        return true;
    }

    public bool Reveal_Disulve()
    {
        StartRoutine(Dissolve.Fade(Engine!, renderers, Dissolve.Duration(Hide_Reveal_Time), reveal: true, this));
        return true;
    }

    public void DissolveEnded(bool revealed)
    {
        if (revealed) SwitchColliders(true);
        else Switch(false);
    }

    private void Switch(bool on)
    {
        for (var i = 0; i < renderers.Count; i++) renderers[i].Enabled = on;
        SwitchColliders(on);
    }

    private void SwitchColliders(bool on)
    {
        for (var i = 0; i < colliders.Count; i++) colliders[i].Enabled = on;
    }
}
