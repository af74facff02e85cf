/*
 * Reflects over a component type to learn which moments it overrides and caches the answer for the
 * whole process. Component keeps the result per instance, and Lifecycle.Enable reads it to add the
 * component only to the per-frame lists it needs.
 */
using System.Collections.Concurrent;
using System.Reflection;
using Kalvex.Platform.Physics;

namespace Kalvex.Platform;

/// <summary>Which per-frame moments a component type overrides, found once per type.</summary>
internal sealed class ComponentMoments
{
    private static readonly ConcurrentDictionary<Type, ComponentMoments> Cache = new();

    public bool Update { get; private init; }
    public bool LateUpdate { get; private init; }
    public bool PhysicsStep { get; private init; }
    public bool TriggerEnter { get; private init; }
    public bool TriggerStay { get; private init; }
    public bool TriggerExit { get; private init; }

    /// <summary>Handles at least one of the trigger contact moments.</summary>
    public bool Contacts => TriggerEnter || TriggerStay || TriggerExit;

    /// <summary>
    /// Threads racing on a new type may both run the factory, but they receive the same stored
    /// instance.
    /// </summary>
    public static ComponentMoments Of(Type type) => Cache.GetOrAdd(type, static t => new ComponentMoments
    {
        Update = Overrides(t, nameof(Component.OnUpdate)),
        LateUpdate = Overrides(t, nameof(Component.OnLateUpdate)),
        PhysicsStep = Overrides(t, nameof(Component.OnPhysicsStep)),
        TriggerEnter = Overrides(t, nameof(Component.OnTriggerEnter), typeof(Collider2D)),
        TriggerStay = Overrides(t, nameof(Component.OnTriggerStay), typeof(Collider2D)),
        TriggerExit = Overrides(t, nameof(Component.OnTriggerExit), typeof(Collider2D)),
    });

    private static bool Overrides(Type type, string name, params Type[] parameters)
    {
        // NonPublic is needed because the moments are protected internal. The lookup yields the
        // most derived match, so an override inherited from an intermediate base class counts too.
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, parameters);
        return method != null && method.DeclaringType != typeof(Component);
    }
}
