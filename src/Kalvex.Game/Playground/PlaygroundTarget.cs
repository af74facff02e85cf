/*
 * Counts damage against a crate's health and switches the crate off and on again around each
 * break. TakeDamage leads every accepted hit either to a short flash or, once health is used up,
 * to a break that starts the timed return. Health alone decides whether the crate is broken, so
 * refilling it in ReturnLater is what lets hits count again.
 */
using System.Collections;
using Kalvex.Game.Level;
using Kalvex.Game.Projectiles;
using Kalvex.Platform;
using Kalvex.Platform.Audio;
using Kalvex.Platform.Physics;
using Kalvex.Platform.Rendering;

namespace Kalvex.Game.Playground;

/// <summary>
/// A crate to shoot at: each hit flashes it and costs it health; at zero it breaks, and after
/// <see cref="SecondsToReturn"/> it stands again with full health.
/// </summary>
public sealed class PlaygroundTarget : Component, ITakeDamage
{
    public int Health = 3;
    public float SecondsToReturn = 3;
    public AudioClip? HitSound;
    public AudioClip? BreakSound;
    public Color FlashColor = new(1f, 0.35f, 0.3f, 1f);

    private const float FlashSeconds = 0.12f;
    private int _health;
    private SpriteRenderer? _renderer;
    private Collider2D? _collider;
    private Routine? _flash;

    /// <summary>Hits taken since the playground opened.</summary>
    public int HitsTaken { get; private set; }

    /// <summary>
    /// Also true before OnStart has filled the health, so earlier hits are ignored.
    /// </summary>
    public bool IsBroken => _health <= 0;

    protected override void OnStart()
    {
        _health = Health;
        _renderer = GetComponent<SpriteRenderer>();
        _collider = GetComponent<Collider2D>();
    }

    public void TakeDamage(int damage, SceneObject instigator)
    {
        if (IsBroken) return;
        HitsTaken++;
        // May go below zero: 1 health less 3 damage gives -2, which still breaks the crate, and
        // the return sets full health whatever the overshoot.
        _health -= damage;
        if (IsBroken)
        {
            Play(BreakSound);
            SetStanding(false);
            StartRoutine(ReturnLater());
            return;
        }
        Play(HitSound);
        // An earlier flash left running would turn the crate white too soon: with hits at 0 and
        // 0.08 s, at 0.12 instead of 0.20.
        StopRoutine(_flash);
        _flash = StartRoutine(Flash());
    }

    private IEnumerator Flash()
    {
        if (_renderer == null) yield break;
        _renderer.Color = FlashColor;
        yield return new WaitForSeconds(FlashSeconds);
        _renderer.Color = Color.White;
    }

    private IEnumerator ReturnLater()
    {
        yield return new WaitForSeconds(SecondsToReturn);
        _health = Health;
        SetStanding(true);
    }

    private void SetStanding(bool standing)
    {
        if (_renderer != null)
        {
            _renderer.Enabled = standing;
            // Clears the tint when a break comes in the middle of a flash.
            _renderer.Color = Color.White;
        }
        if (_collider != null) _collider.Enabled = standing;
    }

    private static void Play(AudioClip? clip)
    {
        if (clip != null) LevelManager.Instance?.SFXAudioSource?.PlayOneShot(clip);
    }
}
