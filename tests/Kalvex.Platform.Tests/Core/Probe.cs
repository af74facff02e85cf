/*
 * Records the moments a component receives, so that tests can compare their order as text. The
 * optional actions let a test step in during update, disable or destroy, and Run does the same
 * recording for a coroutine.
 */
using System.Collections;
using Kalvex.Platform.Physics;

namespace Kalvex.Platform.Tests.Core;

/// <summary>A component that writes each moment it receives into a shared journal.</summary>
public sealed class Probe : Component
{
    /// <summary>
    /// Each probe begins with its own list; giving several probes one list shows their order
    /// relative to each other.
    /// </summary>
    public List<string> Journal = new();
    public string Tag = "";
    public Action<Probe>? OnUpdateAction;
    public Action<Probe>? OnDisableAction;
    public Action<Probe>? OnDestroyAction;

    /// <summary>
    /// With the tag "new", create is noted as "new.create"; with no tag it is just "create".
    /// </summary>
    private void Note(string moment) => Journal.Add(Tag.Length == 0 ? moment : $"{Tag}.{moment}");

    protected internal override void OnCreate() => Note("create");
    protected internal override void OnStart() => Note("start");
    protected internal override void OnUpdate()
    {
        Note("update");
        // Runs after the note, so whatever the action causes is listed behind "update".
        OnUpdateAction?.Invoke(this);
    }
    protected internal override void OnLateUpdate() => Note("late");
    protected internal override void OnEnabled() => Note("enable");
    protected internal override void OnDisabled()
    {
        Note("disable");
        OnDisableAction?.Invoke(this);
    }
    protected internal override void OnDestroyed()
    {
        Note("destroy");
        OnDestroyAction?.Invoke(this);
    }
    protected internal override void OnTriggerEnter(Collider2D other) => Note("enter:" + other.Name);
    protected internal override void OnTriggerStay(Collider2D other) => Note("stay:" + other.Name);
    protected internal override void OnTriggerExit(Collider2D other) => Note("exit:" + other.Name);

    public IEnumerator Run(IEnumerable<object?> yields)
    {
        // Each "step" is noted before its value is yielded, and "done" only on the resume after
        // the last one: two values take three resumes.
        foreach (var y in yields)
        {
            Note("step");
            yield return y;
        }
        Note("done");
    }
}
