/*
 * Walks the hero through trigger areas placed away from the robots and checks what each area does
 * to them. Freeze and ShootSwitch copy shipped templates, fill in their targets and only then add
 * the copy to the scene. WalkThrough moves the hero in and back out, so a test can enter an area
 * again. The freeze trigger acts once and then stays spent, while the shooting switch acts at
 * every entry. The kill zone is tested with the hero first and then with a robot.
 */
using System.Numerics;
using Kalvex.Game.Enemies;
using Kalvex.Platform;
using static Kalvex.Game.Enemies.MediumEnemyFreezeTrigger;

namespace Kalvex.Game.Tests.Enemies;

/// <summary>The areas that freeze robots and switch their shooting, as the hero walks into them.</summary>
public sealed class MediumEnemyTriggerTests : IDisposable
{
    private readonly RobotWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>The shipped freeze trigger at x 20, its lists given before it wakes.</summary>
    private MediumEnemyFreezeTrigger Freeze(List<MediumEnemyAi?> robots, List<Reaction> reactions)
    {
        var copy = ObjectCopier.Copy(Content.ShippedContent.Shared.GetTemplate("RobotFreezeTrigger")!);
        copy.Name = "Freeze";
        copy.Transform.Position = new Vector3(20, 0, 0);
        var trigger = copy.GetComponent<MediumEnemyFreezeTrigger>()!;
        trigger.Robots = robots;
        trigger.RobotsReaction = reactions;
        _world.Scene.Add(copy);
        return trigger;
    }

    /// <summary>The hero walks into the area at <paramref name="x"/>, and out again.</summary>
    private void WalkThrough(float x = 20)
    {
        _world.HeroAt(x);
        // Two frames at each place let the physics report the entry, and later the exit, before
        // the hero is moved on.
        _world.Run(2);
        _world.HeroAt(-60);
        _world.Run(2);
    }

    /// <summary>
    /// Reads the freeze flags next to their effects. The controller's Enabled is negated so that
    /// true means frozen throughout, and the cones count as frozen only when both are off.
    /// </summary>
    private static (bool Enemy, bool Controller, bool Fov, bool Cones) Frozen(MediumEnemyAi robot) =>
        (robot.FreezeEnemy, !robot.Controller!.Enabled, robot.FreezeFov, !robot.FieldOfViewLeft!.Enabled && !robot.FieldOfViewRight!.Enabled);

    /// <summary>
    /// Each row starts from the state its reaction has to change. UnfreezeFov, for example, starts
    /// fully frozen and ends with the cones awake while the robot and its controller stay frozen.
    /// </summary>
    [Theory]
    [InlineData(Reaction.FreezeFov, false, false, true)]
    [InlineData(Reaction.FreezeEnemy, false, true, false)]
    [InlineData(Reaction.FreezeAll, false, true, true)]
    [InlineData(Reaction.UnfreezeFov, true, true, false)]
    [InlineData(Reaction.UnfreezeEnemy, true, false, true)]
    [InlineData(Reaction.UnfreezeAll, true, false, false)]
    public void EachReactionFreezesOrWakesTheRobotOrItsConesOrBoth(Reaction reaction, bool startsFrozen, bool enemyAfter, bool fovAfter)
    {
        var robot = _world.Robot(0, r => r.FreezeEnemy = r.FreezeFov = startsFrozen);
        Freeze([robot], [reaction]);
        _world.Run(1);
        // Confirms the starting state reached the controller and the cones, so that the check
        // after the walk measures the reaction alone.
        Assert.Equal((startsFrozen, startsFrozen, startsFrozen, startsFrozen), Frozen(robot));

        WalkThrough();

        Assert.Equal((enemyAfter, enemyAfter, fovAfter, fovAfter), Frozen(robot));
    }

    [Fact]
    public void ItActsOnceOnlyInListOrderSkippingAMissingRobot()
    {
        var first = _world.Robot(0);
        var third = _world.Robot(5);
        // The gap sits in the middle so that the third robot's FreezeEnemy shows two things: the
        // loop goes on past a null, and reactions stay matched by index.
        var trigger = Freeze([first, null, third], [Reaction.FreezeAll, Reaction.FreezeAll, Reaction.FreezeEnemy]);
        WalkThrough();
        Assert.True(trigger.IsTriggered);
        Assert.Contains("The 1 Robot is null on Freeze", _world.Log);
        Assert.True(first.FreezeEnemy && first.FreezeFov);
        Assert.True(third.FreezeEnemy && !third.FreezeFov);

        // Woken by hand so that a second firing would show. The flag stays false, so neither a
        // respawn nor another entry arms the trigger again.
        first.ChangeFreezeEnemy(false);
        _world.Respawn();
        WalkThrough();
        Assert.False(first.FreezeEnemy);
    }

    /// <summary>
    /// No robots at all gives the first message; unequal counts give the second, whichever list is
    /// longer. The text is compared exactly and ends with the trigger object's name.
    /// </summary>
    [Theory]
    [InlineData(0, 0, "You need it least One Robot Freeze")]
    [InlineData(1, 2, "Set your'e reaction to robot count Freeze")]
    [InlineData(2, 1, "Set your'e reaction to robot count Freeze")]
    public void AMisSetTriggerSaysSoAndStaysArmed(int robots, int reactions, string line)
    {
        var list = new List<MediumEnemyAi?>();
        for (var i = 0; i < robots; i++) list.Add(_world.Robot(5 * i));
        var trigger = Freeze(list, Enumerable.Repeat(Reaction.FreezeEnemy, reactions).ToList());

        WalkThrough();
        Assert.Equal(1, _world.Log.Count(l => l == line));
        Assert.False(trigger.IsTriggered);

        // The lists are replaced while the trigger is already in the scene, so this passes only if
        // they are read at the time of entry.
        trigger.Robots = [_world.Robot(-5)];
        trigger.RobotsReaction = [Reaction.FreezeEnemy];
        WalkThrough();
        Assert.True(trigger.IsTriggered);
        Assert.True(trigger.Robots[0]!.FreezeEnemy);
    }

    [Fact]
    public void OnlyTheHeroSetsItOff()
    {
        var robot = _world.Robot(0);
        var trigger = Freeze([robot], [Reaction.FreezeEnemy]);
        // Shares the Player layer and stands in the area with a collider of its own, so the layer
        // alone must not be enough to set the trigger off.
        var walker = new SceneObject("Walker") { Layer = RobotWorld.Layer("Player") };
        walker.Transform.LocalPosition = new Vector3(20, .5f, 0);
        walker.AddComponent(new Kalvex.Platform.Physics.BoxCollider2D { Size = Vector2.One });
        _world.Scene.Add(walker);
        _world.Run(3);

        Assert.False(trigger.IsTriggered);
        Assert.False(robot.FreezeEnemy);
    }

    [Fact]
    public void AFrozenRobotNeitherFiresNorMovesNorFalls()
    {
        // Hung at height 5 and allowed to shoot in the air, so that only the freeze can explain a
        // robot that neither falls nor fires. The hero at x 3 gives it something to chase.
        var robot = _world.Robot(0, r =>
        {
            r.FreezeEnemy = true;
            r.CanShootInTheAir = true;
        }, y: 5);
        _world.HeroAt(3);
        _world.RunFor(3);

        Assert.Empty(_world.ShotsOf(robot));
        Assert.Equal(new Vector3(0, 5, 0), robot.Transform.Position);
    }

    /// <summary>The shipped shooting switch at <paramref name="x"/> for the robot.</summary>
    private void ShootSwitch(MediumEnemyAi robot, bool turnOn, float x)
    {
        var copy = ObjectCopier.Copy(Content.ShippedContent.Shared.GetTemplate("EnemyShootTrigger")!);
        copy.Transform.Position = new Vector3(x, 0, 0);
        var trigger = copy.GetComponent<EnemyShootTrigger>()!;
        trigger.Enemy = robot;
        trigger.TurnOnShooting = turnOn;
        _world.Scene.Add(copy);
    }

    [Fact]
    public void AShootingSwitchSilencesTheRobotOrLetsItFireAgainAtEveryEntry()
    {
        var robot = _world.Robot(0, RobotWorld.VolleysAtOnce);
        ShootSwitch(robot, turnOn: false, x: 20);
        ShootSwitch(robot, turnOn: true, x: 30);
        WalkThrough(20);
        Assert.True(robot.DisableShooting);
        // Clears shots fired before the switch was reached; otherwise they would still be counted
        // and hide whether new ones appear.
        robot.DestroyProjectiles?.Invoke();
        _world.RunFor(1);
        Assert.Empty(_world.ShotsOf(robot));

        WalkThrough(30);
        Assert.False(robot.DisableShooting);
        _world.RunFor(1);
        Assert.NotEmpty(_world.ShotsOf(robot));

        // The first switch is entered a second time and silences the robot again, so it is not
        // used up.
        WalkThrough(20);
        Assert.True(robot.DisableShooting);
    }

    [Fact]
    public void TheKillZoneTakesOnlyRobots()
    {
        var robot = _world.Robot(0);
        _world.Spawn("RobotKillZone", new Vector2(20, 0));
        WalkThrough();
        Assert.Equal(100, _world.Hero.Health, 1);
        Assert.False(robot.IsDead);

        // Put into the zone by hand, since the hero's walk through it has just left both of them
        // alive.
        robot.Transform.Position = new Vector3(20, RobotWorld.StandingHeight, 0);
        _world.Run(2);
        Assert.True(robot.IsDead);
    }
}
