using System.Numerics;
using Kalvex.Platform;
using static Kalvex.Game.Level.Hero.PlayerAnimation;

namespace Kalvex.Game.Level.Hero;

// Death, the respawn at a checkpoint, and the end of the level.
public sealed partial class Player
{
    private static void KillWhenStuck() => LevelManager.Instance?.KillPlayer();

    /// <summary>The hero drops through the level and takes no more input.</summary>
    public void Kill()
    {
        if (_controller != null) _controller.HandleCollisions = false;
        if (_boxCollider != null) _boxCollider.Enabled = false;
        IsDead = true;
        health = 0;
        PlaySound(PlayerDeathSound);
        if (IsInState(GunLayer, Shoot)) PlayState(DontShootWithGun, GunLayer);
    }

    public void RespawnAt(Transform spawnPoint, bool faceRight)
    {
        if (_isFacingRight != faceRight) Flip();
        IsDead = false;
        if (_boxCollider != null) _boxCollider.Enabled = true;
        if (_controller != null) _controller.HandleCollisions = true;
        health = MaxHealth;
        setImmuneLevel(0);
        _invensable = false;
        _controller?.SetForce(Vector2.Zero);
        Transform.Position = spawnPoint.Position;
        _controller?.ResetStandingOn();
        DestroyProjectiles?.Invoke();
        PlayState(DontShoot, GunLayer);
    }

    /// <summary>The level is done: the hero stops taking input, moving and touching things.</summary>
    public void FinishLevel()
    {
        Enabled = false;
        if (_controller != null) _controller.Enabled = false;
        if (_boxCollider != null) _boxCollider.Enabled = false;
    }
}
