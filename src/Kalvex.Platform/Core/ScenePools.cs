using System.Numerics;

namespace Kalvex.Platform;

/// <summary>
/// Copies of templates that a scene reuses instead of copying the template again: a released copy
/// is parked, switched off, among the scene's roots, and a later take of the same template switches
/// it on at the new place. Each template has its own pool; a take with none parked copies the
/// template. The pools go with their scene.
/// </summary>
public sealed class ScenePools
{
    private readonly Scene _scene;
    private readonly Dictionary<SceneObject, Stack<SceneObject>> _parked = new();
    private readonly List<SceneObject> _released = new();

    internal ScenePools(Scene scene) => _scene = scene;

    /// <summary>How many copies of <paramref name="template"/> are parked, ready to be taken.</summary>
    public int ParkedCount(SceneObject template) => _parked.TryGetValue(template, out var parked) ? parked.Count : 0;

    /// <summary>
    /// A copy of <paramref name="template"/> in use at <paramref name="position"/> and
    /// <paramref name="rotation"/> (world), under <paramref name="parent"/> when one is given: a parked
    /// one reset as the template has it, or a new copy when none is parked.
    /// </summary>
    public SceneObject Take(SceneObject template, Vector3 position, Quaternion rotation, SceneObject? parent = null)
    {
        var copy = TakeParked(template);
        if (copy == null)
        {
            copy = _scene.Spawn(template, position, rotation, parent);
            copy.PoolTemplate = template;
            return copy;
        }
        copy.IsInPool = false;
        if (parent != null) copy.Transform.SetParent(parent.Transform, keepWorld: false);
        copy.Transform.Position = position;
        copy.Transform.Rotation = rotation;
        RestoreSwitches(template, copy);
        Tell(copy, taken: true);
        copy.SetActive(template.ActiveSelf);
        return copy;
    }

    /// <summary>
    /// Gives back a copy taken from a pool: from now on it counts as ended (<see cref="SceneObject.IsInPool"/>)
    /// and its routines stop; at the end of the frame, where destroyed objects are removed, its
    /// components let go of their use, it is switched off (its colliders leave physics) and parked
    /// as a root, ready for a take. Anything that did not come from a pool of this scene is
    /// destroyed instead, so a self-removing effect can call this whichever way it was made.
    /// Releasing a copy again before it is taken does nothing.
    /// </summary>
    public void Release(SceneObject obj)
    {
        if (obj.PoolTemplate == null || obj.Scene != _scene)
        {
            _scene.Destroy(obj);
            return;
        }
        if (obj.IsInPool || obj.IsDestroying) return;
        obj.IsInPool = true;
        StopRoutines(obj);
        _released.Add(obj);
    }

    /// <summary>Parks the copies released during the frame; those destroyed meanwhile are dropped.</summary>
    internal void ParkReleased()
    {
        for (var i = 0; i < _released.Count; i++)
        {
            var obj = _released[i];
            if (obj.IsDestroying) continue;
            Tell(obj, taken: false);
            obj.SetActive(false);
            if (obj.Parent != null) obj.Transform.SetParent(null, keepWorld: true);
            var template = obj.PoolTemplate!;
            if (!_parked.TryGetValue(template, out var parked)) _parked[template] = parked = new Stack<SceneObject>();
            parked.Push(obj);
        }
        _released.Clear();
    }

    internal bool HasReleased => _released.Count > 0;

    private void StopRoutines(SceneObject obj)
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++) _scene.Engine.Routines.StopAll(components[i]);
        var t = obj.Transform;
        for (var i = 0; i < t.ChildCount; i++) StopRoutines(t.GetChild(i).SceneObject);
    }

    /// <summary>The latest parked copy still in the scene; copies destroyed while parked are dropped.</summary>
    private SceneObject? TakeParked(SceneObject template)
    {
        if (!_parked.TryGetValue(template, out var parked)) return null;
        while (parked.Count > 0)
        {
            var copy = parked.Pop();
            if (!copy.IsDestroying && copy.Scene == _scene) return copy;
        }
        return null;
    }

    /// <summary>
    /// Components and children that the last use switched on or off are set as the template has
    /// them; the copy's own switch follows when it is taken. A tree whose shape the use changed is
    /// left as it is there.
    /// </summary>
    private static void RestoreSwitches(SceneObject template, SceneObject copy)
    {
        var from = template.Components;
        var to = copy.Components;
        if (from.Count == to.Count)
            for (var i = 0; i < from.Count; i++) to[i].Enabled = from[i].Enabled;
        var fromChildren = template.Transform;
        var toChildren = copy.Transform;
        if (fromChildren.ChildCount != toChildren.ChildCount) return;
        for (var i = 0; i < fromChildren.ChildCount; i++)
        {
            var source = fromChildren.GetChild(i).SceneObject;
            var child = toChildren.GetChild(i).SceneObject;
            child.SetActive(source.ActiveSelf);
            RestoreSwitches(source, child);
        }
    }

    /// <summary>Calls the pooled components of the tree, parents first: taken, or released.</summary>
    private static void Tell(SceneObject obj, bool taken)
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not IPooledObject pooled) continue;
            if (taken) pooled.OnTakenFromPool();
            else pooled.OnReleasedToPool();
        }
        var t = obj.Transform;
        for (var i = 0; i < t.ChildCount; i++) Tell(t.GetChild(i).SceneObject, taken);
    }
}
