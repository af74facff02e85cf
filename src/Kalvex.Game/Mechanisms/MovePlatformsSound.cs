using Kalvex.Game.Level;
using Kalvex.Platform;
using Kalvex.Platform.Audio;

namespace Kalvex.Game.Mechanisms;

/// <summary>
/// Plays a sound on the level's one-shot source each time the mover on its object sets off: a door
/// grinding open, a platform starting. The mover itself stays silent and knows nothing of this.
/// </summary>
public sealed class MovePlatformsSound : Component
{
    public AudioClip? StartSound;

    private MovePlatforms? _mover;
    private bool _wasMoving;

    protected override void OnCreate()
    {
        _mover = GetComponent<MovePlatforms>();
        if (_mover == null) Engine?.Log.Info($"{Name}: MovePlatformsSound needs a MovePlatforms on its object");
    }

    protected override void OnLateUpdate()
    {
        if (_mover == null) return;
        var moving = _mover.IsMoving;
        if (moving && !_wasMoving && StartSound != null)
        {
            var source = LevelManager.Instance?.SFXAudioSource;
            if (source == null) Engine?.Log.Info("Set LevelManager SFXAudioSource");
            else source.PlayOneShot(StartSound);
        }
        _wasMoving = moving;
    }
}
