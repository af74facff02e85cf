/*
 * Drives a MovePlatforms component through whole passes in a LevelWorld and checks positions,
 * flags, respawn handling and its authoring operations. AddMover builds the mover, a test runs one
 * frame so that it starts, and then PressTrigger or the start event begins a pass. The first step
 * of a pressed pass runs inside the press itself, so after n more frames n + 1 steps are done.
 * Respawn calls a checkpoint's SpawnPlayer, which puts back the movers registered there. Along
 * gives the expected place for a share of the way.
 */
using System.Numerics;
using Kalvex.Game.Mechanisms;
using Kalvex.Game.Tests.Level;
using Kalvex.Platform;
using Kalvex.Platform.Animation;
using Kalvex.Platform.Physics;
using static Kalvex.Game.Mechanisms.MovePlatforms;

namespace Kalvex.Game.Tests.Mechanisms;

public class MovePlatformsTests
{
    /// <summary>
    /// The way differs in x and y, so mixed-up axes would show.
    /// </summary>
    private static readonly Vector2 Old = new(0, 0);
    private static readonly Vector2 New = new(4, 2);

    /// <summary>
    /// A mover of one platform from (0, 0) to (4, 2), the platform standing at z 5 to start with;
    /// frames are 0.1 s, so a pass of 0.4 s takes four frames.
    /// </summary>
    private static MovePlatforms AddMover(LevelWorld level, Action<MovePlatforms>? setup = null)
    {
        var platform = new SceneObject("Platform");
        platform.Transform.LocalPosition = new Vector3(Old, 5);
        level.Engine.Scene.Add(platform);
        var mover = new MovePlatforms
        {
            Duration = .4f,
            GameObjects = { platform },
            OldPosition = { Old },
            NewPosition = { New },
        };
        // Setup runs before the mover enters the scene, because the trigger kind, loop and
        // checkpoint must be set when it starts.
        setup?.Invoke(mover);
        level.Engine.Scene.CreateObject("Mover").AddComponent(mover);
        return mover;
    }

    private static Vector3 At(MovePlatforms mover, int index = 0) => mover.GameObjects[index]!.Transform.Position;

    /// <summary>
    /// Z is 0 because a pass writes it so, whatever the platform had before: Along(.5f) is (2, 1,
    /// 0).
    /// </summary>
    private static Vector3 Along(float covered) => new(Vector2.Lerp(Old, New, covered), 0);

    /// <summary>
    /// Spawns the hero straight from the checkpoint, with no death needed first; tests using a
    /// later checkpoint call Reach for it beforehand.
    /// </summary>
    private static void Respawn(LevelWorld level, int checkpoint = 0) => level.Checkpoints[checkpoint].SpawnPlayer(level.Hero);

    private static void AssertAt(Vector3 expected, Vector3 actual)
    {
        Assert.Equal(expected.X, actual.X, 4);
        Assert.Equal(expected.Y, actual.Y, 4);
        Assert.Equal(expected.Z, actual.Z, 4);
    }

    [Fact]
    public void APassFollowsTheCurveClampedToTheWayAndLandsWithZAtZero()
    {
        // Overshoots to 1.5 halfway and dips below 0 early: both are held to the way between the ends.
        var curve = AnimationCurve.Straight((0, 0), (.25f, -.5f), (.5f, 1.5f), (.75f, .5f), (1, 1));
        using var level = new LevelWorld();
        var mover = AddMover(level, m => m.MovementCurve = curve);
        // Gives the mover its starting frame; the other tests that press a trigger do the same.
        level.Run(1);

        mover.PressTrigger();
        AssertAt(Along(0), At(mover)); // the first step ran at once: a quarter of the pass, below the start, held at it
        level.Run(1);
        AssertAt(Along(1), At(mover));
        level.Run(1);
        // At three quarters the curve gives .5, so the platform comes back from the end: the clamp
        // holds the position and does not end the pass.
        AssertAt(Along(.5f), At(mover));
        level.Run(1);
        AssertAt(Along(1), At(mover));
        // The last step has reached the end, yet the pass counts as moving until the following
        // frame closes it.
        Assert.True(mover.IsMoving);
        level.Run(1);
        Assert.True(mover.IsFinished);
        Assert.False(mover.IsMoving);
    }

    [Fact]
    public void AnEaseInOutPassStartsAndEndsSlowly()
    {
        using var level = new LevelWorld();
        var mover = AddMover(level, m =>
        {
            m.Duration = 1f;
            m.MovementCurve = AnimationCurve.EaseInOut(0, 0, 1, 1);
        });
        level.Run(1);
        mover.PressTrigger();
        // Starts with the place before the press. The loop then reads before it runs a frame, so
        // its first reading is the step made by the press, and the 11 values give 10 steps.
        var covered = new List<float> { 0f };
        for (var i = 0; i < 10; i++)
        {
            covered.Add(At(mover).X / New.X);
            level.Run(1);
        }
        var steps = new List<float>();
        for (var i = 1; i < covered.Count; i++) steps.Add(covered[i] - covered[i - 1]);
        // Steps 0 and 9 are the first and last tenths of the pass, 4 and 5 the two around its
        // middle, where easing is fastest.
        Assert.True(steps[0] < steps[4] && steps[9] < steps[5], string.Join(" ", steps));
        Assert.Equal(1f, covered[^1], 4);
    }

    [Fact]
    public void ALoopingMoverTurnsRoundOneFrameAfterEachEnd()
    {
        using var level = new LevelWorld();
        // 3.5 frames a pass: the fourth step lands on the end, the fifth already heads back.
        var mover = AddMover(level, m => { m.Loop = true; m.Duration = .35f; });
        level.Run(1);
        mover.PressTrigger();
        var xs = new List<float>();
        for (var i = 0; i < 10; i++)
        {
            xs.Add(At(mover).X);
            level.Run(1);
        }
        // One step covers 1 / 3.5 of the way. The fourth would reach 4 / 3.5 and is held at 1; the
        // fifth is a new pass's first step, 1 - 1 / 3.5 = 2.5 / 3.5, so the time left over at the
        // end is not carried into the way back.
        var expected = new[] { 1 / 3.5f, 2 / 3.5f, 3 / 3.5f, 1, 2.5f / 3.5f, 1.5f / 3.5f, .5f / 3.5f, 0, 1 / 3.5f, 2 / 3.5f };
        for (var i = 0; i < expected.Length; i++) Assert.Equal(expected[i] * New.X, xs[i], 4);
        Assert.True(mover.IsMoving);
    }

    [Fact]
    public void ASinglePassPressedTwiceMovesOnceAndAfterARespawnIsBackAndCanGoAgain()
    {
        using var level = new LevelWorld();
        var mover = AddMover(level);
        level.Run(1);

        mover.PressTrigger();
        level.Run(2);
        mover.PressTrigger(); // while moving
        level.Run(5);
        AssertAt(Along(1), At(mover));
        mover.PressTrigger(); // after the pass
        level.Run(5);
        AssertAt(Along(1), At(mover));

        Respawn(level);
        // The reset brings x and y back but leaves z at the 0 that the pass wrote, not at the
        // first 5.
        AssertAt(new Vector3(Old, 0), At(mover));
        // Clearing this flag is what the later press depends on.
        Assert.False(mover.IsFinished);
        // Three idle frames show that a respawn does not set off a mover that waits for a press.
        level.Run(3);
        AssertAt(new Vector3(Old, 0), At(mover));

        mover.PressTrigger();
        level.Run(5);
        AssertAt(Along(1), At(mover));
        // Registered again at the end of the respawn: a second death puts it back again.
        Respawn(level);
        AssertAt(new Vector3(Old, 0), At(mover));
    }

    [Fact]
    public void AStartEventMoverMovesOnceAtTheStartAndAfterARespawnStaysAtItsStart()
    {
        using var level = new LevelWorld();
        var mover = AddMover(level, m => m.Trigger = TriggerCause.StartEvent);
        level.Run(6);
        AssertAt(Along(1), At(mover));

        Respawn(level);
        // Long enough for a whole pass, so staying at the start means the start event is not
        // repeated for a single pass.
        level.Run(6);
        AssertAt(new Vector3(Old, 0), At(mover));
        Assert.False(mover.IsMoving);
    }

    [Fact]
    public void ALoopingMoverCaughtOnItsWayBackStartsAgainFromTheNewPositionsTowardsTheOld()
    {
        using var level = new LevelWorld();
        var mover = AddMover(level, m => { m.Trigger = TriggerCause.StartEvent; m.Loop = true; });
        level.Run(1 + 4 + 2); // past the end and two steps back
        // Confirms the precondition: the respawn has to catch it on the way back.
        Assert.False(mover.IsMovingForward);

        Respawn(level);
        Assert.True(mover.IsMoving);
        Assert.False(mover.IsMovingForward);
        AssertAt(Along(.75f), At(mover)); // the new pass's first step ran at once
        // Three more steps of a quarter each take it from .75 to 0.
        level.Run(3);
        AssertAt(Along(0), At(mover));
    }

    [Fact]
    public void ASinglePassCaughtOnItsWayBackFacesForwardAgain()
    {
        using var level = new LevelWorld();
        var mover = AddMover(level, m => m.Loop = true);
        level.Run(1);
        mover.PressTrigger();
        // The press and three frames reach the end, so six frames leave it heading back.
        level.Run(6);
        Assert.False(mover.IsMovingForward);
        // Switching the loop off in mid-return makes the respawn treat it as a single pass, which
        // must begin forward and wait.
        mover.Loop = false;

        Respawn(level);
        Assert.True(mover.IsMovingForward);
        Assert.False(mover.IsMoving);
    }

    [Fact]
    public void APauseHoldsTheMoverWhereItIsAndItGoesOnFromThere()
    {
        using var level = new LevelWorld();
        var mover = AddMover(level);
        level.Run(1);
        mover.PressTrigger();
        level.Run(1);
        var held = At(mover);

        level.Manager.pause();
        // Ten frames exceed the whole pass, so any time counted during the pause would show.
        level.Run(10);
        AssertAt(held, At(mover));
        Assert.True(mover.IsMoving);

        level.Manager.ReturnToGame();
        level.Run(1);
        // Two steps before the pause and one after it make three quarters.
        AssertAt(Along(.75f), At(mover));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void WithoutADurationNothingMoves(float duration)
    {
        using var level = new LevelWorld();
        // Loop is on to show that even a looping mover neither moves nor turns without a duration.
        var mover = AddMover(level, m => { m.Duration = duration; m.Loop = true; });
        level.Run(1);
        mover.PressTrigger();
        level.Run(3);
        // Z is still 5, so not even a first step was written.
        AssertAt(new Vector3(Old, 5), At(mover));
        Assert.False(mover.IsMoving);
        Assert.True(mover.IsFinished);
        // Over before it began, so not turned round either.
        Assert.True(mover.IsMovingForward);
    }

    [Fact]
    public void TheResetAndTheAuthoredPlacingKeepEachObjectsZ()
    {
        using var level = new LevelWorld();
        var mover = AddMover(level);
        level.Run(1);
        // The argument picks the end: false the new position, true the old. Unlike a pass, this
        // placing leaves z alone.
        Assert.Equal("Moved To new position", mover.MoveToPosition(false));
        AssertAt(new Vector3(New, 5), At(mover));
        Assert.Equal("Moved To old position", mover.MoveToPosition(true));
        AssertAt(new Vector3(Old, 5), At(mover));

        mover.PressTrigger();
        level.Run(2);
        Assert.Equal(0f, At(mover).Z);
        // A z of 3 differs from both the first 5 and the pass's 0, so the check after the respawn
        // shows that the reset keeps the current z.
        mover.GameObjects[0]!.Transform.Position = At(mover) with { Z = 3 };
        Respawn(level);
        AssertAt(new Vector3(Old, 3), At(mover));
    }

    [Fact]
    public void StopMovingHoldsItAndTheNextPressStartsAFreshPassTheSameWay()
    {
        using var level = new LevelWorld();
        var mover = AddMover(level);
        level.Run(1);
        mover.PressTrigger();
        level.Run(1);
        mover.StopMoving();
        var held = At(mover);
        level.Run(3);
        AssertAt(held, At(mover));
        Assert.False(mover.IsMoving);

        mover.PressTrigger();
        // It was held at .5, and the press puts it at .25: the progress is dropped and the pass
        // begins from the old position.
        AssertAt(Along(.25f), At(mover));
    }

    [Fact]
    public void AMissingObjectIsSkippedAndTheOthersMove()
    {
        using var level = new LevelWorld();
        var mover = AddMover(level, m =>
        {
            // The three lists are matched by index, so the gap needs an entry in each; the real
            // platform moves to index 1.
            m.GameObjects.Insert(0, null);
            m.OldPosition.Insert(0, Vector2.Zero);
            m.NewPosition.Insert(0, Vector2.One);
        });
        level.Run(1);
        mover.PressTrigger();
        level.Run(5);
        AssertAt(Along(1), At(mover, 1));
        Respawn(level);
        AssertAt(new Vector3(Old, 0), At(mover, 1));
    }

    [Fact]
    public void PressedAtOneCheckpointItIsPutBackAtTheNextOneToo()
    {
        using var level = new LevelWorld(checkpoints: 3);
        var mover = AddMover(level);
        level.Run(1);
        mover.PressTrigger();
        level.Run(5);
        level.Reach(1);
        // The respawn is at a later checkpoint than the one where the mover was pressed, so being
        // registered at the first alone would not be enough.
        Respawn(level, 1);
        AssertAt(new Vector3(Old, 0), At(mover));

        // Registered again at the second and the third; the hero passes the second.
        mover.PressTrigger();
        level.Run(5);
        level.Reach(2);
        Respawn(level, 2);
        AssertAt(new Vector3(Old, 0), At(mover));

        // Now registered at the last one alone, which it is put back at every time.
        mover.PressTrigger();
        level.Run(5);
        Respawn(level, 2);
        AssertAt(new Vector3(Old, 0), At(mover));
    }

    [Fact]
    public void AnAuthoredCheckpointAheadIsTheOnlyOneItIsPutBackAt()
    {
        using var level = new LevelWorld(checkpoints: 3);
        // Naming a checkpoint replaces registration along the way, so a respawn at the second must
        // leave the mover at its end.
        var mover = AddMover(level, m => m.RespawnCheckpoint = level.Checkpoints[2]);
        level.Run(1);
        mover.PressTrigger();
        level.Run(5);
        level.Reach(1);
        Respawn(level, 1);
        AssertAt(Along(1), At(mover));
        level.Reach(2);
        Respawn(level, 2);
        AssertAt(new Vector3(Old, 0), At(mover));
    }

    [Fact]
    public void WithDisableRespawnItNeverRegistersAndKeepsItsPlace()
    {
        using var level = new LevelWorld();
        var mover = AddMover(level, m => m.DisableRespawn = true);
        level.Run(1);
        mover.PressTrigger();
        level.Run(5);
        Assert.False(mover.AssignObjectToListener());
        // The removal's answer tells whether the mover was listed at that checkpoint; false means
        // it was not.
        Assert.False(level.Manager.RemoveListenerFromCheckPointList(0, mover));

        Respawn(level);
        // Even a direct call must change nothing while respawning is disabled; the position and
        // the finished flag stay.
        mover.OnPlayerRespawnInThisCheckpoint(null!, null!);
        AssertAt(Along(1), At(mover));
        Assert.True(mover.IsFinished);
    }

    [Fact]
    public void AButtonsResetWithoutACheckpointPutsItBack()
    {
        using var level = new LevelWorld();
        var mover = AddMover(level);
        level.Run(1);
        mover.PressTrigger();
        level.Run(5);
        // The two halves of a respawn, called by hand with no checkpoint or hero: the first puts
        // the mover back, the second registers it again.
        mover.OnPlayerRespawnInThisCheckpoint(null!, null!);
        mover.EndPlayerRespawnInThisCheckpoint(null!, null!);
        AssertAt(new Vector3(Old, 0), At(mover));
        Assert.True(level.Manager.RemoveListenerFromCheckPointList(0, mover), "registered again");
    }

    [Fact]
    public void TheAuthoringOperationsAnswerWithTheirTextsAndFitTheLists()
    {
        using var level = new LevelWorld();
        var mover = AddMover(level);
        level.Run(1);
        // Positions without objects: saving must refuse, and clearing must cut both lists to the
        // object count, here zero.
        var empty = new MovePlatforms { OldPosition = { Vector2.One }, NewPosition = { Vector2.One } };
        level.Engine.Scene.CreateObject("Empty Mover").AddComponent(empty);

        Assert.Equal(" You can't save you need atleast One GameObject", empty.SaveOldPosition());
        Assert.Equal(" You can't save you need atleast One GameObject", empty.SaveNewPosition());
        Assert.Equal(" Clear Null button was pressed!", empty.ClearNullObjects());
        Assert.Empty(empty.OldPosition);
        Assert.Empty(empty.NewPosition);
        Assert.Contains("You need at least 1 GameObject !!!", level.Log);

        var second = new SceneObject("Second");
        level.Engine.Scene.Add(second);
        second.Transform.Position = new Vector3(7, 8, 9);
        mover.GameObjects.Add(second);
        mover.GameObjects.Add(null);
        Assert.Equal(" Save Old button was pressed!", mover.SaveOldPosition());
        // The null object is saved as the origin, so that the list keeps one entry per object.
        Assert.Equal(new[] { Old, new Vector2(7, 8), Vector2.Zero }, mover.OldPosition);
        mover.GameObjects[0]!.Transform.Position = new Vector3(1, 1, 0);
        Assert.Equal(" Save New button was pressed!", mover.SaveNewPosition());
        Assert.Equal(new[] { Vector2.One, new Vector2(7, 8), Vector2.Zero }, mover.NewPosition);

        // Leaves 3 objects, 2 new positions and 4 old ones. Clearing drops the null at index 2
        // with its old position and the surplus (3, 3), so all three lists end with 2.
        mover.NewPosition.RemoveAt(2);
        mover.OldPosition.Add(new Vector2(3, 3));
        Assert.Equal(" Clear Null button was pressed!", mover.ClearNullObjects());
        Assert.Equal(2, mover.GameObjects.Count);
        Assert.Equal(new[] { Old, new Vector2(7, 8) }, mover.OldPosition);
        Assert.Equal(new[] { Vector2.One, new Vector2(7, 8) }, mover.NewPosition);
    }

    [Fact]
    public void MoveToPositionFillsShortListsWithTheOrigin()
    {
        using var level = new LevelWorld();
        var mover = AddMover(level, m => m.NewPosition.Clear());
        level.Run(1);
        Assert.Equal("Moved To new position", mover.MoveToPosition(false));
        AssertAt(new Vector3(0, 0, 5), At(mover));
        // The missing entry is stored in the list as well as used, so the list fits the objects
        // afterwards.
        Assert.Equal(new[] { Vector2.Zero }, mover.NewPosition);
    }
}
