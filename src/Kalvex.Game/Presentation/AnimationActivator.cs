using Kalvex.Platform;
using Kalvex.Platform.Animation;

namespace Kalvex.Game.Presentation;

/// <summary>
/// Plays one of two animation states on layer 0 of its object's animator as <see cref="Enable"/>
/// is on or off (a warning lamp that blinks while a flag is set). Only a change that lasts to a
/// frame plays anything.
/// </summary>
public sealed class AnimationActivator : Component
{
    private Animator? _animator;
    public bool Enable;
    public string EnableAnimationStateName = "";
    public string DisableAnimationStateName = "";
    private bool oldEnable;
    private bool _reported;

    protected override void OnStart()
    {
        _animator = GetComponent<Animator>();
        oldEnable = Enable;
        _animator?.Play(StateFor(Enable), 0);
    }

    protected override void OnUpdate()
    {
        if (_animator == null)
        {
            // Said once: the same line every frame would bury the rest of the log.
            if (!_reported) Engine?.Log.Info(SceneObject + " need to add an Animator Component");
            _reported = true;
            return;
        }
        if (Enable == oldEnable) return;
        oldEnable = Enable;
        _animator.Play(StateFor(Enable), 0);
    }

    private string StateFor(bool enable) => enable ? EnableAnimationStateName : DisableAnimationStateName;
}
