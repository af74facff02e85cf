using System.Collections;
using System.Globalization;
using System.Numerics;
using Kalvex.Platform;
using static Kalvex.Game.Level.Hero.PlayerAnimation;

namespace Kalvex.Game.Level.Hero;

// Health as a draining battery, damage and healing, shields and the invulnerable spell after losing one.
public sealed partial class Player
{
    private const string EmptyBatteryMessage = "Empty Battery";
    private const float EmptyBatteryMessageSeconds = 2.5f;
    private const float HitKnockUpSpeed = 20f;

    public void TakeDamage(int damage, SceneObject? instagator)
    {
        PlaySound(PlayerHitSound);
        if (OuchEffect != null) SceneObject.Scene?.Spawn(OuchEffect, Transform.Position, Transform.Rotation);
        health -= damage;
        if (health <= 0) LevelManager.Instance?.KillPlayer();
    }

    /// <summary>Knocks the hero straight up; it loses its horizontal speed.</summary>
    public void GotHit() => _controller?.SetForce(new Vector2(0, HitKnockUpSpeed));

    /// <summary>Heals up to full health; a hero above full (a level's start health) keeps what he has.</summary>
    public void IncreaseHealth(float addedHealth)
    {
        if (health < MaxHealth) health = MathF.Min(health + addedHealth, MaxHealth);
    }

    public void GiveHealth(float health, SceneObject? instagator)
    {
        PlaySound(PlayerHealthSound);
        IncreaseHealth(health);
    }

    /// <summary>Sets the health with no cap; a level may start the hero above full.</summary>
    public void SetHealth(float value) => health = value;

    private void DrainHealth(float amount)
    {
        health -= amount;
        if (health > 0) return;
        PlaySound(PlayerEmptyBatterySound);
        var level = LevelManager.Instance;
        level?.ShowMessages(EmptyBatteryMessage, EmptyBatteryMessageSeconds);
        level?.KillPlayer();
    }

    public void IncreaseImmuneLevel()
    {
        if (_immuneLevel < MaximumImmuneLevel) setImmuneLevel(_immuneLevel + 1);
    }

    public void DecreaseImmuneLevel()
    {
        if (_immuneLevel > 0) setImmuneLevel(_immuneLevel - 1);
    }

    public void setImmuneLevel(int level)
    {
        _immuneLevel = level;
        if (ShieldCountText != null) ShieldCountText.Value = level.ToString(CultureInfo.InvariantCulture);
    }

    public void TurnInvensable() => StartRoutine(Invincibility());

    /// <summary>The invulnerable period after losing a shield; a pause stretches it.</summary>
    public IEnumerator Invincibility()
    {
        _invensable = true;
        AnimationController?.SetTrigger(InvensableTrigger);
        while (LevelPause.IsOn) yield return null;
        yield return new WaitForSeconds(InvensablityTime);
        while (LevelPause.IsOn) yield return null;
        _invensable = false;
        AnimationController?.SetTrigger(VulnerableTrigger);
    }
}
