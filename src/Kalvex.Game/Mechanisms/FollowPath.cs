using System.Numerics;
using Kalvex.Game.Level;
using Kalvex.Game.Level.Hero;
using Kalvex.Platform;

namespace Kalvex.Game.Mechanisms;

/// <summary>
/// Moves its object along a path without end, at a steady speed or easing into each point, and puts
/// it back at the path's first point when the hero respawns at the current checkpoint or the next.
/// </summary>
public sealed class FollowPath : Component, IPlayerRespawnListener
{
    public enum FollowType
    {
        MoveTowards = 0,
        Lerp = 1,
    }

    public FollowType Type;
    public PathDefinition? Path;
    /// <summary>Units a second for <see cref="FollowType.MoveTowards"/>; the fraction a second for <see cref="FollowType.Lerp"/>.</summary>
    public float Speed = 1f;
    /// <summary>A point counts as reached once the object is closer than this.</summary>
    public float MaxDistanceToGoal = .1f;
    public bool DisableRespawn;

    private IEnumerator<Transform?>? _currentPoint;

    protected override void OnStart()
    {
        if (Path == null)
        {
            Engine?.Log.Error($"Path cannot be null ({SceneObject.Name})");
            return;
        }
        if (!Restart()) return;
        AssignObjectToListener();
    }

    protected override void OnUpdate()
    {
        if (LevelPause.IsOn || _currentPoint == null) return;
        var target = _currentPoint.Current;
        if (target == null || target.SceneObject.IsDestroyed) return;

        var goal = target.Position;
        var position = Approach(Transform.Position, goal, Engine!.Time.DeltaTime * Speed);
        Transform.Position = position;
        if (Vector3.DistanceSquared(position, goal) < MaxDistanceToGoal * MaxDistanceToGoal) _currentPoint.MoveNext();
    }

    private Vector3 Approach(Vector3 from, Vector3 goal, float step)
    {
        if (Type == FollowType.Lerp) return Vector3.Lerp(from, goal, MathF.Min(step, 1f));
        var toGoal = goal - from;
        var distance = toGoal.Length();
        return distance <= step || distance == 0f ? goal : from + toGoal / distance * step;
    }

    /// <summary>A new walk from the first point, with the object put there; false when the path has no point.</summary>
    private bool Restart()
    {
        _currentPoint = Path!.GetPathEnumerator();
        var first = _currentPoint.MoveNext() ? _currentPoint.Current : null;
        if (first == null)
        {
            _currentPoint = null;
            return false;
        }
        Transform.Position = first.Position;
        return true;
    }

    public void OnPlayerRespawnInThisCheckpoint(Checkpoint checkpoint, Player player)
    {
        if (DisableRespawn || Path == null) return;
        Restart();
    }

    public void EndPlayerRespawnInThisCheckpoint(Checkpoint checkpoint, Player player) => AssignObjectToListener();

    public bool AssignObjectToListener() => RespawnRegistration.CurrentAndNext(this, DisableRespawn);
}
