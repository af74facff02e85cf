using System.Numerics;
using Kalvex.Game.Level;
using Kalvex.Platform;
using Kalvex.Platform.Rendering;
using static Kalvex.Game.Enemies.MediumEnemyAnimation;

namespace Kalvex.Game.Enemies;

// The volleys: both cannons play "Fire", and after the authored wait one shot leaves each side.
public sealed partial class MediumEnemyAi
{
    /// <summary>
    /// Volleys under way, oldest first, each with the frame it began in and the unpaused time waited
    /// since. They are counted in the frame work rather than run as routines, so firing allocates
    /// nothing; they go on through a stun or a freeze, and overlap when the wait outlasts the fire rate.
    /// </summary>
    private readonly List<(long StartFrame, float Waited)> _volleys = new();

    /// <summary>The shots in flight, which <see cref="DestroyProjectiles"/> removes.</summary>
    private readonly Projectiles.LiveShots _liveShots = new();

    /// <summary>Switched off, it drops its volleys under way, as a component's routines stop.</summary>
    protected override void OnDisabled() => _volleys.Clear();

    /// <summary>Bound to an animation event: starts a volley.</summary>
    public void fireAllCannons() => WaitToFire();

    private void WaitToFire()
    {
        if (!IsActiveAndEnabled || Engine is not { } engine) return;
        CannonLeftAnimator?.SetTrigger(Fire);
        CannonRightAnimator?.SetTrigger(Fire);
        if (TimeToWaitUntillFire > 0f) _volleys.Add((engine.Time.FrameCount, 0f));
        else FireVolley();
    }

    /// <summary>From the frame after a volley began, its wait grows in unpaused frames; it fires once the wait has passed.</summary>
    private void AdvanceVolleys()
    {
        var frame = Engine!.Time.FrameCount;
        var step = LevelPause.IsOn ? 0f : Engine.Time.DeltaTime;
        var i = 0;
        while (i < _volleys.Count)
        {
            var (startFrame, waited) = _volleys[i];
            if (startFrame != frame) waited += step;
            if (startFrame == frame || waited < TimeToWaitUntillFire)
            {
                _volleys[i++] = (startFrame, waited);
                continue;
            }
            _volleys.RemoveAt(i);
            FireVolley();
        }
    }

    /// <summary>One shot to each side, from just beyond the body's edge.</summary>
    private void FireVolley()
    {
        var position = Transform.Position;
        var reach = (BodyWidth + ProjectileWidth) / 2;
        fireProjectile(-Vector2.UnitX, new Vector2(position.X - reach, position.Y));
        fireProjectile(Vector2.UnitX, new Vector2(position.X + reach, position.Y));
    }

    private float BodyWidth => BodyCollider?.Bounds.Width ?? 0f;

    private float ProjectileWidth
    {
        get
        {
            var sprite = Projectile?.GetComponent<SpriteRenderer>();
            if (sprite == null) return 0f;
            return sprite.DrawnSize.X * MathF.Abs(sprite.Transform.LossyScale.X);
        }
    }

    private void fireProjectile(Vector2 direction, Vector2 startPostion)
    {
        if (DisableShooting || Projectile == null || SceneObject.Scene is not { } scene) return;
        var shot = scene.Pools.Take(Projectile.SceneObject, new Vector3(startPostion, 0f), Transform.Rotation).GetComponent<Projectiles.Projectile>()!;
        shot.Initialize(SceneObject, direction, _controller?.Velocity ?? Vector2.Zero);
        _liveShots.Add(shot);
        if (ShootSound != null) sfxAudioSource?.PlayOneShot(ShootSound);
    }
}
