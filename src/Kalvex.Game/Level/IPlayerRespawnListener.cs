namespace Kalvex.Game.Level;

/// <summary>
/// Something the hero can change that is put back when he respawns at the checkpoint it
/// registered with: a collected star, a pressed button, a moved platform.
/// </summary>
public interface IPlayerRespawnListener
{
    /// <summary>Restore the state the object had when it registered (or its initial state).</summary>
    void OnPlayerRespawnInThisCheckpoint(Checkpoint checkpoint, Hero.Player player);

    /// <summary>Every listener of the checkpoint is restored and forgotten; the place to register again.</summary>
    void EndPlayerRespawnInThisCheckpoint(Checkpoint checkpoint, Hero.Player player);

    /// <summary>
    /// The object's own registration, one call to the <see cref="RespawnRegistration"/> way it uses;
    /// true when it registered. Called by the object itself, at its first use or on start and again
    /// at the end of a respawn; the checkpoint never calls it.
    /// </summary>
    bool AssignObjectToListener();
}
