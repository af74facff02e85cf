using System.Collections;
using Kalvex.Platform.Physics;

namespace Kalvex.Platform;

/// <summary>
/// Behaviour attached to a scene object. The engine calls the moments a subclass overrides;
/// moments that are not overridden cost nothing per frame.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;

    /// <summary>The object this component is attached to.</summary>
    public SceneObject SceneObject { get; internal set; } = null!;

    public Transform Transform => SceneObject.Transform;
    public string Name => SceneObject.Name;

    /// <summary>The engine of the scene the component lives in; null on templates.</summary>
    public Engine? Engine => SceneObject?.Scene?.Engine;

    private ComponentMoments? _moments;

    /// <summary>The moments the component's type overrides, looked up once per component.</summary>
    internal ComponentMoments Moments => _moments ??= ComponentMoments.Of(GetType());

    internal bool Awoken;
    internal bool Started;
    internal bool Registered;
    // Places in the engine's moment lists, so leaving them costs the same however many components run.
    internal int UpdateSlot = -1;
    internal int LateUpdateSlot = -1;
    internal int PhysicsStepSlot = -1;
    /// <summary>The routines it started that may still run, so stopping them does not search every routine.</summary>
    internal List<Routine>? OwnRoutines;
    public bool IsDestroying { get; internal set; }

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            var scene = SceneObject?.Scene;
            if (scene != null && SceneObject!.ActiveInHierarchy && Awoken)
            {
                if (value) scene.Engine.Lifecycle.Enable(this);
                else scene.Engine.Lifecycle.Disable(this);
            }
        }
    }

    /// <summary>Enabled and on an object that is active in its hierarchy, inside a scene.</summary>
    public bool IsActiveAndEnabled => _enabled && Registered;

    /// <summary>Once, when the component first becomes part of an active object in a scene, after its fields are set.</summary>
    protected internal virtual void OnCreate() { }

    /// <summary>Once, before the first frame, physics step or late work that the component gets.</summary>
    protected internal virtual void OnStart() { }

    protected internal virtual void OnUpdate() { }
    protected internal virtual void OnLateUpdate() { }
    protected internal virtual void OnPhysicsStep() { }
    protected internal virtual void OnEnabled() { }
    protected internal virtual void OnDisabled() { }
    protected internal virtual void OnDestroyed() { }
    protected internal virtual void OnTriggerEnter(Collider2D other) { }
    protected internal virtual void OnTriggerStay(Collider2D other) { }
    protected internal virtual void OnTriggerExit(Collider2D other) { }

    /// <summary>Starts a routine; its first step runs before this call returns.</summary>
    public Routine? StartRoutine(IEnumerator steps)
    {
        var engine = Engine;
        if (engine == null || !IsActiveAndEnabled)
        {
            engine?.Log.Warning($"routine not started: '{SceneObject?.Name}' is inactive or disabled");
            return null;
        }
        return engine.Routines.Start(this, steps);
    }

    public void StopRoutine(Routine? routine)
    {
        if (routine != null) Engine?.Routines.Stop(routine);
    }

    public void StopAllRoutines() => Engine?.Routines.StopAll(this);

    /// <summary>Removes the component at the end of the frame.</summary>
    public void Destroy() => SceneObject?.Scene?.Destroy(this);

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();

    public override string ToString() => $"{SceneObject?.Name} ({GetType().Name})";
}
