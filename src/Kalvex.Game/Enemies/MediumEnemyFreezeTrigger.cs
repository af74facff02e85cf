using Kalvex.Game.Level.Hero;
using Kalvex.Platform;
using Kalvex.Platform.Physics;

namespace Kalvex.Game.Enemies;

/// <summary>
/// An area that, the first time the hero enters it, freezes or unfreezes chosen robots and their
/// cones, one reaction per robot in the same order. It acts once for the whole level, respawns
/// included; a setup error leaves it armed for the next entry.
/// </summary>
public sealed class MediumEnemyFreezeTrigger : Component
{
    public enum Reaction
    {
        FreezeFov = 0,
        FreezeEnemy = 1,
        FreezeAll = 2,
        UnfreezeFov = 3,
        UnfreezeEnemy = 4,
        UnfreezeAll = 5,
    }

    private bool isTriggerd;
    public List<MediumEnemyAi?> Robots = new();
    public List<Reaction> RobotsReaction = new();

    public bool IsTriggered => isTriggerd;

    protected override void OnTriggerEnter(Collider2D other)
    {
        if (isTriggerd || other.GetComponent<Player>() == null) return;
        if (Robots.Count == 0)
        {
            Engine?.Log.Info("You need it least One Robot " + Name);
            return;
        }
        if (Robots.Count != RobotsReaction.Count)
        {
            Engine?.Log.Info("Set your'e reaction to robot count " + Name);
            return;
        }
        isTriggerd = true;
        for (var i = 0; i < Robots.Count; i++)
        {
            var robot = Robots[i];
            if (robot == null)
            {
                Engine?.Log.Info($"The {i} Robot is null on {Name}");
                continue;
            }
            Apply(robot, RobotsReaction[i]);
        }
    }

    /// <summary>
    /// The first three reactions freeze and the last three wake; in each three the cones come
    /// first, then the robot, then both (the cones before the robot).
    /// </summary>
    private static void Apply(MediumEnemyAi robot, Reaction reaction)
    {
        var freeze = reaction <= Reaction.FreezeAll;
        var what = (int)reaction % 3;
        if (what != 1) robot.ChangeFreezeFOV(freeze);
        if (what != 0) robot.ChangeFreezeEnemy(freeze);
    }
}
