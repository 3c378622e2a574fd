namespace Engine;

/// <summary>
/// Steps particle systems after the frame's updates and routines, and lays trails down after LateUpdate so
/// they follow where their objects finally are.
/// </summary>
internal static class EffectsModule
{
    private static Module? module;

    internal static IReadOnlyList<ParticleSystem> Systems => EngineRuntime.Current.Effects.Systems;

    internal static IReadOnlyList<TrailRenderer> Trails => EngineRuntime.Current.Effects.Trails;

    private sealed class Module : IEngineModule
    {
        public ModuleOrder Order => ModuleOrder.Effects;

        public void OnFrameUpdate()
        {
            var systems = EngineRuntime.Current.Effects.Systems;
            // Indexed from the end: a system may be removed while the list is walked (a finished one deactivating its object).
            for (int i = systems.Count - 1; i >= 0; i--)
            {
                if (i >= systems.Count) continue;
                systems[i].FrameStep();
            }
        }

        public void OnBeforeDraw()
        {
            var trails = EngineRuntime.Current.Effects.Trails;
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

    internal static void Add(ParticleSystem ps) { Ensure(); EngineRuntime.Current.Effects.Systems.Add(ps); }

    internal static void Remove(ParticleSystem ps) => EngineRuntime.Current.Effects.Systems.Remove(ps);

    internal static void Add(TrailRenderer t) { Ensure(); EngineRuntime.Current.Effects.Trails.Add(t); }

    internal static void Remove(TrailRenderer t) => EngineRuntime.Current.Effects.Trails.Remove(t);
}
