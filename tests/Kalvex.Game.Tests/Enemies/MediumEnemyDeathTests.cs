using System.Numerics;
using Kalvex.Game.Enemies;
using Kalvex.Game.Movement;
using Kalvex.Platform;
using Kalvex.Platform.Rendering;
using static Kalvex.Game.Enemies.MediumEnemyAnimation;

namespace Kalvex.Game.Tests.Enemies;

/// <summary>The shipped robot dying in its kill zone or stuck in the ground, waiting at its post, and coming back when the hero respawns.</summary>
public sealed class MediumEnemyDeathTests : IDisposable
{
    private readonly RobotWorld _world = new();
    private int _deaths;

    public void Dispose() => _world.Dispose();

    private MediumEnemyAi Robot(Action<MediumEnemyAi>? setup = null)
    {
        var robot = _world.Robot(0, r =>
        {
            r.RespawnCheckpoint = _world.Checkpoints[0];
            setup?.Invoke(r);
        });
        robot.EnemyDied += () => _deaths++;
        _world.Run(1);
        return robot;
    }

    private readonly List<Renderer> _renderers = new();

    /// <summary>How many of the robot's own renderers (its cones aside) are switched on.</summary>
    private int Drawn(MediumEnemyAi robot)
    {
        _renderers.Clear();
        robot.SceneObject.GetComponentsInChildren(_renderers);
        return _renderers.Count(r => r.Enabled && r.GetComponent<FieldOfView>() == null);
    }

    private Explosion? Blast() => _world.Scene.FindObjectOfType<Explosion>();

    /// <summary>Lures the robot right, into a kill zone two units away.</summary>
    private void LureIntoTheKillZone()
    {
        _world.Spawn("RobotKillZone", new Vector2(2.5f, 0));
        _world.HeroAt(5);
    }

    /// <summary>Drops a block on the robot, its middle inside the block.</summary>
    private void Bury(MediumEnemyAi robot) =>
        _world.Solid("Rock", new Vector2(robot.Transform.Position.X, 1), new Vector2(3, 2));

    [Theory]
    [InlineData("kill zone")]
    [InlineData("stuck")]
    public void ItExplodesAndWaitsHiddenAtItsPost(string death)
    {
        var robot = Robot();
        if (death == "kill zone") LureIntoTheKillZone();
        else Bury(robot);

        _world.RunUntil(() => robot.IsDead, 120, "the robot dies");
        _world.Run(1);

        Assert.Equal(1, _deaths);
        var blast = Blast();
        Assert.NotNull(blast);
        // Stuck, it dies during its controller's move, which still pushes it up out of the rock.
        Assert.Equal(0, robot.Transform.Position.X);
        Assert.True(robot.Controller!.Disable);
        Assert.Equal(0, Drawn(robot));

        _world.RunFor(3);
        Assert.Null(Blast());
        Assert.True(robot.IsDead);
        Assert.Equal(0, robot.Transform.Position.X);
        Assert.Equal(0, Drawn(robot));
        Assert.False(robot.FieldOfViewLeft!.GetComponent<Renderer>()!.Enabled);
        Assert.False(robot.FieldOfViewRight!.GetComponent<Renderer>()!.Enabled);
        Assert.Equal(1, _deaths);
    }

    [Fact]
    public void ARespawnBringsItBackToItsPostWatchingWithItsShotsRemoved()
    {
        var robot = Robot(RobotWorld.VolleysAtOnce);
        _world.RunFor(.5f);
        Assert.NotEmpty(_world.ShotsOf(robot));
        LureIntoTheKillZone();
        _world.RunUntil(() => robot.IsDead, 120, "the robot dies");
        _world.HeroAt(60);
        // The hero's respawn comes a second after his death, when the blast is over.
        _world.RunFor(1);
        Assert.NotEmpty(_world.ShotsOf(robot));

        _world.Respawn();

        Assert.Empty(_world.ShotsOf(robot));
        Assert.False(robot.IsDead);
        Assert.False(robot.Controller!.Disable);
        Assert.Equal(new Vector3(0, RobotWorld.StandingHeight, 0), robot.Transform.Position);
        Assert.Equal(Vector2.Zero, robot.Direction);
        _world.RunFor(.5f);
        Assert.Equal(Drawn(robot), _renderers.Count(r => r.GetComponent<FieldOfView>() == null));
        Assert.True(robot.FieldOfViewLeft!.GetComponent<Renderer>()!.Enabled);
        Assert.True(robot.FieldOfViewRight!.GetComponent<Renderer>()!.Enabled);
        // Watching again: its next volley comes a fire rate after its last one.
        _world.RunFor(.5f);
        Assert.NotEmpty(_world.ShotsOf(robot));

        // It registered again, so a second death is undone by the next respawn too.
        LureIntoTheKillZone();
        _world.RunUntil(() => robot.IsDead, 120, "the robot dies again");
        _world.Respawn();
        Assert.False(robot.IsDead);
    }

    [Fact]
    public void AWholeLifeOfTheShippedRobotFindsEveryStateTriggerAndPartItNeeds()
    {
        // An unknown state, trigger, clip or event of its animators would be a line in the log.
        var before = _world.Log.Count;
        var robot = Robot(RobotWorld.VolleysAtOnce);
        _world.HeroAt(4);
        _world.RunFor(1);
        _world.Shot(_world.Hero.SceneObject, new Vector2(robot.Transform.Position.X - 1.5f, RobotWorld.StandingHeight), Vector2.UnitX);
        _world.RunFor(4);
        LureIntoTheKillZone();
        _world.RunUntil(() => robot.IsDead, 120, "the robot dies");
        _world.RunFor(1);
        _world.Respawn();
        _world.RunFor(1);

        Assert.Equal([], _world.Log.Skip(before));
    }

    [Theory]
    // Registered at its authored checkpoint on start, it comes back.
    [InlineData(true, false, false)]
    // Without an authored checkpoint it never registers, so it stays dead.
    [InlineData(false, false, true)]
    [InlineData(true, true, true)]
    public void OnlyARobotWithItsCheckpointAndRespawnOnComesBack(bool authored, bool disableRespawn, bool staysDead)
    {
        var robot = Robot(r =>
        {
            r.RespawnCheckpoint = authored ? _world.Checkpoints[0] : null;
            r.DisableRespawn = disableRespawn;
        });
        robot.Died();
        _world.RunFor(1);
        Assert.True(robot.IsDead);

        _world.Respawn();

        Assert.Equal(staysDead, robot.IsDead);
    }

    [Fact]
    public void WithoutAnExplosionItComesBackAtOnce()
    {
        var robot = Robot(r => r.DeathExplosion = null);
        LureIntoTheKillZone();
        _world.RunUntil(() => _deaths > 0, 120, "the robot dies");

        Assert.False(robot.IsDead);
        Assert.Null(Blast());
        Assert.Equal(0, robot.Transform.Position.X);
    }

    [Fact]
    public void DyingWhileTheLevelIsPausedLeavesItMarkedDeadWhereItIs()
    {
        var robot = Robot();
        robot.Transform.Position = new Vector3(1, RobotWorld.StandingHeight, 0);
        _world.Manager.pause();
        robot.Died();
        _world.Run(1);
        _world.Manager.pause();
        _world.Run(1);

        Assert.True(robot.IsDead);
        Assert.Null(Blast());
        Assert.Equal(1, robot.Transform.Position.X);
        Assert.NotEqual(0, Drawn(robot));
        Assert.False(robot.Controller!.Disable);
        robot.Died();
        Assert.Equal(1, _deaths);
    }

    [Fact]
    public void ARespawnDuringAStunCutsItShort()
    {
        var wakes = 0;
        var robot = Robot();
        robot.ExitSleepMode += () => wakes++;
        _world.Shot(_world.Hero.SceneObject, new Vector2(-1.5f, RobotWorld.StandingHeight), Vector2.UnitX);
        _world.RunUntil(() => robot.Animator!.IsInState(BodyLayer, StaysHit), 60, "the robot lies stunned");

        _world.Respawn();
        Assert.Equal(1, wakes);
        _world.Run(1);

        Assert.False(robot.IsStunned);
        Assert.False(robot.Controller!.Parallelized);
        _world.Run(1);
        Assert.True(robot.Animator!.IsInState(BodyLayer, GetUp));
    }

    [Fact]
    public void HiddenWhileRollingItKeepsItsWayAsItsConesLoseNothing()
    {
        var robot = Robot();
        _world.HeroAt(4);
        _world.RunUntil(() => robot.Direction != Vector2.Zero, 5, "the robot chases");

        robot.Hide();
        _world.RunFor(1);

        Assert.Equal(Vector2.UnitX, robot.Direction);
        Assert.False(robot.FieldOfViewRight!.GetComponent<Renderer>()!.Enabled);
        Assert.Empty(_world.ShotsOf(robot));
    }

    [Fact]
    public void HiddenAndStandingItStillFiresItsVolleysUntilARevealShowsItAgain()
    {
        var robot = Robot(RobotWorld.VolleysAtOnce);
        robot.Hide();
        _world.RunFor(.5f);

        Assert.NotEmpty(_world.ShotsOf(robot));
        Assert.Equal(0, Drawn(robot));
        Assert.True(robot.Controller!.Disable);
        robot.Reveal();
        Assert.NotEqual(0, Drawn(robot));
        Assert.False(robot.Controller.Disable);
    }
}
