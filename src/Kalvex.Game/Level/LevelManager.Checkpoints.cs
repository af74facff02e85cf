namespace Kalvex.Game.Level;

// The ordered checkpoints under the level manager and the registration of respawn listeners with them.
public sealed partial class LevelManager
{
    /// <summary>The furthest checkpoint reached; null in a level without checkpoints.</summary>
    public Checkpoint? CurrentCheckPoint =>
        _checkpoints != null && _currentCheckpointIndex >= 0 ? _checkpoints[_currentCheckpointIndex] : null;

    /// <summary>-1 in a level without checkpoints.</summary>
    public int CurrentCheckPointIndex => _currentCheckpointIndex;

    public int LastCheckPointIndex => CheckpointCount - 1;

    /// <summary>True when no checkpoint follows the current one.</summary>
    public bool IsTheNextCheckpointTheLast => _currentCheckpointIndex + 1 == CheckpointCount;

    private int CheckpointCount => _checkpoints?.Count ?? 0;

    /// <summary>
    /// Makes <paramref name="checkPoint"/> current when it lies further on than the current one:
    /// the points are saved and the earlier checkpoints forget their listeners for good.
    /// </summary>
    public bool SetCurrentCheckPoint(Checkpoint checkPoint)
    {
        var index = GetCheckPointIndex(checkPoint);
        if (index < 0)
        {
            Engine?.Log.Info("Thants not a checkpoint");
            return false;
        }
        if (index <= _currentCheckpointIndex) return false;
        CurrentCheckPoint?.DeactivateCheckpoint();
        _currentCheckpointIndex = index;
        _savedPoints = GameManager.Instance.Points;
        for (var i = 0; i < index; i++) _checkpoints![i].RemoveAllListener();
        return true;
    }

    /// <summary>
    /// The index of the first checkpoint whose object has the same name (of two sharing a name, the
    /// first); -1 when none. Only this lookup goes by name: a checkpoint is equal to itself alone.
    /// </summary>
    public int GetCheckPointIndex(Checkpoint checkPoint)
    {
        if (_checkpoints == null) return -1;
        var name = checkPoint.SceneObject?.Name;
        for (var i = 0; i < _checkpoints.Count; i++)
            if (_checkpoints[i].SceneObject?.Name == name) return i;
        return -1;
    }

    /// <summary>
    /// Registers at that very checkpoint (not one that merely shares its name), or at the current
    /// one when none is given. The answer is the checkpoint's index, -1 when it is not in the level.
    /// </summary>
    public int AddObjectToCheckPointListnerList(IPlayerRespawnListener listener, Checkpoint? specificCheckPoint = null)
    {
        if (_checkpoints == null) return -1;
        if (specificCheckPoint == null) return AddToCurrent(listener);
        for (var i = 0; i < _checkpoints.Count; i++)
        {
            if (!ReferenceEquals(_checkpoints[i], specificCheckPoint)) continue;
            specificCheckPoint.AddListener(listener);
            return i;
        }
        return -1;
    }

    /// <summary>Registers at the checkpoint with that index, or at the current one for a negative index.</summary>
    public int AddObjectToCheckPointListnerList(IPlayerRespawnListener listener, int specificCheckPointIndex)
    {
        if (_checkpoints == null) return -1;
        if (specificCheckPointIndex < 0) return AddToCurrent(listener);
        var checkpoint = CheckpointAt(specificCheckPointIndex);
        if (checkpoint == null) return -1;
        checkpoint.AddListener(listener);
        return specificCheckPointIndex;
    }

    /// <summary>Registers at the checkpoint after the current one; -1 when the current one is the last.</summary>
    public int AddObjectToNextCheckPointListnerList(IPlayerRespawnListener listener)
    {
        if (_checkpoints == null || IsTheNextCheckpointTheLast) return -1;
        var next = _currentCheckpointIndex + 1;
        _checkpoints[next].AddListener(listener);
        return next;
    }

    public bool RemoveListenerFromCheckPointList(int checkPointIndex, IPlayerRespawnListener listener) =>
        CheckpointAt(checkPointIndex)?.RemoveListener(listener) ?? false;

    /// <summary>Ties a shot's destroy handler to the current checkpoint; keep the answer to remove it again.</summary>
    public int Add_DestroyIPlayerRespawn(Action actionMethod)
    {
        if (_checkpoints == null) return -1;
        var current = CurrentCheckPoint;
        if (current != null) current.DestroyIPlayerRespawn.Add(actionMethod);
        return _currentCheckpointIndex;
    }

    public void Remove_DestroyIPlayerRespawn(int checkPointIndex, Action actionMethod)
    {
        var checkpoint = CheckpointAt(checkPointIndex);
        if (checkpoint != null) checkpoint.DestroyIPlayerRespawn.Remove(actionMethod);
    }

    private void CollectCheckpoints()
    {
        _checkpoints = new List<Checkpoint>();
        SceneObject.GetComponentsInChildren(_checkpoints);
        _currentCheckpointIndex = _checkpoints.Count > 0 ? 0 : -1;
    }

    private int AddToCurrent(IPlayerRespawnListener listener)
    {
        CurrentCheckPoint?.AddListener(listener);
        return _currentCheckpointIndex;
    }

    /// <summary>The checkpoint at <paramref name="index"/>; null, with a log line, when there is none.</summary>
    private Checkpoint? CheckpointAt(int index)
    {
        if (_checkpoints != null && index >= 0 && index < _checkpoints.Count) return _checkpoints[index];
        Engine?.Log.Info($"there is no checkpoint {index} in the level");
        return null;
    }
}
