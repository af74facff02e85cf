/*
 * Keeps the hero's hit points and carries them through damage, death, respawn and the end of the
 * level. OnCreate caches the controller and the box collider, and later methods test both for null
 * because either may be absent. Damage that empties the health only asks the level manager for the
 * kill. Kill turns collisions off and marks him dead, and RespawnAt reverses that at a spawn point
 * with full health.
 */
using System.Collections;
using System.Numerics;
using Kalvex.Game.Movement;
using Kalvex.Game.Projectiles;
using Kalvex.Platform;
using Kalvex.Platform.Physics;

namespace Kalvex.Game.Level.Player;

/// <summary>
/// The hero's health, shields, death and respawn, as far as the level flow needs them. Movement,
/// shooting, grabbing and animation are not part of this one.
/// </summary>
public sealed class Player : Component, ITakeDamage
{
    public int MaxHealth = 100;
    public float InvensablityTime;

    private bool _isFacingRight;
    private int _immuneLevel;
    private bool _invensable;
    private float health;
    private BoxCollider2D? _boxCollider;

    public bool IsDead { get; private set; }
    public float Health => health;
    public int ImmuneLevel => _immuneLevel;
    public bool Invensable => _invensable;
    public SceneObject? StandOn => Controller?.StandingOn;
    public CharacterController2D? Controller { get; private set; }

    protected override void OnCreate()
    {
        Controller = GetComponent<CharacterController2D>();
        _boxCollider = GetComponent<BoxCollider2D>();
        // The sign of the X scale is the facing: a scale of -1 starts him facing left.
        _isFacingRight = Transform.LocalScale.X > 0;
        health = MaxHealth;
    }

    public void TakeDamage(int damage, SceneObject? instagator)
    {
        // Health can go below zero here: 10 less 25 leaves -15. IsDead stays as it was until Kill
        // runs.
        health -= damage;
        if (health <= 0) LevelManager.Instance?.KillPlayer();
    }

    public void GotHit() => Controller?.SetForce(new Vector2(0, 20));

    /// <summary>
    /// Capped at MaxHealth, so 90 plus 20 gives 100 with the default maximum; SetHealth applies no
    /// cap.
    /// </summary>
    public void IncreaseHealth(float addedHealth) => health = MathF.Min(health + addedHealth, MaxHealth);

    public void GiveHealth(float health, SceneObject? instagator) => IncreaseHealth(health);

    public void SetHealth(float value) => health = value;

    public void IncreaseImmuneLevel() => _immuneLevel++;

    public void DecreaseImmuneLevel()
    {
        if (_immuneLevel > 0) _immuneLevel--;
    }

    public void TurnInvensable() => StartRoutine(Invincibility());

    public IEnumerator Invincibility()
    {
        _invensable = true;
        while (LevelManager.Instance is { IsPausing: true }) yield return null;
        // The wait starts only once no pause is on, and a pause still on when it ends holds the
        // flag until play resumes.
        yield return new WaitForSeconds(InvensablityTime);
        while (LevelManager.Instance is { IsPausing: true }) yield return null;
        _invensable = false;
    }

    public void Kill()
    {
        if (Controller != null) Controller.HandleCollisions = false;
        if (_boxCollider != null) _boxCollider.Enabled = false;
        IsDead = true;
        health = 0;
    }

    public void RespawnAt(Transform spawnPoint, bool faceRight)
    {
        if (_isFacingRight != faceRight) Flip();
        IsDead = false;
        if (_boxCollider != null) _boxCollider.Enabled = true;
        if (Controller != null) Controller.HandleCollisions = true;
        health = MaxHealth;
        _immuneLevel = 0;
        _invensable = false;
        Controller?.SetForce(Vector2.Zero);
        Transform.Position = spawnPoint.Position;
        Controller?.ResetStandingOn();
    }

    /// <summary>
    /// Health and IsDead are left alone. RespawnAt turns the box collider back on, but not the two
    /// components disabled here.
    /// </summary>
    public void FinishLevel()
    {
        Enabled = false;
        if (Controller != null) Controller.Enabled = false;
        if (_boxCollider != null) _boxCollider.Enabled = false;
    }

    public void AddForce(Vector2 force) => Controller?.AddForce(force);

    private void Flip()
    {
        // Scale and flag must change together, because RespawnAt decides whether to flip from the
        // flag alone.
        var scale = Transform.LocalScale;
        Transform.LocalScale = scale with { X = -scale.X };
        _isFacingRight = !_isFacingRight;
    }
}
