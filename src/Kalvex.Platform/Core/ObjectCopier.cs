/*
 * Copies a scene tree in two passes that share one map from source items to their copies. CopyTree
 * first builds the objects, transforms and components and records each pair; Copy then walks the
 * source again and fills the component fields through CopyValue, which looks references up in that
 * map. The finished tree belongs to no scene, so nothing in it wakes until a caller such as
 * Scene.Spawn adds it.
 */
using System.Collections;

namespace Kalvex.Platform;

/// <summary>
/// Deep copies of object trees. The copy's authored fields match the source; references that
/// point into the source tree point into the copy, other references (assets, outside objects)
/// are kept, and records marked serialisable are copied by value.
/// </summary>
public static class ObjectCopier
{
    /// <summary>
    /// Keys compare by reference, so a component type that overrides Equals cannot make two items
    /// share an entry.
    /// </summary>
    public static SceneObject Copy(SceneObject source) => Copy(source, new Dictionary<object, object>(ReferenceEqualityComparer.Instance));

    /// <summary>A copy; <paramref name="map"/> receives every source object, transform and component with its copy.</summary>
    internal static SceneObject Copy(SceneObject source, Dictionary<object, object> map)
    {
        // The whole tree must be mapped before any field is copied: a root component may refer to
        // a child that is created after it.
        var copy = CopyTree(source, null, map);
        source.Walk(o =>
        {
            foreach (var c in o.Components)
            {
                // CopyTree gave these no map entry, so the lookup below would throw.
                if (c.IsDestroying) continue;
                var target = (Component)map[c];
                foreach (var field in SerializedFields.Of(c.GetType()))
                    field.SetValue(target, CopyValue(field.GetValue(c), map));
                target.Enabled = c.Enabled;
            }
        });
        return copy;
    }

    private static SceneObject CopyTree(SceneObject source, SceneObject? parent, Dictionary<object, object> map)
    {
        var copy = new SceneObject(source.Name) { Layer = source.Layer };
        if (!source.ActiveSelf) copy.SetActive(false);
        if (parent != null) copy.Transform.SetParent(parent.Transform, keepWorld: false);
        // Only local values are carried over: a source at local x 1 under a parent at x 5 gives a
        // root copy at x 1.
        copy.Transform.LocalPosition = source.Transform.LocalPosition;
        copy.Transform.LocalRotation = source.Transform.LocalRotation;
        copy.Transform.LocalScale = source.Transform.LocalScale;
        map[source] = copy;
        map[source.Transform] = copy.Transform;
        foreach (var c in source.Components)
        {
            if (c.IsDestroying) continue;
            var component = (Component)Activator.CreateInstance(c.GetType())!;
            map[c] = component;
            copy.AddComponent(component);
        }
        foreach (var child in source.Transform.Children)
            if (!child.SceneObject.IsDestroying) CopyTree(child.SceneObject, copy, map);
        return copy;
    }

    private static object? CopyValue(object? value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null:
                return null;
            case string:
                return value;
            case SceneObject or Transform or Component:
                // A reference missing from the map points outside the tree and stays shared with
                // the source.
                return map.TryGetValue(value, out var mapped) ? mapped : value;
        }
        var type = value.GetType();
        if (type.IsValueType) return value;
        if (type.IsArray)
        {
            var source = (Array)value;
            var element = type.GetElementType()!;
            var array = Array.CreateInstance(element, source.Length);
            // Elements are copied recursively: [child, outside object, null] becomes [child's
            // copy, same outside object, null].
            for (var i = 0; i < source.Length; i++) array.SetValue(CopyValue(source.GetValue(i), map), i);
            return array;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var list = (IList)Activator.CreateInstance(type)!;
            foreach (var item in (IList)value) list.Add(CopyValue(item, map));
            return list;
        }
        // The type itself must carry the attribute, as a marked base class does not count, and it
        // needs a public parameterless constructor; otherwise the instance is shared.
        if (type.IsDefined(typeof(SerializableAttribute), inherit: false) && type.GetConstructor(Type.EmptyTypes) != null)
        {
            var record = Activator.CreateInstance(type)!;
            foreach (var field in SerializedFields.Of(type))
                field.SetValue(record, CopyValue(field.GetValue(value), map));
            return record;
        }
        return value;
    }
}
