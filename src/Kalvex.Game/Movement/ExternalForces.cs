using System.Numerics;
using Kalvex.Game.Level.Hero;
using Kalvex.Platform;

namespace Kalvex.Game.Movement;

/// <summary>
/// One-shot pushes a level designer places on the hero without code: each is added to his
/// velocity once, at the moment its <see cref="Force.Event"/> names or when an animation event or a
/// UI action calls <see cref="UseForce"/>. A push never fires twice, not even after a respawn.
/// </summary>
public sealed class ExternalForces : Component
{
    public enum ComponentName
    {
        Player = 0,
        PlayerClone = 1,
    }

    public enum EventName
    {
        None = 0,
        Creation = 1,
        FirstFrame = 2,
        EachFrame = 3,
        EachPhysicsStep = 4,
        LateInFrame = 5,
    }

    [Serializable]
    public sealed class Force
    {
        public SceneObject? _SceneObject;
        public ComponentName SelectedComponent;
        public EventName Event;
        public Vector2 _Force;
    }

    public List<Force>? Forces;
    public List<bool> UsedForces = new();

    protected override void OnCreate()
    {
        if (Forces == null) return;
        UsedForces.Clear();
        for (var i = 0; i < Forces.Count; i++) UsedForces.Add(false);
        UseForcesOf(EventName.Creation);
    }

    protected override void OnStart()
    {
        if (Forces is { Count: > 0 }) UseForcesOf(EventName.FirstFrame);
    }

    protected override void OnUpdate()
    {
        if (Forces != null) UseForcesOf(EventName.EachFrame);
    }

    /// <summary>Applies push <paramref name="forceIndex"/> unless it was used, and marks it used.</summary>
    public void UseForce(int forceIndex)
    {
        if (Forces == null || forceIndex < 0 || forceIndex >= UsedForces.Count)
        {
            Engine?.Log.Info($"{Name} has no force {forceIndex} to use");
            return;
        }
        if (UsedForces[forceIndex]) return;
        UsedForces[forceIndex] = true;
        Apply(Forces[forceIndex]);
    }

    private void UseForcesOf(EventName moment)
    {
        for (var i = 0; i < Forces!.Count; i++)
            if (Forces[i]?.Event == moment) UseForce(i);
    }

    private static void Apply(Force? force)
    {
        if (force == null || force.SelectedComponent != ComponentName.Player) return;
        if (force._SceneObject?.GetComponent<Player>() is not { } player) return;
        // A push at creation may come before the hero's own creation has found his controller.
        if (player.Controller != null) player.AddForce(force._Force);
        else player.GetComponent<CharacterController2D>()?.AddForce(force._Force);
    }
}
