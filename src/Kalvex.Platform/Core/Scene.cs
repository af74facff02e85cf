using System.Numerics;

namespace Kalvex.Platform;

/// <summary>The objects of one loaded scene: creation, search, spawning of template copies and destruction.</summary>
public sealed class Scene
{
    private readonly CompactList<SceneObject> _roots = new(static o => ref o.RootSlot);
    private readonly List<SceneObject> _destroyObjects = new();
    private readonly List<Component> _destroyComponents = new();

    internal Scene(Engine engine, string name)
    {
        Engine = engine;
        Name = name;
        Pools = new ScenePools(this);
    }

    public string Name { get; }
    public Engine Engine { get; }
    public IReadOnlyList<SceneObject> Roots => _roots;

    /// <summary>Copies of templates the scene reuses (docs/pools.md).</summary>
    public ScenePools Pools { get; }

    /// <summary>Creates an empty object, under <paramref name="parent"/> or as a root.</summary>
    public SceneObject CreateObject(string name, SceneObject? parent = null)
    {
        var obj = new SceneObject(name);
        if (parent != null) obj.Transform.SetParent(parent.Transform, keepWorld: false);
        Add(obj);
        return obj;
    }

    /// <summary>
    /// Brings a tree that belongs to no scene into this one: every object joins, then every
    /// component of the active part is created and enabled, parents first.
    /// </summary>
    public void Add(SceneObject root)
    {
        if (root.Scene != null) throw new InvalidOperationException($"'{root.Name}' is already in a scene");
        root.Walk(o => o.Scene = this);
        if (root.Parent == null) _roots.Add(root);
        Engine.Lifecycle.WakeTree(root);
    }

    /// <summary>Spawns a copy of a template (or of any object) into this scene.</summary>
    public SceneObject Spawn(SceneObject template, Vector3? position = null, Quaternion? rotation = null, SceneObject? parent = null)
    {
        var copy = ObjectCopier.Copy(template);
        if (parent != null) copy.Transform.SetParent(parent.Transform, keepWorld: false);
        if (position.HasValue) copy.Transform.Position = position.Value;
        if (rotation.HasValue) copy.Transform.Rotation = rotation.Value;
        Add(copy);
        return copy;
    }

    /// <summary>Removes an object and its descendants at the end of the frame.</summary>
    public void Destroy(SceneObject obj)
    {
        if (obj.IsDestroying || obj.Scene != this) return;
        obj.Walk(static o => o.IsDestroying = true);
        _destroyObjects.Add(obj);
    }

    /// <summary>Removes one component at the end of the frame.</summary>
    public void Destroy(Component component)
    {
        if (component.IsDestroying) return;
        component.IsDestroying = true;
        _destroyComponents.Add(component);
    }

    /// <summary>First component of type T on an active object, searching the scene in order.</summary>
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var root in _roots)
        {
            if (root.IsDestroying) continue;
            var found = root.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Appends every component of type T of the scene's active objects (or all, with <paramref name="includeInactive"/>).</summary>
    public void FindObjectsOfType<T>(List<T> results, bool includeInactive = false) where T : class
    {
        foreach (var root in _roots)
            if (!root.IsDestroying) root.GetComponentsInChildren(results, includeInactive);
    }

    /// <summary>An active object by name, or by a slash-separated path from a root.</summary>
    public SceneObject? Find(string nameOrPath)
    {
        if (nameOrPath.Contains('/'))
        {
            var slash = nameOrPath.IndexOf('/');
            var rootName = nameOrPath[..slash];
            foreach (var root in _roots)
                if (root.Name == rootName && root.Transform.Find(nameOrPath[(slash + 1)..]) is { } t && t.SceneObject.ActiveInHierarchy)
                    return t.SceneObject;
            return null;
        }
        foreach (var root in _roots)
        {
            var found = FindByName(root, nameOrPath);
            if (found != null) return found;
        }
        return null;
    }

    private static SceneObject? FindByName(SceneObject obj, string name)
    {
        if (!obj.ActiveSelf || obj.IsDestroying) return null;
        if (obj.Name == name) return obj;
        var t = obj.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var found = FindByName(t.GetChild(i).SceneObject, name);
            if (found != null) return found;
        }
        return null;
    }

    internal void OnParentChanged(SceneObject obj, Transform? oldParent)
    {
        var parent = obj.Transform.Parent;
        if (parent == null && oldParent != null) _roots.Add(obj);
        else if (parent != null && oldParent == null) _roots.Remove(obj);
        if (parent?.SceneObject.Scene is { } other && other != this) throw new InvalidOperationException("objects cannot move between scenes");
        var wasActive = oldParent == null ? obj.ActiveSelf : oldParent.SceneObject.ActiveInHierarchy && obj.ActiveSelf;
        if (wasActive != obj.ActiveInHierarchy) OnHierarchyActivationChanged(obj, obj.ActiveInHierarchy);
    }

    internal void OnHierarchyActivationChanged(SceneObject obj, bool active)
    {
        if (active) Engine.Lifecycle.WakeTree(obj);
        else Engine.Lifecycle.SleepTree(obj);
    }

    /// <summary>Carries out the destructions requested during the frame, and parks the copies released to the pools.</summary>
    internal void FlushDestroyed()
    {
        // Destroy and release handlers may ask for more of either; those run in the same flush.
        while (_destroyComponents.Count > 0 || _destroyObjects.Count > 0 || Pools.HasReleased)
        {
            for (var i = 0; i < _destroyComponents.Count; i++)
            {
                var c = _destroyComponents[i];
                Engine.Lifecycle.DestroyComponent(c);
                c.SceneObject.RemoveComponent(c);
            }
            _destroyComponents.Clear();
            for (var i = 0; i < _destroyObjects.Count; i++) RemoveTree(_destroyObjects[i]);
            _destroyObjects.Clear();
            Pools.ParkReleased();
        }
    }

    /// <summary>Removes every object at once, as when another scene replaces this one.</summary>
    internal void Unload()
    {
        for (var i = 0; i < _roots.Count; i++) Destroy(_roots[i]);
        FlushDestroyed();
    }

    private void RemoveTree(SceneObject root)
    {
        if (root.IsDestroyed) return;
        Engine.Lifecycle.SleepTree(root);
        DestroyComponents(root);
        if (root.Parent == null) _roots.Remove(root);
        else root.Transform.SetParentDetached();
        root.Walk(static o =>
        {
            o.IsDestroyed = true;
            o.Scene = null;
        });
    }

    private void DestroyComponents(SceneObject obj)
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            c.IsDestroying = true;
            Engine.Lifecycle.DestroyComponent(c);
        }
        var t = obj.Transform;
        for (var i = 0; i < t.ChildCount; i++) DestroyComponents(t.GetChild(i).SceneObject);
    }
}
