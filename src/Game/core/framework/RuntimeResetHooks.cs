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
    private static readonly Module module = new();

    /// <summary>Runs <paramref name="onReset"/> at every engine reset from now on.</summary>
    public static void Register(Action onReset)
    {
        ArgumentNullException.ThrowIfNull(onReset);
        lock (hooks)
        {
            hooks.Add(onReset);
        }
        EngineRuntime.RegisterModule(module);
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
