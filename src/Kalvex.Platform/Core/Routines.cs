using System.Collections;

namespace Kalvex.Platform;

/// <summary>Yield this from a routine to wait a number of seconds of scaled frame time.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Yield this from a routine to wait a number of real seconds, unaffected by time scale.</summary>
public sealed class WaitForRealSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>A running sequence of steps owned by a component. Yielding another routine waits for it to end.</summary>
public sealed class Routine
{
    internal readonly Stack<IEnumerator> Steps = new();
    internal double WakeTime;
    internal bool WakeOnRealTime;
    internal long LastStepFrame;
    internal Routine? WaitingFor;

    internal Routine(Component owner, IEnumerator steps)
    {
        Owner = owner;
        Steps.Push(steps);
    }

    public Component Owner { get; }
    public bool IsRunning { get; internal set; } = true;
}

/// <summary>
/// Runs routines: the first step at once, then after the frame work of each frame. A routine
/// resumes at most once a frame, and ends when its component is disabled or destroyed.
/// </summary>
public sealed class RoutineRunner
{
    private readonly List<Routine> _routines = new();
    private readonly GameTime _time;
    private readonly Log _log;

    internal RoutineRunner(GameTime time, Log log)
    {
        _time = time;
        _log = log;
    }

    public int Count => _routines.Count;

    internal Routine Start(Component owner, IEnumerator steps)
    {
        var routine = new Routine(owner, steps);
        _routines.Add(routine);
        var owned = owner.OwnRoutines ??= new List<Routine>();
        owned.RemoveAll(static r => !r.IsRunning);
        owned.Add(routine);
        Advance(routine);
        return routine;
    }

    internal void Stop(Routine routine) => routine.IsRunning = false;

    internal void StopAll(Component owner)
    {
        var owned = owner.OwnRoutines;
        if (owned == null) return;
        foreach (var r in owned) r.IsRunning = false;
        owned.Clear();
    }

    /// <summary>Resumes every routine whose wait is over; routines started meanwhile wait for the next frame.</summary>
    internal void ResumeAll()
    {
        var count = _routines.Count;
        for (var i = 0; i < count; i++)
        {
            var r = _routines[i];
            if (r.Owner.IsDestroying) r.IsRunning = false;
            if (r.IsRunning && r.LastStepFrame < _time.FrameCount && IsWaitOver(r)) Advance(r);
        }
        _routines.RemoveAll(static r => !r.IsRunning);
    }

    private bool IsWaitOver(Routine r)
    {
        if (r.WaitingFor != null) return !r.WaitingFor.IsRunning;
        var now = r.WakeOnRealTime ? _time.RealTimeSinceStartup : _time.Time;
        return now >= r.WakeTime;
    }

    private void Advance(Routine r)
    {
        r.LastStepFrame = _time.FrameCount;
        r.WaitingFor = null;
        r.WakeTime = 0;
        r.WakeOnRealTime = false;
        while (r.IsRunning)
        {
            var top = r.Steps.Peek();
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception e)
            {
                _log.Error($"routine of {r.Owner} failed: {e.GetType().Name}: {e.Message}");
                r.IsRunning = false;
                return;
            }
            if (!more)
            {
                r.Steps.Pop();
                if (r.Steps.Count == 0) r.IsRunning = false;
                continue;
            }
            switch (top.Current)
            {
                case null:
                    return;
                case WaitForSeconds w:
                    r.WakeTime = _time.Time + w.Seconds;
                    return;
                case WaitForRealSeconds w:
                    r.WakeTime = _time.RealTimeSinceStartup + w.Seconds;
                    r.WakeOnRealTime = true;
                    return;
                case Routine other:
                    if (!other.IsRunning) continue;
                    r.WaitingFor = other;
                    return;
                case IEnumerator nested:
                    r.Steps.Push(nested);
                    continue;
                default:
                    // Any other value waits one frame.
                    return;
            }
        }
    }
}
