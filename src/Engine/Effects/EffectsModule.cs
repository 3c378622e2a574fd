namespace Engine;

/// <summary>
/// Steps particle systems after the frame's updates and routines, and lays trails down after LateUpdate so
/// they follow where their objects finally are.
/// </summary>
internal static class EffectsModule
{
    private static readonly List<ParticleSystem> systems = new();
    private static readonly List<TrailRenderer> trails = new();
    private static Module? module;

    internal static IReadOnlyList<ParticleSystem> Systems => systems;

    internal static IReadOnlyList<TrailRenderer> Trails => trails;

    private sealed class Module : IEngineModule
    {
        public ModuleOrder Order => ModuleOrder.Effects;

        public void OnReset()
        {
            systems.Clear();
            trails.Clear();
        }

        public void OnFrameUpdate()
        {
            // Indexed from the end: a system may be removed while the list is walked (a finished one deactivating its object).
            for (int i = systems.Count - 1; i >= 0; i--)
            {
                if (i >= systems.Count) continue;
                systems[i].FrameStep();
            }
        }

        public void OnBeforeDraw()
        {
            for (int i = trails.Count - 1; i >= 0; i--)
            {
                if (i >= trails.Count) continue;
                trails[i].FrameStep();
            }
        }
    }

    private static void Ensure()
    {
        if (module is not null) return;
        module = new Module();
        EngineRuntime.RegisterModule(module);
    }

    internal static void Add(ParticleSystem ps) { Ensure(); systems.Add(ps); }

    internal static void Remove(ParticleSystem ps) => systems.Remove(ps);

    internal static void Add(TrailRenderer t) { Ensure(); trails.Add(t); }

    internal static void Remove(TrailRenderer t) => trails.Remove(t);
}
