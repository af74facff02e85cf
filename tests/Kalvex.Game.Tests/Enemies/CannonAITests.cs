/*
 * Drives the shipped cannon through its cycle of firing, being knocked out, refilling its power
 * bar, recovering and firing again. The constructor places one cannon in an EnemyArena and keeps
 * the components that the tests read: the AI, its spawner, its animator and its bar. Most tests
 * begin with HitByHero, which returns once the shot has ended, and then use RunUntil to count
 * frames to the next event. Those counts are compared with the cannon's own TimeToWakeUp, at 60
 * frames a second, so the template's timing can be retuned within limits.
 */
using Kalvex.Tests;
using System.Numerics;
using Kalvex.Game.Enemies;
using Kalvex.Game.Projectiles;
using Kalvex.Platform;
using Kalvex.Platform.Animation;
using Kalvex.Platform.Rendering;
using static Kalvex.Game.Tests.Enemies.EnemyArena;

namespace Kalvex.Game.Tests.Enemies;

/// <summary>The shipped cannon on a floor of its own: knocked out by the hero's shots, refilling its bar, recovering.</summary>
public sealed class CannonAITests : IDisposable
{
    private static readonly Vector2 At = new(203, FloorTop);
    private static readonly Color FullPower = new(150 / 255f, 251 / 255f, 143 / 255f);

    private readonly EnemyArena _arena = new();
    private readonly CannonAI _cannon;
    private readonly PathedProjectileSpawner _spawner;
    private readonly Animator _animator;
    private readonly SpriteRenderer _bar;

    public CannonAITests()
    {
        var cannon = _arena.Spawn("Cannon", At);
        _cannon = cannon.GetComponent<CannonAI>()!;
        _spawner = cannon.GetComponentInChildren<PathedProjectileSpawner>()!;
        _animator = cannon.GetComponent<Animator>()!;
        _bar = _cannon.PowerGuide!;
        // Half a second for the cannon to settle, so that each test starts with it standing ready.
        _arena.Run(30);
    }

    public void Dispose() => _arena.Dispose();

    /// <summary>
    /// The bar shows its fill as its horizontal scale, from 0 for empty to 1 for full.
    /// </summary>
    private float Fill => _bar.Transform.LocalScale.X;

    /// <summary>
    /// Balls returned to the pool can still be found in the scene, so they are left out, as are
    /// those about to be destroyed.
    /// </summary>
    private int BallsInFlight => _arena.All<PathedProjectile>().Count(b => !b.SceneObject.IsInPool && !b.SceneObject.IsDestroying);

    private bool Idle => _animator.IsInState(0, CannonAI.IdleState);

    /// <summary>A shot of the given template fired at the cannon from two units to its left, run until it ends there or has flown through.</summary>
    private void ShootAtIt(SceneObject owner, string template = "PlayerShot")
    {
        var shot = _arena.Shot(template, new Vector2(At.X - 2, At.Y + .6f), new Vector2(1, 0), owner).SceneObject;
        // A shot that does nothing to the cannon may never end there, so passing the cannon's x
        // also stops the wait; without that, such a case would run into the 40 frame limit.
        _arena.RunUntil(() => shot.IsInPool || shot.IsDestroying || shot.Transform.Position.X > At.X, 40, "the shot reaches the cannon");
    }

    private void HitByHero() => ShootAtIt(_arena.Hero.SceneObject);

    public enum Shooter { Hero, Robot, HeroWithAWalkersPellet, Explosion }

    [Theory]
    [InlineData(Shooter.Hero, true)]
    [InlineData(Shooter.HeroWithAWalkersPellet, true)]
    [InlineData(Shooter.Robot, false)]
    [InlineData(Shooter.Explosion, false)]
    public void Only_a_shot_the_hero_fired_knocks_it_out(Shooter shooter, bool knockedOut)
    {
        switch (shooter)
        {
            case Shooter.Hero: HitByHero(); break;
            // The template is an enemy's but the owner is the hero: it is the owner that decides,
            // not the kind of shot.
            case Shooter.HeroWithAWalkersPellet: ShootAtIt(_arena.Hero.SceneObject, "WalkerShot"); break;
            case Shooter.Robot: ShootAtIt(_arena.Stranger("Robot")); break;
            case Shooter.Explosion:
                // An explosion has no shooter at all; it goes off half a unit above the cannon's
                // foot and gets half a second to take effect.
                _arena.Spawn("Explosion", At + new Vector2(0, .5f));
                _arena.Run(30);
                break;
        }

        Assert.Equal(knockedOut, _cannon.IsKnockedOut);
        Assert.Equal(!knockedOut, _spawner.IsActive);
        Assert.Equal(!knockedOut, Idle);
    }

    [Fact]
    public void Its_bar_refills_from_empty_and_red_to_full_and_pale_green_over_the_time_to_wake_up()
    {
        Assert.Equal(1f, Fill);
        HitByHero();
        // Not exactly 0, because the refill may have begun by the time ShootAtIt notices that the
        // shot has ended.
        Assert.InRange(Fill, 0f, .2f);
        Assert.True(_bar.Color.R > .9f && _bar.Color.G < .3f, "red at first");

        var fills = new List<float> { Fill };
        // The condition doubles as a probe: it records the fill every time RunUntil evaluates it.
        var frames = _arena.RunUntil(() =>
        {
            fills.Add(Fill);
            return Fill >= 1f;
        }, 200, "the bar is full");

        for (var i = 1; i < fills.Count; i++) Assert.True(fills[i] >= fills[i - 1], $"frame {i}: the bar never shrinks");
        // Counting starts only when HitByHero returns, with the refill possibly under way, so up
        // to 12 frames fewer than the full time are accepted, but never more.
        Assert.InRange(frames, _arena.Frames(_cannon.TimeToWakeUp) - 12, _arena.Frames(_cannon.TimeToWakeUp));
        Assert.Equal(FullPower, _bar.Color);
    }

    [Fact]
    public void The_bar_is_half_full_and_half_way_from_red_to_green_half_way_through()
    {
        HitByHero();
        _arena.RunUntil(() => Fill >= .5f, 200, "the bar is half full");

        // At the midpoint green is about (0.98 + 0) / 2 = 0.49. One decimal is compared, since the
        // first frame at or past half is rarely exactly half.
        var half = Color.Lerp(FullPower, Color.Red, .5f);
        Assert.Equal(half.R, _bar.Color.R, 1);
        Assert.Equal(half.G, _bar.Color.G, 1);
        Assert.Equal(half.B, _bar.Color.B, 1);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void It_fires_again_only_once_its_animator_is_back_in_its_idle_state_after_the_refill(bool withBar)
    {
        // Without a bar the same timing must hold, so the wait cannot depend on the bar's scale.
        if (!withBar) _cannon.PowerGuide = null;
        HitByHero();

        var refilled = _arena.RunUntil(() => _animator.GetCurrentStateName(0) == "CannonSimple_Recover", 200, "the recovery starts");
        Assert.False(_spawner.IsActive, "still out while the recovery plays");
        var recovered = _arena.RunUntil(() => _spawner.IsActive, 120, "the cannon fires again");

        Assert.True(Idle);
        Assert.False(_cannon.IsKnockedOut);
        // The recovery takes 0.6 s, which is 36 frames, give or take one.
        Assert.InRange(recovered, _arena.Frames(.6f) - 1, _arena.Frames(.6f) + 1);
        Assert.InRange(refilled, _arena.Frames(_cannon.TimeToWakeUp) - 12, _arena.Frames(_cannon.TimeToWakeUp));
        // No ball may leave in the very frame the spawner wakes; its wait comes first.
        Assert.Equal(0, BallsInFlight);
        _arena.RunUntil(() => BallsInFlight == 1, _arena.Frames(_spawner.TimeToWaitUntillFire) + 2, "a ball flies");
    }

    [Fact]
    public void It_stays_out_for_as_long_as_its_animator_does_not_reach_the_idle_state()
    {
        HitByHero();
        _arena.Run(5);
        // A disabled animator never gets to the idle state, while the refill, which does not rely
        // on it, still completes.
        _animator.Enabled = false;

        _arena.Run(_arena.Frames(8));
        Assert.True(_cannon.IsKnockedOut);
        Assert.Equal(1f, Fill);
        Assert.False(_spawner.IsActive);

        _animator.Enabled = true;
        _arena.RunUntil(() => _spawner.IsActive, 60, "the cannon fires again");
        Assert.True(Idle);
    }

    [Theory]
    [InlineData(1.0f)]  // while the bar refills
    [InlineData(2.2f)]  // while the recovery plays
    public void Another_hit_while_it_is_out_starts_the_refill_over(float secondHitAfter)
    {
        HitByHero();
        // Stops 10 frames early because the second shot needs time to arrive: 1.0 s gives 50
        // frames, 2.2 s gives 122.
        _arena.Run(_arena.Frames(secondHitAfter) - 10);
        Assert.True(_cannon.IsKnockedOut);

        HitByHero();
        Assert.InRange(Fill, 0f, .2f);
        Assert.Equal("CannonSimple_KnockedOut", _animator.GetCurrentStateName(0));
        var frames = _arena.RunUntil(() => _spawner.IsActive, 400, "the cannon fires again");
        // The extra second leaves room for the 0.6 s recovery that follows the refill.
        Assert.InRange(frames, _arena.Frames(_cannon.TimeToWakeUp) - 12, _arena.Frames(_cannon.TimeToWakeUp + 1));
        Assert.True(Idle);
    }

    [Fact]
    public void While_the_level_is_paused_the_refill_and_the_recovery_wait()
    {
        HitByHero();
        _arena.Run(_arena.Frames(.5f));
        var fill = Fill;

        _arena.Manager.pause();
        _arena.Run(_arena.Frames(5));
        Assert.Equal(fill, Fill);
        Assert.True(_cannon.IsKnockedOut);

        _arena.Manager.ReturnToGame();
        var frames = _arena.RunUntil(() => _spawner.IsActive, 400, "the cannon fires again");
        // Half a second was used up before the pause, and the 5 s spent paused must not count
        // towards the rest.
        Assert.InRange(frames, _arena.Frames(_cannon.TimeToWakeUp - .5f), _arena.Frames(_cannon.TimeToWakeUp - .5f + 1));
    }

    [Fact]
    public void It_hands_its_wait_before_each_shot_to_its_spawner()
    {
        Assert.Equal(_cannon.TimeToWaitUntillFire, _spawner.TimeToWaitUntillFire);
        Assert.True(_spawner.TimeToWaitUntillFire > 0);
    }

    [Fact]
    public void A_firing_cannon_costs_no_allocation_a_frame()
    {
        _arena.Run(_arena.Frames(6));

        Assert.Equal(0, Allocations.Fewest(() => _arena.Run(_arena.Frames(5))));
        // Makes sure the zero was measured on a working cannon, not on one that had stopped.
        Assert.True(_spawner.IsActive);
    }
}
