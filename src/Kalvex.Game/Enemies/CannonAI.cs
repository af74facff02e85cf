using System.Collections;
using Kalvex.Game.Level;
using Kalvex.Game.Projectiles;
using Kalvex.Platform;
using Kalvex.Platform.Animation;
using Kalvex.Platform.Physics;
using Kalvex.Platform.Rendering;

namespace Kalvex.Game.Enemies;

/// <summary>
/// A stationary cannon whose spawner child does the firing. A shot of the hero knocks it out: the
/// spawner stops, the power bar refills from red to green, the cannon plays its recovery and fires
/// again once its animator is back in "CannonSimple_Idle". Each further hit while it is out starts
/// the refill over.
/// </summary>
public sealed class CannonAI : Component
{
    public const string GotHitTrigger = "GotHit";
    public const string RecoverTrigger = "Recover";
    public const string IdleState = "CannonSimple_Idle";

    private PathedProjectileSpawner? spawner;
    private Animator? _animator;

    /// <summary>The power bar; its left edge is its pivot, so it grows to the right. May be empty.</summary>
    public SpriteRenderer? PowerGuide;

    /// <summary>Seconds a hit keeps the cannon out.</summary>
    public float TimeToWakeUp = 1.5f;

    /// <summary>Handed to the spawner: seconds from the "Fire" animation to the shot.</summary>
    public float TimeToWaitUntillFire;

    private float timeToWakeUp;
    private readonly Color fullPowerColor = new(150 / 255f, 251 / 255f, 143 / 255f);
    private bool gotHit;

    /// <summary>Knocked out: from a hit until the cannon is idle again.</summary>
    public bool IsKnockedOut => gotHit;

    protected override void OnCreate()
    {
        spawner = GetComponentInChildren<PathedProjectileSpawner>();
        if (spawner != null) spawner.TimeToWaitUntillFire = TimeToWaitUntillFire;
        _animator = GetComponentInChildren<Animator>();
        // Without one the recovery cannot wait for the idle state, so it ends with the refill.
        if (_animator == null) Engine?.Log.Info($"{Name} needs an Animator");
        gotHit = false;
    }

    protected override void OnTriggerEnter(Collider2D other)
    {
        if (!SimpleProjectile.IsHerosShot(other)) return;
        _animator?.SetTrigger(GotHitTrigger);
        if (gotHit)
        {
            // Out again: a recovery asked for and not yet begun waits for the next refill's end.
            _animator?.ResetTrigger(RecoverTrigger);
            timeToWakeUp = TimeToWakeUp;
            return;
        }
        StopAllRoutines();
        spawner?.DisableSpawner();
        gotHit = true;
        StartRoutine(Recover());
    }

    private IEnumerator Recover()
    {
        timeToWakeUp = TimeToWakeUp;
        // A hit during the wait for the idle state starts the refill over, so the cannon never
        // waits for an idle that its animator left again.
        while (timeToWakeUp > 0)
        {
            while (timeToWakeUp > 0)
            {
                if (!LevelPause.IsOn)
                {
                    timeToWakeUp -= Engine!.Time.DeltaTime;
                    ShowPower(timeToWakeUp / TimeToWakeUp);
                }
                yield return null;
            }
            _animator?.SetTrigger(RecoverTrigger);
            while (timeToWakeUp <= 0 && _animator != null && !_animator.IsInState(0, IdleState)) yield return null;
        }
        spawner?.EnableSpawner();
        gotHit = false;
    }

    /// <summary>Empty and red at the hit (t = 1), full and pale green at the end (t = 0).</summary>
    private void ShowPower(float t)
    {
        if (PowerGuide == null) return;
        var bar = PowerGuide.Transform;
        bar.LocalScale = bar.LocalScale with { X = Math.Clamp(1f - t, 0f, 1f) };
        PowerGuide.Color = Color.Lerp(fullPowerColor, Color.Red, t);
    }
}
