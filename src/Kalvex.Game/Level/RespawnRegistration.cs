namespace Kalvex.Game.Level;

/// <summary>
/// The ways a respawn listener registers with the level's checkpoints. A listener's
/// <see cref="IPlayerRespawnListener.AssignObjectToListener"/> is one call to the way it uses, with
/// its own editor-set <c>RespawnCheckpoint</c> and <c>DisableRespawn</c>:
/// <code>public bool AssignObjectToListener() => RespawnRegistration.Authored(this, RespawnCheckpoint, DisableRespawn);</code>
/// Each answers whether the listener is now registered anywhere: false, registering nothing, when
/// <c>disableRespawn</c> is set or the scene has no level.
/// </summary>
public static class RespawnRegistration
{
    /// <summary>At the current checkpoint.</summary>
    public static bool Current(IPlayerRespawnListener listener, bool disableRespawn = false)
    {
        var level = LevelToRegisterWith(disableRespawn);
        return level != null && level.AddObjectToCheckPointListnerList(listener) >= 0;
    }

    /// <summary>At <paramref name="respawnCheckpoint"/>, or the current checkpoint when it is not set.</summary>
    public static bool Authored(IPlayerRespawnListener listener, Checkpoint? respawnCheckpoint, bool disableRespawn = false)
    {
        var level = LevelToRegisterWith(disableRespawn);
        return level != null && level.AddObjectToCheckPointListnerList(listener, respawnCheckpoint) >= 0;
    }

    /// <summary>At the current checkpoint and the one after it, if any.</summary>
    public static bool CurrentAndNext(IPlayerRespawnListener listener, bool disableRespawn = false)
    {
        var level = LevelToRegisterWith(disableRespawn);
        if (level == null) return false;
        // Without a current checkpoint there is no next one either.
        var registered = level.AddObjectToCheckPointListnerList(listener) >= 0;
        level.AddObjectToNextCheckPointListnerList(listener);
        return registered;
    }

    /// <summary>
    /// As <see cref="Authored"/>, and also at the checkpoint after the current one unless the authored
    /// checkpoint is the current one or lies further on: an object authored for a checkpoint the
    /// hero has passed (or for none) is then put back when he respawns at the next one too.
    /// </summary>
    public static bool AuthoredAndNext(IPlayerRespawnListener listener, Checkpoint? respawnCheckpoint, bool disableRespawn = false)
    {
        var level = LevelToRegisterWith(disableRespawn);
        if (level == null) return false;
        var atAuthored = level.AddObjectToCheckPointListnerList(listener, respawnCheckpoint) >= 0;
        if (respawnCheckpoint != null && level.GetCheckPointIndex(respawnCheckpoint) >= level.CurrentCheckPointIndex)
            return atAuthored;
        var atNext = level.AddObjectToNextCheckPointListnerList(listener) >= 0;
        return atAuthored || atNext;
    }

    /// <summary>
    /// At every checkpoint from the current one up to <paramref name="respawnCheckpoint"/>, or up to
    /// the last one when it is not set.
    /// </summary>
    public static bool Range(IPlayerRespawnListener listener, Checkpoint? respawnCheckpoint, bool disableRespawn = false)
    {
        var level = LevelToRegisterWith(disableRespawn);
        if (level == null || level.CurrentCheckPointIndex < 0) return false;
        var last = respawnCheckpoint != null ? level.GetCheckPointIndex(respawnCheckpoint) : level.LastCheckPointIndex;
        var registered = false;
        for (var i = level.CurrentCheckPointIndex; i <= last; i++)
            registered |= level.AddObjectToCheckPointListnerList(listener, i) >= 0;
        return registered;
    }

    private static LevelManager? LevelToRegisterWith(bool disableRespawn) => disableRespawn ? null : LevelManager.Instance;
}
