/*
 * Advances the registered animators by the frame's time in list order, passing over empty and
 * dying entries, and compacts the list after the loop.
 */
namespace Kalvex.Platform.Animation;

/// <summary>The enabled animators of an engine, advanced once a frame after the late work.</summary>
internal sealed class AnimatorSystem
{
    private readonly SlotList<Animator> _animators = new(static a => ref a.SystemSlot);
    private readonly Log _log;

    public AnimatorSystem(Log log) => _log = log;

    public void Add(Animator animator) => _animators.Add(animator);

    public void Remove(Animator animator) => _animators.Remove(animator);

    public void Advance(float deltaTime)
    {
        // Read once, so the loop's bound stays put if an animator's step changes the list.
        var count = _animators.Count;
        for (var i = 0; i < count; i++)
        {
            var animator = _animators[i];
            if (animator == null || animator.IsDestroying) continue;
            // Caught per animator, so one failure is logged and the rest still advance.
            try
            {
                animator.Advance(deltaTime);
            }
            catch (Exception e)
            {
                _log.Error($"animation of {animator} failed: {e.GetType().Name}: {e.Message}");
            }
        }
        _animators.CompactWhenSparse();
    }
}
