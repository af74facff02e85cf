using System.Reflection;

namespace Kalvex.Platform.Content;

/// <summary>
/// Component types by the name content uses: the short type name ("BoxCollider2D"), or the full
/// name when two assemblies or namespaces share a short name. Searches the platform and the
/// assemblies the host adds with <see cref="AddAssembly"/> (the game's among them).
/// </summary>
public sealed class ComponentTypes
{
    private readonly List<Assembly> _assemblies = new();
    private readonly Dictionary<string, List<Type>> _byName = new();

    public ComponentTypes() => AddAssembly(typeof(Component).Assembly);

    public void AddAssembly(Assembly assembly)
    {
        if (_assemblies.Contains(assembly)) return;
        _assemblies.Add(assembly);
        foreach (var type in LoadableTypes(assembly))
        {
            // Only public types can be authored; private helpers of other code never clash with content names.
            if (!type.IsVisible || !typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type.IsGenericTypeDefinition) continue;
            Index(type.Name, type);
            if (type.FullName != null) Index(type.FullName, type);
        }
    }

    /// <summary>The one component type of that name; otherwise null and why.</summary>
    public Type? Resolve(string name, out string error)
    {
        error = "";
        if (_byName.TryGetValue(name, out var types))
        {
            if (types.Count == 1) return types[0];
            var candidates = new List<string>();
            foreach (var t in types) candidates.Add(t.FullName ?? t.Name);
            candidates.Sort(StringComparer.Ordinal);
            error = $"component type '{name}' is ambiguous: {string.Join(", ", candidates)}";
            return null;
        }
        error = $"unknown component type '{name}'";
        return null;
    }

    private void Index(string name, Type type)
    {
        if (!_byName.TryGetValue(name, out var list)) _byName[name] = list = new List<Type>();
        if (!list.Contains(type)) list.Add(type);
    }

    private static IEnumerable<Type> LoadableTypes(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            return e.Types.OfType<Type>();
        }
    }
}
