using Kalvex.Game.Level;
using Kalvex.Platform;
using Kalvex.Platform.Animation;
using Kalvex.Platform.Audio;

namespace Kalvex.Game.Enemies;

/// <summary>
/// Shows and sounds what the driven platform on its object is doing: raises "Idle", "Move" or
/// "Stop" on the object's animator when that changes, and plays <see cref="StartSound"/> as it sets
/// off and <see cref="StopSound"/> as it is told to stop, on the level's one-shot source. The
/// platform itself knows nothing of this.
/// </summary>
public sealed class DrivenPlatformSignal : Component
{
    public const string IdleTrigger = "Idle";
    public const string MoveTrigger = "Move";
    public const string StopTrigger = "Stop";

    private enum Look { Idle, Move, Stop }

    public AudioClip? StartSound;
    public AudioClip? StopSound;

    private MoveByEnemy? _platform;
    private Animator? _animator;
    private Look _look = Look.Idle;

    protected override void OnCreate()
    {
        _platform = GetComponent<MoveByEnemy>();
        _animator = GetComponent<Animator>();
        if (_platform == null) Engine?.Log.Info($"{Name}: DrivenPlatformSignal needs a MoveByEnemy on its object");
    }

    protected override void OnLateUpdate()
    {
        if (_platform == null) return;
        var look = _platform.IsStopped ? Look.Stop : _platform.IsDriven ? Look.Move : Look.Idle;
        if (look == _look) return;
        _look = look;
        switch (look)
        {
            case Look.Idle:
                _animator?.SetTrigger(IdleTrigger);
                break;
            case Look.Move:
                _animator?.SetTrigger(MoveTrigger);
                Play(StartSound);
                break;
            case Look.Stop:
                _animator?.SetTrigger(StopTrigger);
                Play(StopSound);
                break;
        }
    }

    private void Play(AudioClip? clip)
    {
        if (clip == null) return;
        var source = LevelManager.Instance?.SFXAudioSource;
        if (source == null) Engine?.Log.Info("Set LevelManager SFXAudioSource");
        else source.PlayOneShot(clip);
    }
}
