/*
 * Finds instance methods by name and parameter count through reflection, and remembers each answer
 * for the life of the process.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>Looks methods up by name once per type, for invoke-by-name and messages.</summary>
internal static class MethodCache
{
    /// <summary>
    /// The number in the key is the parameter count. A null result is kept too, so a missing method
    /// is searched for once.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string, int), MethodInfo?> cache = new();
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    /// <summary>
    /// Given an argument, a fitting one-parameter method wins, then one without parameters: 5 sent
    /// to Hit(string) and Hit() picks Hit().
    /// </summary>
    public static MethodInfo? Find(Type type, string name, object? argument)
    {
        if (argument is not null)
        {
            var one = cache.GetOrAdd((type, name, 1), k => FindWith(k.Item1, k.Item2, 1));
            if (one is not null && one.GetParameters()[0].ParameterType.IsInstanceOfType(argument)) return one;
        }
        var none = cache.GetOrAdd((type, name, 0), k => FindWith(k.Item1, k.Item2, 0));
        if (none is not null) return none;
        if (argument is null)
        {
            var one = cache.GetOrAdd((type, name, 1), k => FindWith(k.Item1, k.Item2, 1));
            // Null cannot be passed to a value type, so such a parameter rules the method out.
            if (one is not null && !one.GetParameters()[0].ParameterType.IsValueType) return one;
        }
        return null;
    }

    public static MethodInfo? FindNoArgs(Type type, string name) => cache.GetOrAdd((type, name, 0), k => FindWith(k.Item1, k.Item2, 0));

    private static MethodInfo? FindWith(Type type, string name, int count)
    {
        // Goes from the derived type upwards, because reflection does not return a base class's
        // private methods from the derived type.
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(Flags | BindingFlags.DeclaredOnly))
                if (m.Name == name && m.GetParameters().Length == count && !m.IsGenericMethodDefinition) return m;
        }
        return null;
    }
}
