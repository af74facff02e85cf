using System.Globalization;
using System.Numerics;
using Kalvex.Game.Level;
using Kalvex.Game.Level.Hero;
using Kalvex.Game.Mechanisms;
using Kalvex.Game.Movement;
using Kalvex.Platform;
using Kalvex.Platform.Rendering;

namespace Kalvex.Game.Enemies;

/// <summary>
/// The decoy: robots chase it as they chase the hero. The hero picks it up, carries it on his
/// middle and puts it down again; on its own it falls and lands with its simple controller. A
/// decoy kill zone makes it vanish; a respawn brings it back, at its start when so authored.
/// </summary>
public sealed class EnemyLoveInterest : Component, IPlayerRespawnListener, IReveal_Hide, IGrabable, IDissolveEnd
{
    public bool DisableRespawn;
    private bool disabled;
    private bool isDead;
    public bool RespawnInStartPostion;
    public Checkpoint? RespawnCheckpoint;
    private Vector2 startPosition;
    private readonly List<Renderer> renderers = new();
    private CharacterController2D_Simple? controller;
    private Vector2 grabPosition;

    /// <summary>Made invisible by a kill zone, until a respawn.</summary>
    public bool IsDead => isDead;

    /// <summary>Hidden by a floor button: respawns pass it by.</summary>
    public bool IsDisabled => disabled;

    protected override void OnCreate()
    {
        SceneObject.GetComponentsInChildren(renderers);
        controller = GetComponentInChildren<CharacterController2D_Simple>();
        if (controller != null) controller.StuckInsideAnObject += Respawn;
        else Engine?.Log.Warning($"{Name}: EnemyLoveInterest needs a CharacterController2D_Simple");
        var p = Transform.Position;
        startPosition = new Vector2(p.X, p.Y);
        grabPosition = Vector2.Zero;
        isDead = false;
    }

    protected override void OnStart()
    {
        if (!DisableRespawn) AssignObjectToListener();
    }

    protected override void OnDestroyed()
    {
        if (controller != null) controller.StuckInsideAnObject -= Respawn;
    }

    public bool Grab(SceneObject parent)
    {
        Engine?.Log.Info("grab");
        SceneObject.SetParent(parent);
        Transform.LocalPosition = new Vector3(grabPosition, Transform.Position.Z);
        var local = Transform.LocalPosition;
        Engine?.Log.Info(string.Create(CultureInfo.InvariantCulture, $"({local.X:F2}, {local.Y:F2}, {local.Z:F2})"));
        if (controller != null) controller.controlledByParent = true;
        return true;
    }

    public bool Release(SceneObject? parent)
    {
        Engine?.Log.Info("release");
        SceneObject.SetParent(null);
        if (controller != null) controller.controlledByParent = false;
        return true;
    }

    /// <summary>Only invisible: it stays where it is and keeps falling and being carried.</summary>
    public void Died()
    {
        SetRenderersEnabled(false);
        isDead = true;
    }

    public void ReAnimate()
    {
        SetRenderersEnabled(true);
        isDead = false;
    }

    public bool AssignObjectToListener() => RespawnRegistration.AuthoredAndNext(this, RespawnCheckpoint, DisableRespawn);

    public void OnPlayerRespawnInThisCheckpoint(Checkpoint checkpoint, Player player) => Respawn();

    public void EndPlayerRespawnInThisCheckpoint(Checkpoint checkpoint, Player player) => AssignObjectToListener();

    private void Respawn()
    {
        if (disabled || DisableRespawn) return;
        if (isDead) ReAnimate();
        if (!RespawnInStartPostion) return;
        // Sent back to its start, a carried decoy is let go: still a child of the hero it would
        // hang in the air at its start's distance from him and follow him about.
        if (Transform.Parent != null) Release(null);
        Transform.Position = new Vector3(startPosition, Transform.Position.Z);
        controller?.ResetStandingOn();
    }

    public bool Hide() => Show(false);

    public bool Reveal() => Show(true);

    public bool Hide_Disulve() => StartDissolve(reveal: false);

    public bool Reveal_Disulve() => StartDissolve(reveal: true);

    public void DissolveEnded(bool revealed)
    {
        if (!revealed) SetRenderersEnabled(false);
        disabled = !revealed;
    }

    private bool Show(bool shown)
    {
        disabled = !shown;
        SetRenderersEnabled(shown);
        return true;
    }

    /// <summary>Starts a fade, which a fade the other way already under way does not stop.</summary>
    private bool StartDissolve(bool reveal)
    {
        if (Engine is { } engine) StartRoutine(Dissolve.Fade(engine, renderers, Dissolve.DefaultTime, reveal, this));
        return true;
    }

    private void SetRenderersEnabled(bool enabled)
    {
        for (var i = 0; i < renderers.Count; i++)
            renderers[i].Enabled = enabled;
    }
}
