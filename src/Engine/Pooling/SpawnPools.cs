using System.Runtime.CompilerServices;

namespace Engine.Pooling;

/// <summary>
/// The named spawn pools of the running scene. A pool lives with the scene its holder object is in;
/// asking for a name that has no pool is a missing-key error, as with any dictionary.
/// </summary>
public static class SpawnPools
{
    private static readonly Module module = new();

    private static PoolState S => EngineRuntime.Current.Pools;

    internal struct Delayed
    {
        public SpawnPool Pool;
        public SceneObject Object;
        public int Serial;
        public float Due;
    }

    // Registered when the engine's code loads: a first use from inside another module's pass (a UI
    // click spawning an effect) must not change the module list while the runtime walks it.
#pragma warning disable CA2255 // the engine ships inside the application, not as a reusable library
    [ModuleInitializer]
    internal static void RegisterModule() => EngineRuntime.RegisterModule(module);
#pragma warning restore CA2255

    /// <summary>The pool of that name; raises <see cref="KeyNotFoundException"/> when there is none.</summary>
    public static SpawnPool Get(string name)
    {
        if (TryGet(name, out var pool)) return pool;
        throw new KeyNotFoundException($"There is no spawn pool named '{name}'");
    }

    public static bool TryGet(string name, out SpawnPool pool)
    {
        if (S.Pools.TryGetValue(name, out pool!) && pool.IsAlive) return true;
        S.Pools.Remove(name);
        pool = null!;
        return false;
    }

    public static bool Contains(string name) => TryGet(name, out _);

    /// <summary>The pool of that name, made (with its holder object in the active scene) when missing.</summary>
    public static SpawnPool GetOrCreate(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (TryGet(name, out var pool)) return pool;
        pool = new SpawnPool(name);
        S.Pools[name] = pool;
        return pool;
    }

    /// <summary>Hands an object back to the pool of that name (missing-key error when there is none).</summary>
    public static bool Despawn(string poolName, SceneObject obj) => Get(poolName).Despawn(obj);

    public static IReadOnlyCollection<string> Names => S.Pools.Keys;

    internal static void QueueDelayed(SpawnPool pool, SceneObject obj, int serial, float due) =>
        S.Delayed.Add(new Delayed { Pool = pool, Object = obj, Serial = serial, Due = due });

    private sealed class Module : IEngineModule
    {
        public ModuleOrder Order => ModuleOrder.Pools;

        public void OnFrameUpdate()
        {
            var delayed = S.Delayed;
            if (delayed.Count == 0) return;
            float now = Time.ElapsedTime;
            for (int i = delayed.Count - 1; i >= 0; i--)
            {
                var d = delayed[i];
                if (d.Due > now) continue;
                delayed.RemoveAt(i);
                if (d.Pool.IsAlive && d.Object) d.Pool.DespawnIfSameUse(d.Object, d.Serial);
            }
        }
    }
}
