using System.Collections.Concurrent;
using System.Reflection;

namespace Kalvex.Platform;

/// <summary>Which per-frame moments a component type overrides, found once per type.</summary>
internal sealed class ComponentMoments
{
    private static readonly ConcurrentDictionary<Type, ComponentMoments> Cache = new();

    public bool Update { get; private init; }
    public bool LateUpdate { get; private init; }
    public bool PhysicsStep { get; private init; }

    public static ComponentMoments Of(Type type) => Cache.GetOrAdd(type, static t => new ComponentMoments
    {
        Update = Overrides(t, nameof(Component.OnUpdate)),
        LateUpdate = Overrides(t, nameof(Component.OnLateUpdate)),
        PhysicsStep = Overrides(t, nameof(Component.OnPhysicsStep)),
    });

    private static bool Overrides(Type type, string name)
    {
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
        return method != null && method.DeclaringType != typeof(Component);
    }
}
