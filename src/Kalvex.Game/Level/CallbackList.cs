namespace Kalvex.Game.Level;

/// <summary>
/// A list of parameterless callbacks that adding and removing do not allocate once it has grown, as
/// combining multicast delegates does with every add: the checkpoint's removal list takes a handler
/// for every projectile fired. It is raised over a snapshot taken before the first call, so handlers
/// that remove themselves while it is raised disturb nothing.
/// </summary>
public sealed class CallbackList
{
    private readonly List<Action> _handlers = new();
    private readonly List<Action> _snapshot = new();
    private bool _raising;

    public int Count => _handlers.Count;

    /// <summary>The handlers in the order they were added.</summary>
    public IReadOnlyList<Action> Handlers => _handlers;

    public void Add(Action handler) => _handlers.Add(handler);

    /// <summary>Removes the last entry equal to <paramref name="handler"/> (same method and target), as a delegate's removal does.</summary>
    public void Remove(Action handler)
    {
        for (var i = _handlers.Count - 1; i >= 0; i--)
        {
            if (_handlers[i] != handler) continue;
            _handlers.RemoveAt(i);
            return;
        }
    }

    /// <summary>Calls every handler there was when the call began; nothing without handlers.</summary>
    public void Invoke()
    {
        if (_handlers.Count == 0) return;
        // A handler that raises the list again gets a snapshot of its own.
        var snapshot = _raising ? new List<Action>() : _snapshot;
        snapshot.AddRange(_handlers);
        var outer = !_raising;
        _raising = true;
        try
        {
            for (var i = 0; i < snapshot.Count; i++) snapshot[i]();
        }
        finally
        {
            snapshot.Clear();
            if (outer) _raising = false;
        }
    }
}
