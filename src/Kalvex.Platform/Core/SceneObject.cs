namespace Kalvex.Platform;

/// <summary>
/// A node of a scene: a name, a physics layer, an active flag, a transform, components and children.
/// An object that belongs to no scene is a template (or a tree still being built) and runs nothing.
/// </summary>
public sealed class SceneObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    private int _layer;

    public SceneObject(string name = "Object")
    {
        Name = name;
        Transform = new Transform(this);
    }

    public string Name { get; set; }

    /// <summary>Physics layer number, 0 to 31.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if (_layer == value) return;
            _layer = value;
            LayerChanged?.Invoke(this);
        }
    }

    public Transform Transform { get; }

    /// <summary>The scene the object lives in; null for templates.</summary>
    public Scene? Scene { get; internal set; }

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and every ancestor active.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            for (var t = Transform; t != null; t = t.Parent)
                if (!t.SceneObject._activeSelf) return false;
            return true;
        }
    }

    public bool IsDestroyed { get; internal set; }

    /// <summary>Place among its scene's roots while it is one.</summary>
    internal int RootSlot = -1;

    /// <summary>The template whose pool the object belongs to; null for objects not taken from a pool.</summary>
    internal SceneObject? PoolTemplate;

    /// <summary>
    /// Given back to its scene's pool: out of use from the release, switched off and parked from the
    /// end of that frame, until a take of its template uses it again.
    /// </summary>
    public bool IsInPool { get; internal set; }

    /// <summary>Marked for removal at the end of the frame, or already removed.</summary>
    public bool IsDestroying { get; internal set; }

    public IReadOnlyList<Component> Components => _components;

    public SceneObject? Parent => Transform.Parent?.SceneObject;

    /// <summary>Called when the transform or an ancestor's transform changes; physics keeps its shapes in step through it.</summary>
    internal Action<SceneObject>? TransformChanged;

    /// <summary>Called when <see cref="Layer"/> changes; physics keeps colliders by layer.</summary>
    internal Action<SceneObject>? LayerChanged;

    /// <summary>How many of the object's colliders are in the physics world, which listens to the object while there are any.</summary>
    internal int CollidersInWorld;

    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        var wasActive = ActiveInHierarchy;
        _activeSelf = active;
        var isActive = ActiveInHierarchy;
        if (wasActive != isActive && Scene != null) Scene.OnHierarchyActivationChanged(this, isActive);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type) => AddComponent((Component)Activator.CreateInstance(type)!);

    /// <summary>Adds an already constructed component; in a live scene it wakes at once.</summary>
    public Component AddComponent(Component component)
    {
        if (component.SceneObject != null) throw new InvalidOperationException("component already belongs to an object");
        component.SceneObject = this;
        _components.Add(component);
        if (Scene != null && ActiveInHierarchy) Scene.Engine.Lifecycle.Wake(component);
        return component;
    }

    internal void RemoveComponent(Component component) => _components.RemoveSame(component);

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroying) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
            if (type.IsInstanceOfType(c) && !c.IsDestroying) return c;
        return null;
    }

    /// <summary>Appends the object's components of type T to <paramref name="results"/>.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroying) results.Add(t);
    }

    /// <summary>First component of type T on this object or a descendant, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var found = Transform.GetChild(i).SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Appends components of type T of this object and its descendants, depth first.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        GetComponents(results);
        for (var i = 0; i < Transform.ChildCount; i++)
            Transform.GetChild(i).SceneObject.GetComponentsInChildren(results, includeInactive);
    }

    /// <summary>First component of type T on this object or an ancestor.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var found = t.SceneObject.GetComponent<T>();
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>
    /// Calls the public method <paramref name="method"/> on every component of this object that
    /// has one, passing <paramref name="argument"/> when the method takes a parameter. Nobody
    /// needs to answer. With <paramref name="componentType"/> (a type's name or full name) only
    /// components of that type are called, for objects whose components share a method's name.
    /// </summary>
    public void SendMessage(string method, object? argument = null, string? componentType = null)
    {
        for (var i = 0; i < _components.Count; i++)
        {
            var c = _components[i];
            if (c.IsDestroying || !IsOfType(c, componentType)) continue;
            MessageDispatch.Find(c.GetType(), method)?.Invoke(c, argument);
        }
    }

    /// <summary>
    /// <see cref="SendMessage(string, object?)"/> with an argument of a known type, without boxing it;
    /// methods whose parameter cannot take a <typeparamref name="T"/> are not called.
    /// </summary>
    public void SendMessage<T>(string method, T argument, string? componentType = null)
    {
        for (var i = 0; i < _components.Count; i++)
        {
            var c = _components[i];
            if (c.IsDestroying || !IsOfType(c, componentType)) continue;
            MessageDispatch<T>.Find(c.GetType(), method)?.Invoke(c, argument);
        }
    }

    private static bool IsOfType(Component component, string? typeName)
    {
        if (string.IsNullOrEmpty(typeName)) return true;
        var type = component.GetType();
        return type.Name == typeName || type.FullName == typeName;
    }

    public void SetParent(SceneObject? parent, bool keepWorld = true) => Transform.SetParent(parent?.Transform, keepWorld);

    public override string ToString() => Name;

    internal void OnTransformChanged() => TransformChanged?.Invoke(this);

    internal void OnParentChanged(Transform? oldParent)
    {
        Scene?.OnParentChanged(this, oldParent);
    }

    /// <summary>Visits this object and every descendant, parents before children.</summary>
    public void Walk(Action<SceneObject> visit)
    {
        visit(this);
        for (var i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).SceneObject.Walk(visit);
    }
}
