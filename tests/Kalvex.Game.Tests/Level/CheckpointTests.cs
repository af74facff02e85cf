/*
 * Checks the checkpoints of a level and the manager that tracks the current one: reaching them,
 * registering respawn listeners and bringing the hero back. Most tests build a LevelWorld, whose
 * setup callback changes the level before its first frame, then run a frame so that everything has
 * started, and use Reach to bring the hero to a checkpoint. Moving on to a later checkpoint drops
 * the listeners of those before it, while a respawn restores the listeners of its own checkpoint.
 * Listeners write to one shared journal, so the order of calls across several of them can be
 * compared.
 */
using System.Numerics;
using Kalvex.Game.Level;
using Kalvex.Platform;
using Kalvex.Platform.Animation;
using Kalvex.Platform.Audio;
using Kalvex.Platform.Physics;

namespace Kalvex.Game.Tests.Level;

public class CheckpointTests
{
    /// <summary>
    /// The test class is created anew for each test, so every journal starts empty.
    /// </summary>
    private readonly List<string> _journal = new();

    private JournalListener Listener(string name) => new(name, _journal);

    /// <summary>Takes the listener out of that checkpoint: true when it was registered there.</summary>
    private static bool WasRegisteredAt(LevelWorld level, int index, IPlayerRespawnListener listener) =>
        level.Manager.RemoveListenerFromCheckPointList(index, listener);

    [Theory]
    [InlineData(3, 0, 2, false)]
    [InlineData(1, 0, 0, true)]
    [InlineData(0, -1, -1, true)]
    public void TheFirstCheckpointIsCurrentFromTheStart(int count, int current, int last, bool nextIsTheLast)
    {
        // No frame is run: the indexes must be right as soon as the level is built. Without
        // checkpoints both are -1, and with a single one IsTheNextCheckpointTheLast is true
        // although no next one exists.
        using var level = new LevelWorld(count);
        Assert.Equal(current, level.Manager.CurrentCheckPointIndex);
        Assert.Equal(last, level.Manager.LastCheckPointIndex);
        Assert.Equal(nextIsTheLast, level.Manager.IsTheNextCheckpointTheLast);
        Assert.Equal(count > 0 ? level.Checkpoints[0] : null, level.Manager.CurrentCheckPoint);
    }

    [Fact]
    public void OnStartTheHeroIsSpawnedAtTheCurrentCheckpointFacingItsWay()
    {
        using var level = new LevelWorld(setup: l =>
        {
            l.Checkpoints[0].Transform.Position = new Vector3(3, 2, 0);
            l.Checkpoints[0].PlayerFaceRight = false;
        });
        // The first frame runs the start, which places the hero; the checkpoint therefore had to
        // be moved in the setup.
        level.Run(1);
        Assert.Equal(new Vector2(3, 2), level.HeroPosition);
        // A negative x scale is how the hero faces left.
        Assert.True(level.Hero.Transform.LocalScale.X < 0);
    }

    [Fact]
    public void ReachingALaterCheckpointSwitchesAndMakesTheEarlierProgressPermanent()
    {
        using var level = new LevelWorld(points: 20, setup: l => l.AnimateCheckpoints());
        var atZero = Listener("zero");
        var atOne = Listener("one");
        var atTwo = Listener("two");
        level.Manager.AddObjectToCheckPointListnerList(atZero, 0);
        level.Manager.AddObjectToCheckPointListnerList(atOne, 1);
        level.Manager.AddObjectToCheckPointListnerList(atTwo, 2);
        level.Run(1);
        GameManager.Instance.AddPoints(50);

        level.Reach(2);
        Assert.Equal(2, level.Manager.CurrentCheckPointIndex);
        Assert.Same(level.Checkpoints[2], level.Manager.CurrentCheckPoint);
        // The hero skipped checkpoint 1, yet its listener is dropped along with that of checkpoint
        // 0. The check itself removes the listener, so it can be asked only once for each.
        Assert.False(WasRegisteredAt(level, 0, atZero));
        Assert.False(WasRegisteredAt(level, 1, atOne));
        Assert.True(WasRegisteredAt(level, 2, atTwo));
        // The checkpoint left behind is told to turn off, the skipped one gets neither trigger
        // because it was never current, and the new one is activated.
        Assert.Equal((false, true), Triggers(level, 0));
        Assert.Equal((false, false), Triggers(level, 1));
        Assert.Equal((true, false), Triggers(level, 2));

        // The points were saved on reaching it: a death costs only what came after.
        GameManager.Instance.AddPoints(5);
        level.Manager.KillPlayer();
        level.RunFor(1.5f);
        // 20 at the start plus 50 before the checkpoint make the 70 that were saved; the 5 earned
        // afterwards are lost with the death.
        Assert.Equal(70, level.Points);
    }

    /// <summary>Whether the checkpoint's "Activate" and "TurnOff" triggers are set.</summary>
    private static (bool Activate, bool TurnOff) Triggers(LevelWorld level, int index)
    {
        // The checkpoints carry an Animator only after AnimateCheckpoints in the setup, so calling
        // this without it fails on null.
        var animator = level.Checkpoints[index].GetComponent<Animator>()!;
        return (animator.GetTrigger("Activate"), animator.GetTrigger("TurnOff"));
    }

    [Fact]
    public void GoingBackToAnEarlierCheckpointChangesNothing()
    {
        using var level = new LevelWorld(setup: l =>
        {
            l.AnimateCheckpoints();
            l.Checkpoints[1].EnterCheckpointSound = new AudioClip("bell", 1);
        });
        level.Run(1);
        level.Reach(2);
        // Leaves only lines logged from here on, so the last assertion speaks for the way back
        // alone.
        level.Log.Clear();
        var listener = Listener("late");
        level.Manager.AddObjectToCheckPointListnerList(listener, 1);

        level.Reach(1);
        Assert.Equal(2, level.Manager.CurrentCheckPointIndex);
        Assert.True(WasRegisteredAt(level, 1, listener));
        Assert.Equal((false, false), Triggers(level, 1));
        // The level has no shared sound source, so trying to play the bell would log this line.
        // Its absence shows that the sound was not even attempted.
        Assert.DoesNotContain("Set LevelManager SFXAudioSource", level.Log);
    }

    [Fact]
    public void TheEnterSoundPlaysOnTheSharedSource()
    {
        AudioSource? shared = null;
        using var level = new LevelWorld(setup: l =>
        {
            shared = l.Manager.SceneObject.AddComponent<AudioSource>();
            l.Manager.SFXAudioSource = shared;
            l.Checkpoints[1].EnterCheckpointSound = new AudioClip("bell", 5);
        });
        level.Run(1);
        // The bell belongs to checkpoint 1, so being placed at checkpoint 0 on start must leave
        // the source silent.
        Assert.False(shared!.IsPlaying);
        level.Reach(1);
        Assert.True(shared.IsPlaying);
    }

    [Fact]
    public void WithoutTheSharedSourceTheEnterSoundIsReportedOnce()
    {
        using var level = new LevelWorld(setup: l => l.Checkpoints[1].EnterCheckpointSound = new AudioClip("bell", 1));
        level.Run(1);
        level.Reach(1);
        // Three further frames would reveal a report that is repeated each frame.
        level.Run(3);
        Assert.Single(level.Log, "Set LevelManager SFXAudioSource");
    }

    [Fact]
    public void OnlyTheHeroActivatesACheckpoint()
    {
        using var level = new LevelWorld();
        level.Run(1);
        var crate = new SceneObject("Crate");
        crate.AddComponent(new BoxCollider2D());
        // The crate overlaps the checkpoint just as the hero would, so only the check of who
        // entered can keep the index at 0.
        crate.Transform.LocalPosition = level.Checkpoints[1].Transform.Position;
        level.Engine.Scene.Add(crate);
        level.Run(2);
        Assert.Equal(0, level.Manager.CurrentCheckPointIndex);
    }

    [Fact]
    public void ACheckpointOutsideTheLevelIsRefused()
    {
        using var level = new LevelWorld();
        level.Run(1);
        // This checkpoint hangs under an object of its own and is unknown to the level's manager,
        // so the call must answer false and leave the current index alone.
        var stray = LevelWorld.AddCheckpoint(new SceneObject("elsewhere"), "Stray", new Vector2(100, 0));
        Assert.False(level.Manager.SetCurrentCheckPoint(stray));
        Assert.Contains("Thants not a checkpoint", level.Log);
        Assert.Equal(0, level.Manager.CurrentCheckPointIndex);
    }

    [Fact]
    public void CheckpointsSharingANameStayApartInSetsAndMaps()
    {
        var a = LevelWorld.AddCheckpoint(new SceneObject("p"), "Gate", Vector2.Zero);
        var b = LevelWorld.AddCheckpoint(new SceneObject("q"), "Gate", Vector2.One);
        var set = new HashSet<Checkpoint> { a };
        // Whatever Equals answers, the hash lookup has to agree with it; a hash code at odds with
        // Equals would break sets and maps.
        Assert.Equal(a.Equals(b), set.Contains(b));
        // True means that b was not taken for a, although both are named "Gate".
        Assert.True(set.Add(b));
        // If the two counted as one key, the second entry would overwrite the first and order[a]
        // would be 1.
        var order = new Dictionary<Checkpoint, int> { [a] = 0, [b] = 1 };
        Assert.Equal(0, order[a]);
        Assert.Equal(1, order[b]);
        Assert.DoesNotContain(b, new List<Checkpoint> { a });
    }

    [Fact]
    public void TwoCheckpointsSharingANameResolveToTheFirst()
    {
        using var level = new LevelWorld(setup: l => l.Checkpoints[2].SceneObject.Name = "Checkpoint 0");
        level.Run(1);
        // The index lookup goes by name and stops at the first match, so the third checkpoint
        // answers 0.
        Assert.Equal(0, level.Manager.GetCheckPointIndex(level.Checkpoints[2]));
        level.Reach(2);
        // Reaching it resolves to index 0, which is no further than the current one, so nothing
        // switches. Names must be unique for progress to work.
        Assert.Equal(0, level.Manager.CurrentCheckPointIndex);

        // Registration by the checkpoint itself goes by identity, not by name.
        Assert.Equal(2, level.Manager.AddObjectToCheckPointListnerList(Listener("x"), level.Checkpoints[2]));
    }

    public enum Registration { Current, AtCheckpoint, AtSameNamedStranger, AtIndex, AtNegativeIndex, AtNext }

    /// <summary>
    /// Each case gives the current checkpoint and the index expected back. A negative index stands
    /// for the current checkpoint, so -1 with 1 current answers 1. The next one after 3, the last
    /// of four, does not exist and answers -1, as does a checkpoint that only shares its name with
    /// one in the level.
    /// </summary>
    [Theory]
    [InlineData(Registration.Current, 0, 0)]
    [InlineData(Registration.Current, 2, 2)]
    [InlineData(Registration.AtCheckpoint, 0, 2)]
    [InlineData(Registration.AtSameNamedStranger, 0, -1)]
    [InlineData(Registration.AtIndex, 0, 1)]
    [InlineData(Registration.AtNegativeIndex, 1, 1)]
    [InlineData(Registration.AtNext, 0, 1)]
    [InlineData(Registration.AtNext, 1, 2)]
    [InlineData(Registration.AtNext, 3, -1)]
    public void RegistrationAnswersTheIndexItRegisteredAt(Registration how, int current, int expected)
    {
        using var level = new LevelWorld(checkpoints: 4);
        level.Run(1);
        // Index 0 is current from the start and needs no reaching.
        if (current > 0) level.Reach(current);
        var listener = Listener("l");
        var m = level.Manager;
        var answer = how switch
        {
            Registration.Current => m.AddObjectToCheckPointListnerList(listener),
            Registration.AtCheckpoint => m.AddObjectToCheckPointListnerList(listener, level.Checkpoints[2]),
            Registration.AtSameNamedStranger => m.AddObjectToCheckPointListnerList(listener,
                LevelWorld.AddCheckpoint(new SceneObject("elsewhere"), "Checkpoint 2", Vector2.Zero)),
            Registration.AtIndex => m.AddObjectToCheckPointListnerList(listener, 1),
            Registration.AtNegativeIndex => m.AddObjectToCheckPointListnerList(listener, -1),
            _ => m.AddObjectToNextCheckPointListnerList(listener),
        };
        Assert.Equal(expected, answer);
        // Looks at all four checkpoints, so a listener registered in a second place would be
        // found. An expected -1 equals no i and demands that it is registered nowhere.
        for (var i = 0; i < 4; i++) Assert.Equal(i == expected, WasRegisteredAt(level, i, listener));
    }

    [Fact]
    public void RemovingAListenerAnswersWhetherItWasThere()
    {
        using var level = new LevelWorld();
        var listener = Listener("l");
        level.Manager.AddObjectToCheckPointListnerList(listener, 1);
        // A miss at checkpoint 0 must leave the registration at checkpoint 1 in place, which the
        // next line relies on.
        Assert.False(level.Manager.RemoveListenerFromCheckPointList(0, listener));
        Assert.True(level.Manager.RemoveListenerFromCheckPointList(1, listener));
        Assert.False(level.Manager.RemoveListenerFromCheckPointList(1, listener));
        // An index beyond the level is answered with false and a log line rather than an
        // exception.
        Assert.False(level.Manager.RemoveListenerFromCheckPointList(7, listener));
        Assert.Contains("there is no checkpoint 7 in the level", level.Log);
    }

    [Fact]
    public void ALevelManagerWithoutACheckpointListAnswersMinusOne()
    {
        // The manager is created bare, with no scene and no start, so these calls must cope with a
        // list that was never assigned.
        var manager = new LevelManager();
        var listener = Listener("l");
        Assert.Equal(-1, manager.AddObjectToCheckPointListnerList(listener));
        Assert.Equal(-1, manager.AddObjectToCheckPointListnerList(listener, 0));
        Assert.Equal(-1, manager.AddObjectToNextCheckPointListnerList(listener));
        Assert.Equal(-1, manager.Add_DestroyIPlayerRespawn(() => { }));
        Assert.False(manager.RemoveListenerFromCheckPointList(0, listener));
    }

    [Fact]
    public void InALevelWithoutCheckpointsRegistrationFindsNoCurrentCheckpoint()
    {
        using var level = new LevelWorld(checkpoints: 0);
        var listener = Listener("l");
        Assert.Equal(-1, level.Manager.AddObjectToCheckPointListnerList(listener));
        // Here the list exists but is empty, so the negative index that means "current" has
        // nothing to refer to.
        Assert.Equal(-1, level.Manager.AddObjectToCheckPointListnerList(listener, -1));
        Assert.Equal(-1, level.Manager.AddObjectToNextCheckPointListnerList(listener));
        Assert.Equal(-1, level.Manager.Add_DestroyIPlayerRespawn(() => { }));
    }

    [Fact]
    public void TiedShotsAreDestroyedAtEveryRespawnUntilRemoved()
    {
        using var level = new LevelWorld();
        level.Run(1);
        level.Reach(1);
        var destroyed = 0;
        // Kept in a variable because the same delegate has to be handed over again to remove it.
        Action destroy = () => destroyed++;
        // The returned index names the checkpoint that holds the handler, and the caller must keep
        // it for the removal.
        var index = level.Manager.Add_DestroyIPlayerRespawn(destroy);
        Assert.Equal(1, index);

        level.Checkpoints[1].SpawnPlayer(level.Hero);
        level.Checkpoints[1].SpawnPlayer(level.Hero);
        // One call for each respawn: unlike the listeners, a handler is not used up by being
        // called.
        Assert.Equal(2, destroyed);

        // Forgetting the listeners leaves the shots' handlers alone.
        level.Checkpoints[1].RemoveAllListener();
        level.Checkpoints[1].SpawnPlayer(level.Hero);
        Assert.Equal(3, destroyed);

        level.Manager.Remove_DestroyIPlayerRespawn(index, destroy);
        level.Checkpoints[1].SpawnPlayer(level.Hero);
        Assert.Equal(3, destroyed);
    }

    [Fact]
    public void ARespawnRestoresEveryListenerThenKeepsOnlyThoseThatRegisterAgainAfterwards()
    {
        using var level = new LevelWorld();
        level.Run(1);
        var checkpoint = level.Checkpoints[0];
        var again = Listener("again");
        // This one registers again during the end call and the "early" one during the restore
        // call, which shows when the list is emptied: after the restores and before the first end
        // call.
        again.RegisterAgainWhenDone = true;
        var once = Listener("once");
        var early = Listener("early");
        early.RegisterAgainWhenRestored = true;
        checkpoint.AddListener(again);
        // A second way to register; "once" must get the same calls as the others.
        checkpoint.AssignObjectToCheckpoint(once);
        checkpoint.AddListener(early);
        // A repeated registration must not lead to a second restore, as the journal below shows.
        checkpoint.AddListener(again);

        checkpoint.SpawnPlayer(level.Hero);
        // The restores all come first, in order of registration, and only then the end calls, so
        // an end call can count on the other listeners being restored.
        Assert.Equal(new[]
        {
            "again.restore@Checkpoint 0", "once.restore@Checkpoint 0", "early.restore@Checkpoint 0",
            "again.end@Checkpoint 0", "once.end@Checkpoint 0", "early.end@Checkpoint 0",
        }, _journal);

        _journal.Clear();
        checkpoint.SpawnPlayer(level.Hero);
        // Only "again" is left: "once" never came back, and the registration "early" made while
        // restoring was cleared with the rest.
        Assert.Equal(new[] { "again.restore@Checkpoint 0", "again.end@Checkpoint 0" }, _journal);
    }

    [Fact]
    public void ARespawnRevivesAndPlacesTheHero()
    {
        using var level = new LevelWorld(setup: l => l.Checkpoints[1].PlayerFaceRight = false);
        level.Run(1);
        // Immunity, death and a far position are set up together, so that each has to be undone by
        // the respawn.
        level.Hero.IncreaseImmuneLevel();
        level.Hero.Kill();
        level.Hero.Transform.Position = new Vector3(50, -30, 0);

        // Checkpoint 0 is still the current one, so place and facing must come from the checkpoint
        // that does the spawning.
        level.Checkpoints[1].SpawnPlayer(level.Hero);
        Assert.False(level.Hero.IsDead);
        Assert.Equal(100, level.Hero.Health);
        Assert.Equal(0, level.Hero.ImmuneLevel);
        // Checkpoint 1 stands at (10, 0).
        Assert.Equal(new Vector2(10, 0), level.HeroPosition);
        Assert.True(level.Hero.Transform.LocalScale.X < 0);
    }
}
