using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Kalvex.Platform;

/// <summary>
/// Finds and compiles, once per type and name, a call to a public method taking no parameter
/// or one parameter, so that named messages cost no allocation when they are delivered.
/// </summary>
internal static class MessageDispatch
{
    private static readonly ConcurrentDictionary<(Type, string), Action<Component, object?>?> Cache = new();

    public static Action<Component, object?>? Find(Type type, string name) =>
        Cache.GetOrAdd((type, name), static key => Compile(key.Item1, key.Item2));

    private static Action<Component, object?>? Compile(Type type, string name)
    {
        MethodInfo? method = null;
        foreach (var m in type.GetMethods(BindingFlags.Instance | BindingFlags.Public))
        {
            if (m.Name != name || m.IsGenericMethodDefinition || m.GetParameters().Length > 1) continue;
            // Prefer the overload that takes the argument.
            if (method == null || m.GetParameters().Length > method.GetParameters().Length) method = m;
        }
        if (method == null) return null;

        var component = Expression.Parameter(typeof(Component), "component");
        var argument = Expression.Parameter(typeof(object), "argument");
        var target = Expression.Convert(component, type);
        var parameters = method.GetParameters();
        Expression call;
        if (parameters.Length == 0)
        {
            call = Expression.Call(target, method);
        }
        else
        {
            var parameterType = parameters[0].ParameterType;
            // An argument of the wrong type is skipped, as a receiver that does not understand it.
            var test = parameterType.IsValueType
                ? (Expression)Expression.TypeIs(argument, parameterType)
                : Expression.OrElse(Expression.Equal(argument, Expression.Constant(null)), Expression.TypeIs(argument, parameterType));
            call = Expression.IfThen(test, Expression.Call(target, method, Expression.Convert(argument, parameterType)));
        }
        return Expression.Lambda<Action<Component, object?>>(call, component, argument).Compile();
    }
}

/// <summary>
/// Like <see cref="MessageDispatch"/> for an argument of a known type, which then needs no boxing:
/// a value-changed action runs every frame a slider is dragged.
/// </summary>
internal static class MessageDispatch<T>
{
    private static readonly ConcurrentDictionary<(Type, string), Action<Component, T>?> Cache = new();

    public static Action<Component, T>? Find(Type type, string name) =>
        Cache.GetOrAdd((type, name), static key => Compile(key.Item1, key.Item2));

    private static Action<Component, T>? Compile(Type type, string name)
    {
        MethodInfo? method = null;
        foreach (var m in type.GetMethods(BindingFlags.Instance | BindingFlags.Public))
        {
            if (m.Name != name || m.IsGenericMethodDefinition) continue;
            var parameters = m.GetParameters();
            if (parameters.Length > 1 || (parameters.Length == 1 && !parameters[0].ParameterType.IsAssignableFrom(typeof(T)))) continue;
            if (method == null || parameters.Length > method.GetParameters().Length) method = m;
        }
        if (method == null) return null;
        var component = Expression.Parameter(typeof(Component), "component");
        var argument = Expression.Parameter(typeof(T), "argument");
        var target = Expression.Convert(component, type);
        var call = method.GetParameters().Length == 0
            ? Expression.Call(target, method)
            : Expression.Call(target, method, Expression.Convert(argument, method.GetParameters()[0].ParameterType));
        return Expression.Lambda<Action<Component, T>>(call, component, argument).Compile();
    }
}
