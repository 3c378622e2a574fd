namespace Engine.Animation;

/// <summary>Steps the live animators: by frame (scaled or unscaled) after the updates, or in the physics step.</summary>
internal sealed class AnimatorModule : IEngineModule
{
    public ModuleOrder Order => ModuleOrder.Animation;

    private static AnimatorModule? instance;
    internal static List<Animator> Live => EngineRuntime.Current.Animators;
    private static readonly List<Animator> batch = new();

    public static void Ensure()
    {
        if (instance is not null) return;
        instance = new AnimatorModule();
        EngineRuntime.RegisterModule(instance);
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

    public void OnFixedStep(float dt)
    {
        batch.Clear();
        batch.AddRange(Live);
        foreach (var a in batch)
        {
            if (!a.IsActiveAndEnabled || a.UpdateMode != AnimatorUpdateMode.AnimatePhysics) continue;
            try { a.Update(dt); }
            catch (Exception e) { Debug.LogException(e); }
        }
        batch.Clear();
    }
}
