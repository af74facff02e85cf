using Kalvex.Platform;
using Kalvex.Platform.Animation;

namespace Kalvex.Game.Presentation;

/// <summary>Sets its object's animator to play at <see cref="AnimationSpeed"/> (a fan turning faster or slower than its clip).</summary>
public sealed class AnimatorSetup : Component
{
    public bool ChangeAnimationSpeed;
    public float AnimationSpeed;
    private Animator? _animator;

    protected override void OnCreate()
    {
        _animator = GetComponent<Animator>();
        if (ChangeAnimationSpeed && _animator != null) _animator.Speed = AnimationSpeed;
    }
}
