/*
 * Checks that an ActivateObjectsTrigger switches its inactive objects on when the hero enters its
 * collider, and leaves them off when a crate turns up there instead. Both runs share one setup and
 * differ in what is placed at TriggerAt. One of the two listed objects is destroyed beforehand, so
 * the trigger also meets a dead entry.
 */
using System.Numerics;
using Kalvex.Game.Mechanisms;
using Kalvex.Game.Tests.Level;
using Kalvex.Platform;
using Kalvex.Platform.Physics;

namespace Kalvex.Game.Tests.Mechanisms;

public class ActivateObjectsTriggerTests
{
    private const int TriggersLayer = 12;
    private static readonly Vector3 TriggerAt = new(40, 0, 0);

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void OnlyTheHeroWalkingInLetsTheWaitingObjectOutAndAnObjectAlreadyGoneStaysGone(bool heroWalksIn)
    {
        using var level = new LevelWorld();
        var waiting = level.Engine.Scene.CreateObject("Drone");
        waiting.SetActive(false);
        var gone = level.Engine.Scene.CreateObject("Spent Drone");
        gone.SetActive(false);
        var trigger = new SceneObject("Let Out") { Layer = TriggersLayer };
        trigger.Transform.Position = TriggerAt;
        trigger.AddComponent(new BoxCollider2D { IsTrigger = true, Size = new Vector2(2, 2) });
        trigger.AddComponent(new ActivateObjectsTrigger { Objects = { waiting, gone } });
        level.Engine.Scene.Add(trigger);
        level.Run(1);
        // Destroyed after the trigger has already run a frame with both objects listed, so the
        // entry goes dead while the trigger is in use, before the hero enters.
        level.Engine.Scene.Destroy(gone);
        level.Run(1);

        if (heroWalksIn) level.Hero.Transform.Position = TriggerAt;
        else
        {
            var crate = new SceneObject("Crate");
            crate.AddComponent(new BoxCollider2D { Size = Vector2.One });
            crate.Transform.Position = TriggerAt;
            level.Engine.Scene.Add(crate);
        }
        level.Run(2);

        Assert.Equal(heroWalksIn, waiting.ActiveSelf);
        Assert.True(gone.IsDestroyed);
        Assert.False(gone.ActiveSelf);
    }
}
