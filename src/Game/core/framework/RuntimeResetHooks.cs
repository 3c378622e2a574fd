using System.Runtime.CompilerServices;
using Engine;

namespace Corvel.Framework;

/// <summary>
/// Static instances (singletons, scene services, loaded data assets) that must be forgotten when the
/// engine runtime is reset: a reset drops every scene object without destroying it one by one, so a
/// static reference would otherwise keep pointing at an object of the previous runtime.
/// </summary>
public static class RuntimeResetHooks
{
    private static readonly List<Action> hooks = new();

    // Registered as soon as the game's code is loaded: a registration made later, from inside one of
    // the engine's module passes (a UI click making its first singleton), would change the module
    // list while the engine walks it.
#pragma warning disable CA2255 // the game assembly is the application, not a reusable library
    [ModuleInitializer]
    internal static void RegisterModule() => EngineRuntime.RegisterModule(new Module());
#pragma warning restore CA2255

    /// <summary>Runs <paramref name="onReset"/> at every engine reset from now on.</summary>
    public static void Register(Action onReset)
    {
        ArgumentNullException.ThrowIfNull(onReset);
        lock (hooks)
        {
            hooks.Add(onReset);
        }
    }

    private sealed class Module : IEngineModule
    {
        public void OnReset()
        {
            Action[] current;
            lock (hooks) current = hooks.ToArray();
            foreach (var hook in current)
                hook();
        }
    }
}
