namespace Kalvex.Platform.Animation;

/// <summary>
/// A state machine shared by every animator that plays it: layers of states joined by
/// transitions, and the trigger names they wait for. Loaded from content/animators/, or built in
/// code:
/// <code>
/// var controller = new AnimatorController("Cover");
/// var layer = controller.AddLayer("BaseLayer");
/// var closed = layer.AddState("Closed");
/// var open = layer.AddState("Open", openClip);
/// closed.AddTransition(open).OnTrigger("Open").WithDuration(0.1f);
/// layer.AddAnyStateTransition(closed).OnTrigger("Close");
/// </code>
/// </summary>
public sealed class AnimatorController : Asset
{
    private readonly List<AnimatorLayer> _layers = new();
    private readonly List<string> _triggers = new();
    private readonly Dictionary<string, int> _triggerIndex = new(StringComparer.Ordinal);

    public AnimatorController(string name) => Name = name;

    public IReadOnlyList<AnimatorLayer> Layers => _layers;

    /// <summary>The trigger names, in the order they were added; an animator keeps one flag for each.</summary>
    public IReadOnlyList<string> Triggers => _triggers;

    public AnimatorLayer AddLayer(string name)
    {
        var layer = new AnimatorLayer(this, name, _layers.Count);
        _layers.Add(layer);
        return layer;
    }

    /// <summary>Declares a trigger; adding a name twice gives the same trigger.</summary>
    public int AddTrigger(string name)
    {
        if (_triggerIndex.TryGetValue(name, out var index)) return index;
        index = _triggers.Count;
        _triggers.Add(name);
        _triggerIndex[name] = index;
        return index;
    }

    /// <summary>The index of a trigger; -1 when the controller has none of that name.</summary>
    public int FindTrigger(string name) => _triggerIndex.TryGetValue(name, out var index) ? index : -1;

    public AnimatorLayer? FindLayer(string name)
    {
        foreach (var layer in _layers)
            if (layer.Name == name) return layer;
        return null;
    }
}

/// <summary>One state machine of a controller; each layer has its own current state.</summary>
public sealed class AnimatorLayer
{
    private readonly List<AnimatorState> _states = new();
    private readonly List<AnimatorTransition> _anyState = new();

    internal AnimatorLayer(AnimatorController controller, string name, int index)
    {
        Controller = controller;
        Name = name;
        Index = index;
    }

    public AnimatorController Controller { get; }
    public string Name { get; }
    public int Index { get; }
    public IReadOnlyList<AnimatorState> States => _states;

    /// <summary>Transitions that can start from whichever state is current; they are checked before the state's own.</summary>
    public IReadOnlyList<AnimatorTransition> AnyStateTransitions => _anyState;

    /// <summary>Where an animator starts; the first state added unless set.</summary>
    public AnimatorState? DefaultState { get; set; }

    public AnimatorState AddState(string name, AnimationClip? clip = null, float speed = 1f)
    {
        var state = new AnimatorState(this, name, clip, speed);
        _states.Add(state);
        DefaultState ??= state;
        return state;
    }

    public AnimatorTransition AddAnyStateTransition(AnimatorState to)
    {
        var transition = new AnimatorTransition(Controller, to);
        _anyState.Add(transition);
        return transition;
    }

    /// <summary>The state with that short name or full path ("BaseLayer.Idle"); null when there is none.</summary>
    public AnimatorState? FindState(string name)
    {
        foreach (var state in _states)
            if (state.Is(name)) return state;
        return null;
    }
}

/// <summary>A state of a layer: the clip it plays, how fast, and where it can go next.</summary>
public sealed class AnimatorState
{
    private readonly List<AnimatorTransition> _transitions = new();

    internal AnimatorState(AnimatorLayer layer, string name, AnimationClip? clip, float speed)
    {
        Layer = layer;
        Name = name;
        FullPath = layer.Name + "." + name;
        Clip = clip;
        Speed = speed;
    }

    public AnimatorLayer Layer { get; }
    public string Name { get; }

    /// <summary>"&lt;Layer&gt;.&lt;State&gt;", made once so that comparing with it costs nothing.</summary>
    public string FullPath { get; }

    public AnimationClip? Clip { get; set; }
    public float Speed { get; set; }
    public IReadOnlyList<AnimatorTransition> Transitions => _transitions;

    /// <summary>Seconds of one pass through the state: the clip's length, or one second without a clip.</summary>
    public float Length => Clip is { Length: > 0 } clip ? clip.Length : 1f;

    public bool Loops => Clip?.Loop ?? false;

    public AnimatorTransition AddTransition(AnimatorState to)
    {
        var transition = new AnimatorTransition(Layer.Controller, to);
        _transitions.Add(transition);
        return transition;
    }

    /// <summary>True for the state's short name or its full path.</summary>
    public bool Is(string name) => name == Name || name == FullPath;

    public override string ToString() => FullPath;
}

/// <summary>
/// A way from one state to another. It starts when all its triggers are set and its exit time is
/// reached (either may be absent; with neither it starts at once), and blends over its duration.
/// </summary>
public sealed class AnimatorTransition
{
    private readonly AnimatorController _controller;
    private int[] _triggers = Array.Empty<int>();

    internal AnimatorTransition(AnimatorController controller, AnimatorState destination)
    {
        _controller = controller;
        Destination = destination;
    }

    public AnimatorState Destination { get; }

    /// <summary>Indices into the controller's triggers; all must be set, and starting consumes them.</summary>
    public IReadOnlyList<int> Triggers => _triggers;

    /// <summary>Normalized time of the source state at which the transition may start; null for none.</summary>
    public float? ExitTime { get; private set; }

    /// <summary>Seconds of blending; 0 switches at once.</summary>
    public float Duration { get; private set; }

    /// <summary>Adds a trigger condition, declaring the trigger on the controller if it is new.</summary>
    public AnimatorTransition OnTrigger(string trigger)
    {
        var index = _controller.AddTrigger(trigger);
        if (Array.IndexOf(_triggers, index) < 0) _triggers = [.. _triggers, index];
        return this;
    }

    public AnimatorTransition WithExitTime(float normalizedTime)
    {
        ExitTime = normalizedTime;
        return this;
    }

    public AnimatorTransition WithDuration(float seconds)
    {
        Duration = Math.Max(0f, seconds);
        return this;
    }

    internal bool TriggersSet(bool[] set)
    {
        foreach (var t in _triggers)
            if (!set[t]) return false;
        return true;
    }

    internal void MarkTriggers(bool[] used)
    {
        foreach (var t in _triggers) used[t] = true;
    }
}
