/*
 * Checks when a MovePlatformsTrigger fires and which movers it presses. TriggerLevel sets up one
 * trigger away from the origin with two movers, one waiting for an external press and one starting
 * by itself. Tests set it off by moving the hero in or by calling PressTrigger, then read IsMoving
 * on both movers.
 */
using System.Numerics;
using Kalvex.Game.Mechanisms;
using Kalvex.Game.Tests.Level;
using Kalvex.Platform;
using Kalvex.Platform.Physics;
using static Kalvex.Game.Mechanisms.MovePlatforms;

namespace Kalvex.Game.Tests.Mechanisms;

public class MovePlatformsTriggerTests
{
    private const int TriggersLayer = 12;
    /// <summary>
    /// Far from the origin, where the movers' platforms travel, so that these do not touch the
    /// trigger.
    /// </summary>
    private static readonly Vector3 TriggerAt = new(40, 0, 0);

    private sealed class TriggerLevel : IDisposable
    {
        public readonly LevelWorld Level = new();
        public readonly MovePlatformsTrigger Trigger;
        public readonly MovePlatforms External;
        public readonly MovePlatforms SelfStarting;

        public TriggerLevel(bool manually)
        {
            External = AddMover("External", TriggerCause.External);
            SelfStarting = AddMover("Self-starting", TriggerCause.StartEvent);
            var obj = new SceneObject("Platform Trigger") { Layer = TriggersLayer };
            obj.Transform.Position = TriggerAt;
            obj.AddComponent(new BoxCollider2D { IsTrigger = true, Size = new Vector2(2, 2) });
            // The null comes first, so a trigger that stopped at a gap would never reach External.
            Trigger = new MovePlatformsTrigger { TriggerManually = manually, MovePlatformsList = new() { null, SelfStarting, External } };
            obj.AddComponent(Trigger);
            Level.Engine.Scene.Add(obj);
            // This frame must run before the stop below, or the mover would start by itself later
            // and look pressed.
            Level.Run(1);
            // The self-starting one has started by itself; held, it shows whether the trigger presses it.
            SelfStarting.StopMoving();
        }

        private MovePlatforms AddMover(string name, TriggerCause cause)
        {
            var platform = Level.Engine.Scene.CreateObject(name + " Platform");
            var mover = new MovePlatforms { Trigger = cause, Duration = 1, GameObjects = { platform }, OldPosition = { Vector2.Zero }, NewPosition = { Vector2.One } };
            Level.Engine.Scene.CreateObject(name).AddComponent(mover);
            return mover;
        }

        public void HeroWalksIn()
        {
            // Places the hero at the centre of the trigger; the frame after it reports the
            // contact.
            Level.Hero.Transform.Position = TriggerAt;
            Level.Run(1);
        }

        public void Dispose() => Level.Dispose();
    }

    [Theory]
    [InlineData(false, true, true)]
    [InlineData(false, false, false)]
    [InlineData(true, true, false)]
    [InlineData(true, false, true)]
    public void ATriggerFiresByTheHeroOrByCodeAsItIsSetAndPressesOnlyTheMoversThatWaitForIt(bool manually, bool byTheHero, bool fires)
    {
        // Fires when the way it is set off matches its setting: manual with code, or automatic
        // with the hero. The mismatched pairs must do nothing.
        using var level = new TriggerLevel(manually);
        Assert.False(level.External.IsMoving);
        if (byTheHero) level.HeroWalksIn();
        else level.Trigger.PressTrigger();
        Assert.Equal(fires, level.External.IsMoving);
        // False in all four cases, even with the mover in the list, since its cause is StartEvent.
        Assert.False(level.SelfStarting.IsMoving);
    }

    [Fact]
    public void SomethingElseWalkingInFiresNothing()
    {
        using var level = new TriggerLevel(manually: false);
        // An ordinary solid box at the trigger's centre, so only not being the hero can keep it
        // from firing.
        var crate = new SceneObject("Crate");
        crate.AddComponent(new BoxCollider2D { Size = Vector2.One });
        crate.Transform.Position = TriggerAt;
        level.Level.Engine.Scene.Add(crate);
        level.Level.Run(2);
        Assert.False(level.External.IsMoving);
    }

    [Fact]
    public void ATriggerWithoutMoversDoesNothing()
    {
        using var level = new TriggerLevel(manually: true);
        // A null list and an empty one are both valid and must pass without an exception.
        level.Trigger.MovePlatformsList = null;
        level.Trigger.PressTrigger();
        level.Trigger.MovePlatformsList = new();
        level.Trigger.PressTrigger();
        Assert.False(level.External.IsMoving);
    }
}
