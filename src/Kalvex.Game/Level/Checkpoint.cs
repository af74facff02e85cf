using Kalvex.Platform;
using Kalvex.Platform.Animation;
using Kalvex.Platform.Audio;
using Kalvex.Platform.Physics;

namespace Kalvex.Game.Level;

/// <summary>
/// A place the hero respawns at once he has reached it. It keeps the listeners to restore at a
/// respawn here, and the destroy handlers of the shots tied to it.
/// </summary>
public sealed class Checkpoint : Component
{
    private readonly List<IPlayerRespawnListener> _listeners = new();
    private readonly List<IPlayerRespawnListener> _listenersBU = new();
    private Animator? _animator;
    public AudioClip? EnterCheckpointSound;
    public readonly CallbackList DestroyIPlayerRespawn = new();
    public bool PlayerFaceRight;
    private AudioSource? sfxAudioSource;

    protected override void OnCreate() => _animator = GetComponent<Animator>();

    protected override void OnStart() => sfxAudioSource = LevelManager.Instance?.SFXAudioSource;

    protected override void OnTriggerEnter(Collider2D other)
    {
        if (other.GetComponent<Hero.Player>() == null) return;
        if (LevelManager.Instance?.SetCurrentCheckPoint(this) != true) return;
        _animator?.SetTrigger("Activate");
        if (EnterCheckpointSound == null) return;
        if (sfxAudioSource == null) Engine?.Log.Info("Set LevelManager SFXAudioSource");
        else sfxAudioSource.PlayOneShot(EnterCheckpointSound);
    }

    public void AddListener(IPlayerRespawnListener listener)
    {
        if (!_listeners.Contains(listener)) _listeners.Add(listener);
    }

    public void AssignObjectToCheckpoint(IPlayerRespawnListener listener) => AddListener(listener);

    /// <summary>False when the listener was not registered here.</summary>
    public bool RemoveListener(IPlayerRespawnListener listener) => _listeners.Remove(listener);

    /// <summary>Forgets every listener; the tied shots' handlers stay.</summary>
    public bool RemoveAllListener()
    {
        _listeners.Clear();
        _listenersBU.Clear();
        return true;
    }

    /// <summary>
    /// Revives the hero here and restores everything registered here. Registrations made while
    /// the listeners are told that the respawn is over go into the emptied list, for the next respawn.
    /// </summary>
    public void SpawnPlayer(Hero.Player player)
    {
        player.RespawnAt(Transform, PlayerFaceRight);
        DestroyIPlayerRespawn.Invoke();
        for (var i = 0; i < _listeners.Count; i++) _listeners[i].OnPlayerRespawnInThisCheckpoint(this, player);
        _listenersBU.AddRange(_listeners);
        _listeners.Clear();
        for (var i = 0; i < _listenersBU.Count; i++) _listenersBU[i].EndPlayerRespawnInThisCheckpoint(this, player);
        _listenersBU.Clear();
    }

    /// <summary>Shows that a later checkpoint has been reached.</summary>
    public void DeactivateCheckpoint() => _animator?.SetTrigger("TurnOff");
}
