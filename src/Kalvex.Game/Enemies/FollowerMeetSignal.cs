using Kalvex.Game.Level;
using Kalvex.Platform;
using Kalvex.Platform.Animation;
using Kalvex.Platform.Audio;

namespace Kalvex.Game.Enemies;

/// <summary>
/// Shows and sounds the moment the follower on its object reaches the hero: plays
/// <see cref="MeetSound"/> on the level's one-shot source and raises <see cref="MeetTrigger"/> on
/// the object's animator, once. The follower itself knows nothing of this.
/// </summary>
public sealed class FollowerMeetSignal : Component
{
    public AudioClip? MeetSound;
    public string MeetTrigger = "Heal";

    private FollowPlayer? _follower;
    private Animator? _animator;
    private bool _signalled;

    protected override void OnCreate()
    {
        _follower = GetComponent<FollowPlayer>();
        _animator = GetComponent<Animator>();
        if (_follower == null) Engine?.Log.Info($"{Name}: FollowerMeetSignal needs a FollowPlayer on its object");
    }

    protected override void OnLateUpdate()
    {
        if (_signalled || _follower == null || !_follower.MetPlayer) return;
        _signalled = true;
        _animator?.SetTrigger(MeetTrigger);
        if (MeetSound == null) return;
        var source = LevelManager.Instance?.SFXAudioSource;
        if (source == null) Engine?.Log.Info("Set LevelManager SFXAudioSource");
        else source.PlayOneShot(MeetSound);
    }
}
