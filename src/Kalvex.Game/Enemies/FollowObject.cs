using System.Numerics;
using Kalvex.Game.Level;
using Kalvex.Platform;

namespace Kalvex.Game.Enemies;

/// <summary>Keeps its object at <see cref="Offset"/> from <see cref="Following"/>, at the followed object's depth.</summary>
public sealed class FollowObject : Component
{
    public Vector2 Offset;
    public SceneObject? Following;

    protected override void OnCreate()
    {
        if (Following == null) Engine?.Log.Info($"{Name}: FollowObject has nothing to follow");
    }

    protected override void OnUpdate()
    {
        if (LevelPause.IsOn || Following == null || Following.IsDestroyed) return;
        Transform.Position = Following.Transform.Position + new Vector3(Offset, 0);
    }
}
