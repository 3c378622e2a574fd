namespace Engine.Animation;

/// <summary>
/// Steps the animators that animate in the physics step, ahead of the physics world: the step's
/// FixedUpdate sets up the move, the animator's root motion and IK hooks turn it into body velocities,
/// then the world moves the bodies by them.
/// </summary>
internal sealed class PhysicsStepAnimatorModule : IEngineModule
{
    public ModuleOrder Order => ModuleOrder.PhysicsAnimation;

    private readonly List<Animator> batch = new();

    internal void Reserve(int animators) => batch.EnsureCapacity(animators);

    public void OnFixedStep(float dt)
    {
        batch.Clear();
        batch.AddRange(AnimatorModule.Live);
        foreach (var a in batch)
        {
            if (!a.IsActiveAndEnabled || a.UpdateMode != AnimatorUpdateMode.AnimatePhysics) continue;
            try { a.Update(dt); }
            catch (Exception e) { Debug.LogException(e); }
        }
        batch.Clear();
    }
}
