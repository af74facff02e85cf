using System.Collections.Concurrent;
using System.Reflection;

namespace Kalvex.Platform;

/// <summary>
/// Marks a non-public field that content may set and that copies of a template carry. A name given
/// here is the one content writes: a property's backing field is authored by the property's name.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class EditorFieldAttribute(string? name = null) : Attribute
{
    public string? Name { get; } = name;
}

/// <summary>
/// The authored fields of a type: public instance fields that are neither read-only nor
/// callback lists, plus non-public ones marked <see cref="EditorFieldAttribute"/>, base types first.
/// </summary>
public static class SerializedFields
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> Cache = new();

    public static FieldInfo[] Of(Type type) => Cache.GetOrAdd(type, Collect);

    /// <summary>The authored field that content writes as <paramref name="name"/>.</summary>
    public static FieldInfo? Find(Type type, string name)
    {
        foreach (var f in Of(type))
            if (ContentName(f) == name) return f;
        return null;
    }

    /// <summary>The name content writes for an authored field.</summary>
    public static string ContentName(FieldInfo field) => field.GetCustomAttribute<EditorFieldAttribute>()?.Name ?? field.Name;

    private static FieldInfo[] Collect(Type type)
    {
        var chain = new Stack<Type>();
        for (var t = type; t != null && t != typeof(object) && t != typeof(Component); t = t.BaseType) chain.Push(t);
        var fields = new List<FieldInfo>();
        foreach (var t in chain)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly || f.IsDefined(typeof(NonSerializedAttribute)) || typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
                if (f.IsPublic || f.IsDefined(typeof(EditorFieldAttribute))) fields.Add(f);
            }
        }
        return fields.ToArray();
    }
}
