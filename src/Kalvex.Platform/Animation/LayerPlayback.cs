namespace Kalvex.Platform.Animation;

/// <summary>Where one layer of an animator is: its current state and time, and the transition under way.</summary>
internal sealed class LayerPlayback
{
    public LayerPlayback(AnimatorLayer definition)
    {
        Definition = definition;
        Restart();
    }

    /// <summary>Back to the default state's start, as the layer begins.</summary>
    public void Restart()
    {
        if (Definition.DefaultState != null) Enter(Definition.DefaultState, 0f);
    }

    public AnimatorLayer Definition { get; }
    public AnimatorState? Current { get; private set; }

    /// <summary>Seconds into the current state, already scaled by the speeds.</summary>
    public float Time;

    /// <summary>True until the first step after entering a state, so that an exit time of 0 is reached.</summary>
    public bool JustEntered;

    public AnimatorState? Next { get; private set; }
    public float NextTime;
    public float TransitionElapsed;
    public float TransitionDuration;

    /// <summary>What the source and the destination played during the last step, for its events.</summary>
    public PlayedSpan Played;
    public PlayedSpan PlayedNext;

    public bool InTransition => Next != null;
    public float NormalizedTime => Current == null ? 0f : Time / Current.Length;

    /// <summary>How far the transition has come, 0 to 1; 0 outside a transition.</summary>
    public float TransitionProgress => Next == null ? 0f : TransitionDuration <= 0f ? 1f : Math.Min(1f, TransitionElapsed / TransitionDuration);

    public void Enter(AnimatorState state, float time)
    {
        Current = state;
        Time = time;
        JustEntered = true;
        Next = null;
    }

    public void StartTransition(AnimatorTransition transition)
    {
        if (transition.Duration <= 0f)
        {
            Enter(transition.Destination, 0f);
            return;
        }
        Next = transition.Destination;
        NextTime = 0f;
        TransitionElapsed = 0f;
        TransitionDuration = transition.Duration;
    }

    public void CancelTransition() => Next = null;

    /// <summary>Makes the destination current, keeping the time it has played.</summary>
    public void FinishTransition()
    {
        if (Next == null) return;
        var time = NextTime;
        Enter(Next, time);
        JustEntered = time <= 0f;
    }

    /// <summary>
    /// Whether the step from <paramref name="previous"/> to <paramref name="current"/> (normalized)
    /// reaches the exit time. A state that plays once stays past it; a looping state reaches it
    /// once per loop, at the exit time and then at its fractional part in every later loop.
    /// </summary>
    public static bool ReachesExitTime(float exitTime, float previous, float current, bool loops, bool justEntered)
    {
        if (current < exitTime) return false;
        if (!loops) return true;
        var point = exitTime + MathF.Floor(current - exitTime);
        return point > previous || (justEntered && point >= previous);
    }
}

/// <summary>State seconds a clip played through in one step; <see cref="FromStart"/> when the step began as the state did, so events at the start fire.</summary>
internal readonly record struct PlayedSpan(AnimationClip? Clip, float From, float To, bool FromStart);
