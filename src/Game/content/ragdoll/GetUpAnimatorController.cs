using Engine;
using Engine.Animation;
using Game.Character.Animation;
using Game.Character.Rigs;

namespace Game.Character.Ragdolls;

/// <summary>
/// The animator controller a fallen body gets up with: it lies still ("Lying") until one of the bools
/// "GetUpFromBack" or "GetUpFromChest" is set, then plays that clip at once and holds its last, standing
/// pose. The clips are posed for the humanoid rig, so one controller serves every ragdoll built by it.
/// </summary>
public static class GetUpAnimatorController
{
    public const string LyingState = "Lying";
    public const float GetUpFromBackLength = 2.2f;
    public const float GetUpFromChestLength = 2.4f;

    private static AnimatorController? shared;

    static GetUpAnimatorController() => Corvel.Framework.RuntimeResetHooks.Register(() => shared = null);

    /// <summary>The one controller, made on first use.</summary>
    public static AnimatorController Shared => shared ??= Build();

    /// <summary>A new controller, posed on a bare copy of the humanoid rig that is gone again at once.</summary>
    public static AnimatorController Build()
    {
        var model = HumanoidRig.BuildModel("GetUpRig", HumanoidLook.Hero);
        model.SetActive(false);
        try
        {
            return Build(model.Transform);
        }
        finally
        {
            EngineObject.DestroyImmediate(model);
        }
    }

    /// <summary>A new controller with its clips posed for the rig below <paramref name="rigRoot"/>.</summary>
    public static AnimatorController Build(Transform rigRoot)
    {
        var c = new AnimatorController("GetUp");
        c.AddParameter(RagdollWakeUper.GetUpFromBack, AnimatorControllerParameterType.Bool);
        c.AddParameter(RagdollWakeUper.GetUpFromChest, AnimatorControllerParameterType.Bool);
        var layer = c.AddLayer("Base Layer");
        layer.AddState(LyingState, new AnimationClip(LyingState, 1f, loop: true));
        layer.DefaultState = LyingState;
        var rig = new PlayerAnimatorController.Rig(rigRoot);
        AddGetUp(layer, rig, RagdollWakeUper.GetUpFromBack, GetUpFromBackLength);
        AddGetUp(layer, rig, RagdollWakeUper.GetUpFromChest, GetUpFromChestLength);
        return c;
    }

    private static void AddGetUp(AnimatorControllerLayer layer, PlayerAnimatorController.Rig rig, string name, float length)
    {
        var clip = new AnimationClip(name, length);
        GetUpPoses.Pose(clip, rig);
        layer.AddState(name, clip);
        var start = layer.FindState(LyingState)!.AddTransition(name).When(name);
        start.Duration = 0f;
    }
}
