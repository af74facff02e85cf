namespace Kalvex.Platform;

/// <summary>
/// Keeps components in the per-moment lists as they are enabled and disabled, and calls the
/// creation, enable, start and disable moments in order.
/// </summary>
internal sealed class Lifecycle
{
    private readonly RoutineRunner _routines;
    private readonly Log _log;
    internal readonly SlotList<Component> Updates = new(static c => ref c.UpdateSlot);
    internal readonly SlotList<Component> LateUpdates = new(static c => ref c.LateUpdateSlot);
    internal readonly SlotList<Component> PhysicsSteps = new(static c => ref c.PhysicsStepSlot);
    private readonly List<Component> _pendingStart = new();
    private readonly List<Component> _starting = new();

    public Lifecycle(RoutineRunner routines, Log log)
    {
        _routines = routines;
        _log = log;
    }

    /// <summary>Creates the component if it is new, then enables it if it and its object are on.</summary>
    public void Wake(Component c)
    {
        if (c.IsDestroying) return;
        if (!c.Awoken)
        {
            c.Awoken = true;
            Call(c, static x => x.OnCreate(), "creation");
        }
        if (c.Enabled && !c.IsDestroying && c.SceneObject.ActiveInHierarchy) Enable(c);
    }

    public void Enable(Component c)
    {
        if (c.Registered || c.IsDestroying) return;
        c.Registered = true;
        var moments = c.Moments;
        if (moments.Update) Updates.Add(c);
        if (moments.LateUpdate) LateUpdates.Add(c);
        if (moments.PhysicsStep) PhysicsSteps.Add(c);
        if (!c.Started) _pendingStart.Add(c);
        Call(c, static x => x.OnEnabled(), "enable");
    }

    public void Disable(Component c)
    {
        if (!c.Registered) return;
        c.Registered = false;
        Updates.Remove(c);
        LateUpdates.Remove(c);
        PhysicsSteps.Remove(c);
        _routines.StopAll(c);
        Call(c, static x => x.OnDisabled(), "disable");
    }

    /// <summary>Wakes every component of an object tree that is active in its hierarchy, parents first.</summary>
    public void WakeTree(SceneObject root)
    {
        if (!root.ActiveInHierarchy) return;
        var components = root.Components;
        for (var i = 0; i < components.Count; i++) Wake(components[i]);
        var t = root.Transform;
        for (var i = 0; i < t.ChildCount; i++) WakeTree(t.GetChild(i).SceneObject);
    }

    /// <summary>Disables every component of an object tree, children first.</summary>
    public void SleepTree(SceneObject root)
    {
        var t = root.Transform;
        for (var i = t.ChildCount - 1; i >= 0; i--) SleepTree(t.GetChild(i).SceneObject);
        var components = root.Components;
        for (var i = components.Count - 1; i >= 0; i--) Disable(components[i]);
    }

    /// <summary>Runs the start moment of every component enabled since the last call, including those enabled by a start.</summary>
    public void RunPendingStarts()
    {
        while (_pendingStart.Count > 0)
        {
            _starting.AddRange(_pendingStart);
            _pendingStart.Clear();
            foreach (var c in _starting)
            {
                if (c.Started || !c.Registered) continue;
                c.Started = true;
                Call(c, static x => x.OnStart(), "start");
            }
            _starting.Clear();
        }
    }

    public void DestroyComponent(Component c)
    {
        // It may still wait for its start; no longer registered, it is passed over there.
        Disable(c);
        if (c.Awoken) Call(c, static x => x.OnDestroyed(), "destroy");
    }

    /// <summary>
    /// Runs one moment and keeps the game going when a component fails: the failure is logged
    /// and the other components still run.
    /// </summary>
    public void Call(Component c, Action<Component> moment, string what)
    {
        try
        {
            moment(c);
        }
        catch (Exception e)
        {
            _log.Error($"{what} of {c} failed: {e.GetType().Name}: {e.Message}");
        }
    }
}

/// <summary>
/// Searches by identity. A game type may give its components a value equality of its own (by
/// object name, say); the engine's bookkeeping must still find exactly the component it was given.
/// </summary>
internal static class IdentityLists
{
    public static void RemoveSame<T>(this List<T> list, T item) where T : class?
    {
        for (var i = 0; i < list.Count; i++)
        {
            if (!ReferenceEquals(list[i], item)) continue;
            list.RemoveAt(i);
            return;
        }
    }
}
