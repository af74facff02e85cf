using System.Collections;
using System.Numerics;
using Kalvex.Game.Level;
using Kalvex.Game.Level.Hero;
using Kalvex.Game.Projectiles;
using Kalvex.Platform;
using Kalvex.Platform.Physics;
using Kalvex.Platform.Rendering;
using static Kalvex.Game.Enemies.MediumEnemyAnimation;

namespace Kalvex.Game.Enemies;

// The stun and its power bar, death with its explosion, hiding, and the return to its post when the hero respawns.
public sealed partial class MediumEnemyAi
{
    private float timeToRespawnAfterGotHit;
    private bool isStoping;
    private bool isDead;
    private readonly List<Renderer> _renderers = new();

    public bool IsDead => isDead;

    /// <summary>A stun is under way.</summary>
    public bool IsStunned => isStoping;

    /// <summary>The stun clock: seconds of the stun that have passed.</summary>
    public float StunClock => timeToRespawnAfterGotHit;

    /// <summary>A hero's shot or a blast touching it stuns it; a hidden robot feels neither.</summary>
    protected override void OnTriggerEnter(Collider2D other)
    {
        if (_controller == null || _controller.Disable) return;
        if (SimpleProjectile.IsHerosShot(other)) Parallized();
        if (other.GetComponent<Explosion>() != null) Parallized();
    }

    private void Parallized()
    {
        if (!_controller!.Parallelized)
        {
            if (Animator != null && !Animator.GetTrigger(GotHitTrigger)) Animator.SetTrigger(GotHitTrigger);
            EnterSleepMode?.Invoke();
            if (!IsInState(WheelLayer, WheelIdle)) Request(WheelStopTrigger, WheelLayer);
            if (!IsInState(EyesLayer, EyesShutdown)) Request(EyesCloseTrigger, EyesLayer);
        }
        // A further hit starts the stun's time over.
        timeToRespawnAfterGotHit = 0;
        if (!isStoping) StartRoutine(stop());
    }

    private IEnumerator stop()
    {
        Request(PowerBarShowTrigger, PowerBarLayer);
        _controller!.Parallelized = true;
        isStoping = true;
        _direction = Vector2.Zero;
        _controller.SetHorizontalForce(0);
        HideCones();
        while (timeToRespawnAfterGotHit < TimeToRespawnAfterGotHit)
        {
            if (!LevelPause.IsOn)
            {
                if (PowerGuide != null)
                    PowerGuide.Size = new Vector2(powerGuideSize.X * Math.Clamp(timeToRespawnAfterGotHit / TimeToRespawnAfterGotHit, 0f, 1f), powerGuideSize.Y);
                timeToRespawnAfterGotHit += Engine!.Time.DeltaTime;
            }
            yield return null;
        }
        timeToRespawnAfterGotHit = TimeToRespawnAfterGotHit;
        if (RestartSound != null) sfxAudioSource?.PlayOneShot(RestartSound);
        ExitSleepMode?.Invoke();
        if (!IsInState(BodyLayer, GetUp)) Request(GetUpTrigger, BodyLayer);
        Request(PowerBarHideTrigger, PowerBarLayer);
        if (!IsInState(EyesLayer, EyesOpened)) Request(EyesOpenTrigger, EyesLayer);
        startMotion();
    }

    private void startMotion()
    {
        SetLook(FieldOfViewLeft, SearchMaterial);
        SetLook(FieldOfViewRight, SearchMaterial);
        RevealCones();
        if (_controller != null) _controller.Parallelized = false;
        isStoping = false;
    }

    /// <summary>Bound to an animation event once the fall is over: holds the lying pose.</summary>
    public void runStaysHitAnimation()
    {
        if (!IsInState(BodyLayer, StaysHit)) Animator?.Play(StaysHit, BodyLayer);
    }

    /// <summary>Called by its kill zone and when its body is stuck in the ground.</summary>
    public void Died()
    {
        if (isDead) return;
        isDead = true;
        EnemyDied?.Invoke();
        if (DeathExplosion == null) respawn();
        else StartRoutine(Explode(DeathExplosion));
    }

    private IEnumerator Explode(SceneObject explosion)
    {
        // Dying during a pause leaves it marked dead where it is.
        if (LevelPause.IsOn) yield break;
        Hide();
        var blast = SceneObject.Scene!.Spawn(explosion, Transform.Position, Transform.Rotation);
        Transform.Position = new Vector3(_startPosition, 0f);
        while (!blast.IsDestroyed) yield return null;
    }

    private void respawn()
    {
        if (IsInState(BodyLayer, StaysHit))
        {
            // The stun routine, its clock full, finishes at its next step.
            timeToRespawnAfterGotHit = TimeToRespawnAfterGotHit;
            ExitSleepMode?.Invoke();
            if (!IsInState(BodyLayer, GetUp)) Request(GetUpTrigger, BodyLayer);
        }
        isDead = false;
        DestroyProjectiles?.Invoke();
        _direction = Vector2.Zero;
        if (_controller != null)
        {
            _controller.SetVerticalForce(0);
            _controller.SetHorizontalForce(0);
            _controller.ResetStandingOn();
        }
        Transform.Position = new Vector3(_startPosition, 0f);
        Reveal();
        startMotion();
    }

    /// <summary>Switches its controller and drawing off, and hides its cones.</summary>
    public bool Hide()
    {
        if (_controller != null) _controller.Disable = true;
        SwitchRenderers(false);
        HideCones();
        return true;
    }

    /// <summary>A robot has no dissolve: it hides at once.</summary>
    public bool Hide_Disulve() => Hide();

    /// <summary>Switches its controller and drawing on; the cones stay as they are.</summary>
    public bool Reveal()
    {
        if (_controller != null) _controller.Disable = false;
        SwitchRenderers(true);
        return true;
    }

    public bool Reveal_Disulve() => Reveal();

    /// <summary>
    /// Every renderer of its tree but the cones', whose own fades switch theirs. The parts switched
    /// off at the moment count too: the power bar, off between stuns, would otherwise stay dark
    /// after a reveal.
    /// </summary>
    private void SwitchRenderers(bool on)
    {
        SceneObject.GetComponentsInChildren(_renderers, includeInactive: true);
        for (var i = 0; i < _renderers.Count; i++)
        {
            var renderer = _renderers[i];
            if (IsConeRenderer(renderer)) continue;
            renderer.Enabled = on;
        }
        _renderers.Clear();
    }

    private bool IsConeRenderer(Renderer renderer) =>
        renderer.SceneObject == FieldOfViewLeft?.SceneObject || renderer.SceneObject == FieldOfViewRight?.SceneObject;

    public void OnPlayerRespawnInThisCheckpoint(Checkpoint? checkpoint, Player? player)
    {
        if (!DisableRespawn) respawn();
    }

    public void EndPlayerRespawnInThisCheckpoint(Checkpoint? checkpoint, Player? player) => AssignObjectToListener();

    public bool AssignObjectToListener() => RespawnRegistration.AuthoredAndNext(this, RespawnCheckpoint, DisableRespawn);
}
