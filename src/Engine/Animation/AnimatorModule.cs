namespace Engine.Animation;

/// <summary>
/// Keeps the live animators and steps those that run on the frame's time (scaled or unscaled) after the
/// updates; those that animate in the physics step are stepped by <see cref="PhysicsStepAnimatorModule"/>.
/// </summary>
internal sealed class AnimatorModule : IEngineModule
{
    public ModuleOrder Order => ModuleOrder.Animation;

    private static AnimatorModule? instance;
    private static PhysicsStepAnimatorModule? physicsStep;
    internal static List<Animator> Live => EngineRuntime.Current.Animators;
    private static readonly List<Animator> batch = new();

    public static void Ensure()
    {
        if (instance is not null) return;
        instance = new AnimatorModule();
        EngineRuntime.RegisterModule(instance);
        physicsStep = new PhysicsStepAnimatorModule();
        EngineRuntime.RegisterModule(physicsStep);
    }

    /// <summary>Room for that many live animators, in the live list and in both steps' working lists.</summary>
    internal static void Reserve(int animators)
    {
        Live.EnsureCapacity(animators);
        batch.EnsureCapacity(animators);
        physicsStep?.Reserve(animators);
    }

    public void OnFrameUpdate()
    {
        batch.Clear();
        batch.AddRange(Live);
        foreach (var a in batch)
        {
            if (!a.IsActiveAndEnabled || a.UpdateMode == AnimatorUpdateMode.AnimatePhysics) continue;
            try { a.Update(a.UpdateMode == AnimatorUpdateMode.UnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime); }
            catch (Exception e) { Debug.LogException(e); }
        }
        batch.Clear();
    }
}
