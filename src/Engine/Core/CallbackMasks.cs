/*
 * Reflects over a behaviour type to build the mask that Behaviour's constructor stores. For
 * answers from the cache and runs Compute on a miss, which tests one callback at a time through
 * Overrides.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>Which lifecycle callbacks a behaviour type overrides, found once per type.</summary>
internal static class CallbackMasks
{
    private static readonly ConcurrentDictionary<Type, CallbackMask> cache = new();

    public static CallbackMask For(Type type) => cache.GetOrAdd(type, Compute);

    private static CallbackMask Compute(Type type)
    {
        var m = CallbackMask.None;
        if (Overrides(type, nameof(Behaviour.Update))) m |= CallbackMask.Update;
        if (Overrides(type, nameof(Behaviour.FixedUpdate))) m |= CallbackMask.FixedUpdate;
        if (Overrides(type, nameof(Behaviour.LateUpdate))) m |= CallbackMask.LateUpdate;
        if (Overrides(type, nameof(Behaviour.OnGUI))) m |= CallbackMask.OnGUI;
        // Without the bool, the lookup would seek a parameterless overload and miss the override.
        if (Overrides(type, nameof(Behaviour.OnApplicationPause), typeof(bool))) m |= CallbackMask.Pause;
        if (Overrides(type, nameof(Behaviour.OnApplicationQuit))) m |= CallbackMask.Quit;
        return m;
    }

    /// <summary>True when the type (below <see cref="Behaviour"/>) overrides the named virtual.</summary>
    public static bool Overrides(Type type, string name, params Type[] parameters)
    {
        var mi = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, null, parameters, null);
        // An inherited empty virtual reports Behaviour as its declaring type and does not count;
        // an override in an intermediate base class does, so its subclasses get the bit too.
        return mi is not null && mi.DeclaringType != typeof(Behaviour) && mi.DeclaringType != typeof(Component);
    }
}
