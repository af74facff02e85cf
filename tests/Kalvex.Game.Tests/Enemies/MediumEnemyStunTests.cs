/*
 * Stuns the shipped robot with the hero's shots or with a blast and follows the stun to its end.
 * Each test builds a robot through Robot, which counts its EnterSleepMode and ExitSleepMode
 * events, then strikes it, usually through HitByTheHero, and steps the world while checking
 * movement, cones, animator layers and power bar. Stun lengths are measured by noting the engine's
 * FrameCount at the hit and turning the frames since into seconds. The counters belong to the test
 * instance, which xUnit creates anew for each case, so they start at zero.
 */
using System.Numerics;
using Kalvex.Game.Enemies;
using Kalvex.Game.Tests.Presentation;
using Kalvex.Platform;
using Kalvex.Platform.Rendering;
using static Kalvex.Game.Enemies.MediumEnemyAnimation;

namespace Kalvex.Game.Tests.Enemies;

/// <summary>The shipped robot stunned by the hero's shots and by blasts, its power bar filling, and getting up again.</summary>
public sealed class MediumEnemyStunTests : IDisposable
{
    private readonly RobotWorld _world = new();
    private int _sleeps;
    private int _wakes;

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The counters are attached once the robot exists but before its first frame here, so a sleep
    /// or wake raised while stepping is counted. The single frame lets the robot start before a
    /// test acts on it.
    /// </summary>
    private MediumEnemyAi Robot(Action<MediumEnemyAi>? setup = null)
    {
        var robot = _world.Robot(0, setup);
        robot.EnterSleepMode += () => _sleeps++;
        robot.ExitSleepMode += () => _wakes++;
        _world.Run(1);
        return robot;
    }

    /// <summary>A shot of the hero's kind from a unit to the robot's left, flying at it.</summary>
    private void ShootAt(MediumEnemyAi robot, SceneObject owner) =>
        _world.Shot(owner, new Vector2(robot.Transform.Position.X - 1.5f, RobotWorld.StandingHeight), Vector2.UnitX);

    /// <summary>
    /// Waits for IsStunned, so it only proves a hit on a robot that is not yet stunned. For a hit
    /// during a stun the condition already holds, which is why that test shoots directly and
    /// watches StunClock.
    /// </summary>
    private void HitByTheHero(MediumEnemyAi robot)
    {
        ShootAt(robot, _world.Hero.SceneObject);
        _world.RunUntil(() => robot.IsStunned, 10, "the hero's shot stuns the robot");
    }

    /// <summary>
    /// The bar's filled share from 0 to 1, taken from the fill's width, which is .875 when full.
    /// Halfway through a stun the width is .4375 and this gives .5.
    /// </summary>
    private static float Bar(MediumEnemyAi robot) => robot.PowerGuide!.Size.X / .875f;

    private static bool Shown(FieldOfView cone) => cone.GetComponent<Renderer>()!.Enabled;

    [Theory]
    [InlineData("the hero's shot", true)]
    [InlineData("another's shot", false)]
    [InlineData("a blast", true)]
    [InlineData("damage", false)]
    public void OnlyTheHerosShotsAndBlastsStunIt(string what, bool stuns)
    {
        var robot = Robot();
        switch (what)
        {
            case "the hero's shot":
                ShootAt(robot, _world.Hero.SceneObject);
                break;
            case "another's shot":
                // Same shot, place and direction as the hero's; only the owner differs, so the
                // owner decides the result.
                ShootAt(robot, _world.Scene.CreateObject("Sniper"));
                break;
            case "a blast":
                _world.Spawn("Explosion", new Vector2(robot.Transform.Position.X + 1, RobotWorld.StandingHeight));
                break;
            default:
                robot.TakeDamage(100, _world.Hero.SceneObject);
                break;
        }
        // A fixed run instead of a wait, because the cases that must not stun have no event to
        // wait for.
        _world.Run(20);

        Assert.Equal(stuns, robot.IsStunned);
        Assert.Equal(stuns ? 1 : 0, _sleeps);
    }

    [Fact]
    public void AStunHoldsItDownWithItsConesHiddenWhileThePowerBarFillsThenItGetsUp()
    {
        var sounds = new StartedClips();
        _world.Engine.Audio.Device = sounds;
        var robot = Robot();
        var animator = robot.Animator!;
        // The robot has to be rolling before the hit, or the later checks for no direction and no
        // velocity would prove nothing.
        _world.HeroAt(4);
        _world.RunUntil(() => robot.Direction != Vector2.Zero, 5, "the robot chases");

        HitByTheHero(robot);
        var hit = _world.Engine.Time.FrameCount;
        // Out of sight, so that both cones come back searching.
        _world.HeroAt(60);
        _world.RunFor(.5f);
        Assert.Equal(Vector2.Zero, robot.Direction);
        Assert.Equal(0, robot.Controller!.Velocity.X);
        Assert.True(robot.Controller.Parallelized);
        Assert.False(Shown(robot.FieldOfViewLeft!));
        Assert.False(Shown(robot.FieldOfViewRight!));
        Assert.True(animator.IsInState(BodyLayer, StaysHit));
        Assert.True(animator.IsInState(WheelLayer, WheelIdle));
        Assert.True(animator.IsInState(EyesLayer, EyesShutdown));
        Assert.True(robot.PowerGuideFrame!.SceneObject.ActiveSelf);

        // The bar grows from nothing to its full width over the three seconds.
        Assert.Equal(.5f / 3, Bar(robot), .02f);
        // Half a second has passed already, so this brings the stun to 1.5 of its 3 seconds and
        // the bar to half.
        _world.RunFor(1);
        Assert.Equal(1.5f / 3, Bar(robot), .02f);
        Assert.Equal(0, _wakes);

        _world.RunUntil(() => !robot.IsStunned, 200, "the robot gets up");
        Assert.Equal(3, (_world.Engine.Time.FrameCount - hit) * RobotWorld.Frame, .05f);
        Assert.Equal(1, _wakes);
        Assert.Equal(1, sounds.Names.Count(n => n == "sfx_robot_restart"));
        Assert.False(robot.Controller.Parallelized);
        // The body's animation and the cones get half a second to return after the stun ends,
        // before they are checked.
        _world.RunFor(.5f);
        Assert.True(animator.IsInState(BodyLayer, "One Wheel Robot_Idle") || animator.IsInState(BodyLayer, Walk));
        Assert.False(robot.PowerGuideFrame.SceneObject.ActiveSelf);
        Assert.True(Shown(robot.FieldOfViewLeft!));
        Assert.True(Shown(robot.FieldOfViewRight!));
        RobotWorld.AssertLook(robot.SearchMaterial, robot.FieldOfViewLeft!);
        RobotWorld.AssertLook(robot.SearchMaterial, robot.FieldOfViewRight!);
    }

    [Fact]
    public void ASecondHitDuringTheStunStartsTheBarOverWithoutKnockingItDownAgain()
    {
        var robot = Robot();
        HitByTheHero(robot);
        _world.RunFor(1.5f);
        Assert.Equal(.5f, Bar(robot), .02f);

        ShootAt(robot, _world.Hero.SceneObject);
        // The clock stands near 1.5 when the shot is fired, so a value under .1 can only come from
        // a restart.
        _world.RunUntil(() => robot.StunClock < .1f, 10, "the second hit restarts the stun");
        var second = _world.Engine.Time.FrameCount;
        _world.Run(1);
        Assert.True(Bar(robot) < .05f);
        // Still one sleep: the second hit resets clock and bar without entering sleep mode again,
        // and the unset trigger below shows that no new knock-down is waiting in the animator.
        Assert.Equal(1, _sleeps);
        Assert.False(robot.Animator!.GetTrigger(GotHitTrigger));
        Assert.True(robot.Animator.IsInState(BodyLayer, StaysHit));

        _world.RunUntil(() => !robot.IsStunned, 250, "the robot gets up");
        // Counted from the second hit, so the full three seconds run again and the robot is down
        // for over 4.5 in all.
        Assert.Equal(3, (_world.Engine.Time.FrameCount - second) * RobotWorld.Frame, .05f);
        Assert.Equal(1, _wakes);
    }

    [Fact]
    public void AVolleyUnderWayStillFiresDuringTheStunButNoNewOneStarts()
    {
        // The volley begins on the robot's first frame and its shots leave 16 frames later, so the
        // hit, which must land within 10, falls between the two.
        var robot = Robot(RobotWorld.VolleysAtOnce);
        HitByTheHero(robot);
        _world.RunFor(.3f);
        Assert.Equal(2, _world.ShotsOf(robot).Count);

        _world.RunFor(1.5f);
        // The stun is about 1.8 seconds old, so it still holds. The first pair, which lives two
        // seconds, is still counted, and a new volley would raise the number above 2.
        Assert.Equal(2, _world.ShotsOf(robot).Count);
    }

    [Fact]
    public void APauseHoldsTheStunAndAVolleyUnderWay()
    {
        var robot = Robot(RobotWorld.VolleysAtOnce);
        HitByTheHero(robot);
        var hit = _world.Engine.Time.FrameCount;
        _world.Manager.pause();
        var bar = Bar(robot);

        _world.RunFor(2);
        Assert.Equal(bar, Bar(robot));
        Assert.Empty(_world.ShotsOf(robot));
        // The same call that paused the game resumes it.
        _world.Manager.pause();
        _world.RunFor(.25f);
        Assert.Equal(2, _world.ShotsOf(robot).Count);

        _world.RunUntil(() => !robot.IsStunned, 250, "the robot gets up");
        // Frames go on being counted during the pause, so the 2 paused seconds add to the 3 of the
        // stun.
        Assert.Equal(5, (_world.Engine.Time.FrameCount - hit) * RobotWorld.Frame, .05f);
    }

    [Fact]
    public void APowerBarHiddenWithTheRobotShowsAgainAtItsNextStun()
    {
        var robot = Robot();
        HitByTheHero(robot);
        _world.Run(2);
        robot.Hide();
        _world.RunUntil(() => !robot.IsStunned, 250, "the robot gets up while hidden");
        _world.Run(2);
        Assert.False(robot.PowerGuideFrame!.SceneObject.ActiveSelf);

        robot.Reveal();
        HitByTheHero(robot);
        _world.Run(2);

        Assert.True(robot.PowerGuideFrame.SceneObject.ActiveSelf);
        // An active object can still have its renderers switched off, so the fill and a sprite
        // renderer under the frame are checked as well.
        Assert.True(robot.PowerGuide!.Enabled);
        Assert.True(robot.PowerGuideFrame.SceneObject.GetComponentInChildren<SpriteRenderer>()!.Enabled);
    }

    [Fact]
    public void AHiddenRobotFeelsNoShot()
    {
        var robot = Robot();
        robot.Hide();
        ShootAt(robot, _world.Hero.SceneObject);
        // As many frames as the stun theory allows, in which the same shot does stun a visible
        // robot.
        _world.Run(20);
        Assert.False(robot.IsStunned);
    }
}
