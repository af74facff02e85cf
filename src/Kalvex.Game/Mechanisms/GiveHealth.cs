using Kalvex.Game.Level;
using Kalvex.Game.Level.Hero;
using Kalvex.Platform;
using Kalvex.Platform.Physics;

namespace Kalvex.Game.Mechanisms;

/// <summary>
/// A heart: the hero touching it is healed by <see cref="HealthToGive"/> and the heart is gone,
/// until he respawns at its checkpoint (<see cref="RespawnCheckpoint"/>, or the one current when
/// it was taken).
/// </summary>
public sealed class GiveHealth : Component, IPlayerRespawnListener
{
    public SceneObject? Effect;
    public int HealthToGive;
    public bool DisableRespawn;
    public Checkpoint? RespawnCheckpoint;

    protected override void OnTriggerEnter(Collider2D other)
    {
        var player = other.GetComponent<Player>();
        if (player == null) return;
        player.GiveHealth(HealthToGive, SceneObject);
        if (Effect != null) SceneObject.Scene?.Spawn(Effect, Transform.Position, Transform.Rotation);
        // An inactive heart is neither drawn nor touched.
        SceneObject.SetActive(false);
        AssignObjectToListener();
    }

    public bool AssignObjectToListener() => RespawnRegistration.Authored(this, RespawnCheckpoint, DisableRespawn);

    public void OnPlayerRespawnInThisCheckpoint(Checkpoint checkpoint, Player player)
    {
        if (!DisableRespawn) SceneObject.SetActive(true);
    }

    public void EndPlayerRespawnInThisCheckpoint(Checkpoint checkpoint, Player player) { }
}
