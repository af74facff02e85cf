using System.Numerics;
using Kalvex.Game.Input;
using Kalvex.Game.Projectiles;
using static Kalvex.Game.Level.Hero.PlayerAnimation;

namespace Kalvex.Game.Level.Hero;

// The fire controls, the shots with their muzzle effect, and the gun's pose on the gun layer.
public sealed partial class Player
{
    private void HandleFire(MyInputManager controls, float deltaTime)
    {
        pushVirtualFireButton = IsPressed(FireVirtualButton);
        if (controls.GetKey("FireK") || controls.GetAxisRaw("FireC") == 1 || controls.GetKey("FireC") || pushVirtualFireButton)
        {
            if (!IsAbleToShoot) return;
            timePassedWithoutFiring = 0;
            Fire();
            isFiring = true;
        }
        else if (IsAbleToShoot)
        {
            isFiring = false;
            if (!IsInState(GunLayer, Shoot)) return;
            timePassedWithoutFiring += deltaTime;
            if (timePassedWithoutFiring > timeToWaitForRedraw) PlayState(RedrawTheGun, GunLayer);
        }
    }

    private void Fire()
    {
        if (_canFireIn > 0) return;
        var scene = SceneObject.Scene!;
        if (FireProjectileEffect != null && ProjectileEffectFireLocation != null)
            scene.Pools.Take(FireProjectileEffect, ProjectileEffectFireLocation.Position, ProjectileEffectFireLocation.Rotation, SceneObject);
        if (Projectile != null)
        {
            var muzzle = ProjectileFireLocation ?? Transform;
            var shot = scene.Pools.Take(Projectile.SceneObject, muzzle.Position, muzzle.Rotation).GetComponent<Projectile>()!;
            shot.Initialize(SceneObject, new Vector2(_isFacingRight ? 1 : -1, 0), Vector2.Zero);
            _liveShots.Add(shot);
        }
        _canFireIn = FireRate;
        PlaySound(PlayerShootSound);
        AnimationController?.Play(Shoot, GunLayer, 0f);
    }

    /// <summary>Fires as if the fire control were used, subject to the fire rate.</summary>
    public void FirePublicly() => Fire();

    /// <summary>Called by an animation event at the end of the shooting animation.</summary>
    public void FinishShootingCycle()
    {
        if (isFiring) AnimationController?.Play(Shoot, GunLayer, 0f);
    }

    public void RemoveProjectile(Projectile projectile) => _liveShots.Remove(projectile);

    /// <summary>How many of his shots are in flight.</summary>
    public int LiveShotCount => _liveShots.Count;
}
