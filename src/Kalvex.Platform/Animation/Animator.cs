namespace Kalvex.Platform.Animation;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on its object: one current state per layer, moved on
/// by triggers and exit times. The engine advances every enabled animator once a frame after the
/// late work; a disabled one keeps its state and time and does nothing.
/// </summary>
public sealed class Animator : Component, IPooledObject
{
    /// <summary>Set in content by { "asset": "Name" } (content/animators/Name.json).</summary>
    public AnimatorController? Controller;

    /// <summary>Multiplies the playback speed of every layer.</summary>
    public float Speed = 1;

    /// <summary>Place in the engine's animator list.</summary>
    internal int SystemSlot = -1;

    private AnimatorController? _bound;
    private LayerPlayback[] _layers = Array.Empty<LayerPlayback>();
    private bool[] _triggers = Array.Empty<bool>();
    private bool[] _consumed = Array.Empty<bool>();
    private AnimatorBindings? _bindings;
    private HashSet<string>? _reportedStates;
    private HashSet<string>? _reportedTriggers;

    public int LayerCount
    {
        get
        {
            Bind();
            return _layers.Length;
        }
    }

    /// <summary>Switches to the state, continuing it if it is already current; a transition under way is dropped.</summary>
    public void Play(string stateName, int layer = 0)
    {
        if (FindState(stateName, layer) is not { } found) return;
        var playback = _layers[layer];
        if (playback.Current == found) playback.CancelTransition();
        else playback.Enter(found, 0f);
    }

    /// <summary>Switches to the state at <paramref name="normalizedTime"/> (0 = from its start), even if it is current.</summary>
    public void Play(string stateName, int layer, float normalizedTime)
    {
        if (FindState(stateName, layer) is not { } found) return;
        _layers[layer].Enter(found, normalizedTime * found.Length);
    }

    public void SetTrigger(string name)
    {
        var index = FindTrigger(name);
        if (index >= 0) _triggers[index] = true;
    }

    public void ResetTrigger(string name)
    {
        var index = FindTrigger(name);
        if (index >= 0) _triggers[index] = false;
    }

    /// <summary>True while the trigger is set and no transition has consumed it.</summary>
    public bool GetTrigger(string name)
    {
        var index = FindTrigger(name);
        return index >= 0 && _triggers[index];
    }

    /// <summary>Whether the current state (the source, during a transition) has this short name or full path.</summary>
    public bool IsInState(int layer, string name) => Layer(layer)?.Current?.Is(name) ?? false;

    public bool IsInTransition(int layer) => Layer(layer)?.InTransition ?? false;

    /// <summary>The current state's short name; "" without a controller or such a layer.</summary>
    public string GetCurrentStateName(int layer) => Layer(layer)?.Current?.Name ?? "";

    /// <summary>Time in the current state over its length; grows past 1 as a looping state repeats.</summary>
    public float GetNormalizedTime(int layer) => Layer(layer)?.NormalizedTime ?? 0f;

    /// <summary>A reused animator starts every layer over at its default state, with no trigger set.</summary>
    public void OnTakenFromPool()
    {
        Bind();
        foreach (var layer in _layers) layer.Restart();
        Array.Clear(_triggers);
        Array.Clear(_consumed);
    }

    protected internal override void OnCreate() => Bind();

    protected internal override void OnEnabled() => Engine?.Animators.Add(this);

    protected internal override void OnDisabled() => Engine?.Animators.Remove(this);

    /// <summary>
    /// One frame: advance every layer and start the transitions whose conditions hold, then write
    /// the pose and call the events crossed. Every layer sees the triggers as they were when the
    /// step began, so one trigger can move several layers; the triggers used are cleared once all
    /// layers have looked.
    /// </summary>
    internal void Advance(float deltaTime)
    {
        Bind();
        if (_bound == null) return;
        var step = deltaTime * Speed;
        foreach (var layer in _layers) AdvanceLayer(layer, step);
        for (var i = 0; i < _consumed.Length; i++)
        {
            if (!_consumed[i]) continue;
            _consumed[i] = false;
            _triggers[i] = false;
        }
        _bindings ??= new AnimatorBindings(this, _bound, Engine?.Log);
        foreach (var layer in _layers) _bindings.Sample(layer);
        foreach (var layer in _layers)
        {
            FireEvents(layer.Played);
            FireEvents(layer.PlayedNext);
        }
    }

    private void AdvanceLayer(LayerPlayback layer, float step)
    {
        layer.Played = layer.PlayedNext = default;
        if (layer.Current is not { } current) return;
        var start = layer.Time;
        layer.Time += step * current.Speed;
        layer.Played = new PlayedSpan(current.Clip, start, layer.Time, layer.JustEntered);
        var previous = start / current.Length;
        if (layer.Next is { } next)
        {
            var nextStart = layer.NextTime;
            layer.NextTime += step * next.Speed;
            layer.PlayedNext = new PlayedSpan(next.Clip, nextStart, layer.NextTime, nextStart == 0f);
            layer.TransitionElapsed += step;
            if (layer.TransitionElapsed < layer.TransitionDuration) return;
            layer.FinishTransition();
            previous = nextStart / next.Length;
        }
        StartTransition(layer, previous);
    }

    /// <summary>Calls the events whose times the span passed, in order, through every loop it went round.</summary>
    private void FireEvents(in PlayedSpan span)
    {
        if (span.Clip is not { Events.Count: > 0, Length: > 0f } clip || span.To <= span.From) return;
        var events = clip.Events;
        var firstLoop = clip.Loop ? (int)MathF.Floor(span.From / clip.Length) : 0;
        var lastLoop = clip.Loop ? (int)MathF.Floor(span.To / clip.Length) : 0;
        for (var loop = firstLoop; loop <= lastLoop; loop++)
        {
            for (var i = 0; i < events.Count; i++)
            {
                var e = events[i];
                var at = loop * clip.Length + e.Time;
                if (at > span.To) break;
                if (at < span.From || (at == span.From && !span.FromStart)) continue;
                // A handler may switch the animator off or remove its object; then the rest waits.
                if (!IsActiveAndEnabled) return;
                Call(e);
            }
        }
    }

    private void Call(AnimationEvent e)
    {
        try
        {
            SceneObject.SendMessage(e.Function, e.Argument);
        }
        catch (Exception ex)
        {
            Engine?.Log.Error($"{this}: animation event '{e.Function}' failed: {ex.GetType().Name}: {ex.Message}");
        }
    }

    /// <summary>Starts the first transition whose conditions hold: the layer's any-state ones first, then the state's own.</summary>
    private void StartTransition(LayerPlayback layer, float previous)
    {
        var current = layer.Current!;
        var transition = FirstReady(layer.Definition.AnyStateTransitions, layer, previous) ?? FirstReady(current.Transitions, layer, previous);
        layer.JustEntered = false;
        if (transition == null) return;
        transition.MarkTriggers(_consumed);
        layer.StartTransition(transition);
    }

    private AnimatorTransition? FirstReady(IReadOnlyList<AnimatorTransition> transitions, LayerPlayback layer, float previous)
    {
        var current = layer.Current!;
        var now = layer.NormalizedTime;
        for (var i = 0; i < transitions.Count; i++)
        {
            var t = transitions[i];
            if (!t.TriggersSet(_triggers)) continue;
            if (t.ExitTime is { } exit && !LayerPlayback.ReachesExitTime(exit, previous, now, current.Loops, layer.JustEntered)) continue;
            return t;
        }
        return null;
    }

    /// <summary>Follows the controller field: a new controller starts every layer at its default state.</summary>
    private void Bind()
    {
        var controller = Controller;
        if (controller != _bound || (controller != null && controller.Layers.Count != _layers.Length))
        {
            _bound = controller;
            _bindings = null;
            var layers = controller?.Layers ?? Array.Empty<AnimatorLayer>();
            _layers = new LayerPlayback[layers.Count];
            for (var i = 0; i < layers.Count; i++) _layers[i] = new LayerPlayback(layers[i]);
            _triggers = new bool[controller?.Triggers.Count ?? 0];
            _consumed = new bool[_triggers.Length];
        }
        // Triggers declared after binding (a controller still being built in code) get their flags.
        if (controller != null && controller.Triggers.Count != _triggers.Length)
        {
            Array.Resize(ref _triggers, controller.Triggers.Count);
            Array.Resize(ref _consumed, controller.Triggers.Count);
        }
    }

    private LayerPlayback? Layer(int index)
    {
        Bind();
        return (uint)index < (uint)_layers.Length ? _layers[index] : null;
    }

    private AnimatorState? FindState(string name, int layer)
    {
        var playback = Layer(layer);
        var found = playback?.Definition.FindState(name);
        if (found == null && Report(ref _reportedStates, name))
        {
            var where = playback != null ? $"layer '{playback.Definition.Name}'" : $"layer {layer}";
            Engine?.Log.Warning($"{this}: no state '{name}' in {where} of {Describe()}");
        }
        return found;
    }

    private int FindTrigger(string name)
    {
        Bind();
        var index = _bound?.FindTrigger(name) ?? -1;
        if (index < 0 && Report(ref _reportedTriggers, name)) Engine?.Log.Warning($"{this}: no trigger '{name}' in {Describe()}");
        return index;
    }

    private string Describe() => _bound == null ? "(no controller)" : $"controller '{_bound.Name}'";

    private static bool Report(ref HashSet<string>? reported, string name) => (reported ??= new HashSet<string>(StringComparer.Ordinal)).Add(name);
}
