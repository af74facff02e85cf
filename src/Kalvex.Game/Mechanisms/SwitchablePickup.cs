using Kalvex.Game.Level;
using Kalvex.Game.Level.Hero;
using Kalvex.Platform;
using Kalvex.Platform.Animation;
using Kalvex.Platform.Physics;
using Kalvex.Platform.Rendering;

namespace Kalvex.Game.Mechanisms;

/// <summary>
/// A pickup the hero takes once per life that floor buttons can hide and reveal: the star and the
/// shield. Collected, it keeps its collider and look and plays "Collect"; the flag blocks a second
/// take until a respawn at the checkpoint it registered with clears it (and plays "Reset"). Hidden,
/// it ignores the hero whether collected or not; only a reveal clears that.
/// </summary>
public abstract class SwitchablePickup : Component, IPlayerRespawnListener, IReveal_Hide, IDissolveEnd
{
    public const string CollectTrigger = "Collect";
    public const string ResetTrigger = "Reset";

    public SceneObject? Effect;
    public bool DisableRespawn;
    /// <summary>On a respawn the pickup is collectable again but keeps its collected look.</summary>
    public bool DisableRespawnRenderer;
    /// <summary>The text that rises where the pickup was taken.</summary>
    public WorldText? FloatingTextV2;

    private bool _isCollected;
    private bool disabled;

    public bool IsCollected => _isCollected;

    /// <summary>Hidden by a floor button: the hero passes through it.</summary>
    public bool IsDisabled => disabled;

    /// <summary>What hide and reveal switch and fade.</summary>
    protected abstract IReadOnlyList<Renderer> Targets { get; }

    protected abstract Animator? PickupAnimator { get; }

    /// <summary>Whether a reveal dissolve first stops a hide dissolve under way.</summary>
    protected virtual bool StopsRoutinesBeforeReveal => false;

    /// <summary>The reward and its show, in the pickup's own order; it calls <see cref="MarkCollected"/>.</summary>
    protected abstract void Collect(Player player);

    protected override void OnTriggerEnter(Collider2D other)
    {
        if (disabled || _isCollected) return;
        var player = other.GetComponent<Player>();
        if (player != null) Collect(player);
    }

    /// <summary>Sets the flag that blocks a second take and plays the collection.</summary>
    protected void MarkCollected()
    {
        _isCollected = true;
        PickupAnimator?.SetTrigger(CollectTrigger);
    }

    protected void SpawnEffect()
    {
        if (Effect != null) SceneObject.Scene?.Spawn(Effect, Transform.Position, Transform.Rotation);
    }

    protected void ShowFloatingText(string text) =>
        Presentation.FloatingTextV2.Show(FloatingTextV2, SceneObject.Scene, Transform.Position, Transform.Rotation, text);

    public bool AssignObjectToListener() => RespawnRegistration.Current(this, DisableRespawn);

    public void OnPlayerRespawnInThisCheckpoint(Checkpoint checkpoint, Player player)
    {
        if (DisableRespawn) return;
        _isCollected = false;
        if (!DisableRespawnRenderer) PickupAnimator?.SetTrigger(ResetTrigger);
    }

    public void EndPlayerRespawnInThisCheckpoint(Checkpoint checkpoint, Player player) { }

    public bool Hide()
    {
        disabled = true;
        SetTargetsEnabled(false);
        return true;
    }

    public bool Reveal()
    {
        disabled = false;
        SetTargetsEnabled(true);
        return true;
    }

    public bool Hide_Disulve()
    {
        StartDissolve(reveal: false);
        return true;
    }

    public bool Reveal_Disulve()
    {
        if (StopsRoutinesBeforeReveal) StopAllRoutines();
        // Visible from the start, even in a pause; it takes the hero only once fully there.
        SetTargetsEnabled(true);
        StartDissolve(reveal: true);
        return true;
    }

    public void DissolveEnded(bool revealed)
    {
        if (revealed)
        {
            disabled = false;
            return;
        }
        SetTargetsEnabled(false);
        disabled = true;
    }

    private void StartDissolve(bool reveal)
    {
        if (Engine is not { } engine) return;
        // A reveal turns the targets on once, as it starts; a hide running beside it may turn them off.
        StartRoutine(Dissolve.Fade(engine, Targets, Dissolve.DefaultTime, reveal, this, enableWhileRevealing: false));
    }

    private void SetTargetsEnabled(bool enabled)
    {
        var targets = Targets;
        for (var i = 0; i < targets.Count; i++)
            targets[i].Enabled = enabled;
    }
}
