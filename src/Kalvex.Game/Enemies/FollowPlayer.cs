using System.Collections;
using System.Numerics;
using Kalvex.Game.Level;
using Kalvex.Game.Level.Hero;
using Kalvex.Platform;
using Kalvex.Platform.Physics;

namespace Kalvex.Game.Enemies;

/// <summary>
/// Homes in on the hero, a little faster every frame, heals him once when it reaches him and is
/// gone <see cref="WaitingTime"/> seconds later; it keeps following him until then.
/// </summary>
public sealed class FollowPlayer : Component
{
    public float Speed;
    /// <summary>Added to <see cref="Speed"/> every unpaused frame, so the chase depends on the frame rate.</summary>
    public float increaseSpeedFactor;
    public float HealthToAdd;
    private Player? _player;
    public float WaitingTime;
    private float timepassed;
    private bool metPlayer;

    public bool MetPlayer => metPlayer;

    protected override void OnCreate()
    {
        _player = SceneObject.Scene?.FindObjectOfType<Player>();
        if (_player == null) Engine?.Log.Info("Where Is Player ???");
        metPlayer = false;
    }

    protected override void OnUpdate()
    {
        if (LevelPause.IsOn || _player == null) return;
        Speed += increaseSpeedFactor;
        var position = Transform.Position;
        var target = _player.Transform.Position;
        var step = Speed * Engine!.Time.DeltaTime;
        var distance = Vector3.Distance(position, target);
        Transform.Position = distance <= step || distance == 0 ? target : position + (target - position) * (step / distance);
    }

    protected override void OnTriggerEnter(Collider2D other)
    {
        if (metPlayer || other.GetComponent<Player>() == null) return;
        metPlayer = true;
        LevelManager.Instance?.GivePlayerHealth(HealthToAdd);
        timepassed = WaitingTime;
        StartRoutine(WaitAndVanish());
    }

    private IEnumerator WaitAndVanish()
    {
        while (timepassed > 0)
        {
            if (!LevelPause.IsOn) timepassed -= Engine!.Time.DeltaTime;
            yield return null;
        }
        SceneObject.Scene?.Destroy(SceneObject);
    }
}
