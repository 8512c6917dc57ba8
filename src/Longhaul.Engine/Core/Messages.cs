using System.Collections.Concurrent;
using System.Reflection;

namespace Longhaul.Engine;

/// <summary>
/// Finds the method a component has for a message name: an instance method of that name (public or not) declared
/// by the component's own class or a base below <see cref="Component"/>, taking no argument or one. Looked up once
/// per class and name.
/// </summary>
public static class Messages
{
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> Cache = new();

    /// <summary>The method of a component class that receives a message, or null.</summary>
    public static MethodInfo? Find(Type type, string name) => Cache.GetOrAdd((type, name), static key => Lookup(key.Item1, key.Item2));

    private static MethodInfo? Lookup(Type type, string name)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(flags))
            {
                if (m.Name == name && m.GetParameters().Length <= 1 && !m.ContainsGenericParameters)
                {
                    return m;
                }
            }
        }
        return null;
    }

    // Calls a found method with the argument it takes: none, or the one given (null for a missing one).
    internal static void Call(MethodInfo method, Component target, object? argument)
    {
        object?[]? args = method.GetParameters().Length == 0 ? null : [argument];
        method.Invoke(target, args);
    }
}
