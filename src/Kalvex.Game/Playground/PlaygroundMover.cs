using System.Numerics;
using Kalvex.Game.Level;
using Kalvex.Platform;

namespace Kalvex.Game.Playground;

/// <summary>Moves its object back and forth along <see cref="Travel"/> so the playground has a platform to ride.</summary>
public sealed class PlaygroundMover : Component
{
    public Vector3 Travel = new(4, 0, 0);
    public float Speed = 2;

    private Vector3 _start;
    private float _distance;

    protected override void OnStart() => _start = Transform.Position;

    protected override void OnUpdate()
    {
        var length = Travel.Length();
        if (length <= 0 || LevelPause.IsOn) return;
        _distance = (_distance + Speed * Engine!.Time.DeltaTime) % (2 * length);
        var along = _distance <= length ? _distance : 2 * length - _distance;
        Transform.Position = _start + Travel * (along / length);
    }
}
