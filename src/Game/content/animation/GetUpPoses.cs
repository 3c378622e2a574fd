using System.Numerics;
using Engine;
using Engine.Animation;

namespace Game.Character.Animation;

/// <summary>
/// The two get-up clips of a fallen body, as a few held poses eased into one another: lying, then up on the
/// elbows or the hands and knees, a crouch, and standing. Every bone of the rig is keyed, so nothing the
/// lying ragdoll bent stays bent once the body stands. Angles follow the other poses (degrees from each
/// bone's rest; a hanging limb swings forward for negative x, the spine leans forward for positive x).
/// The first quarter of each clip holds the lying pose, so the blend out of the ragdoll meets a body that
/// still lies.
/// </summary>
internal static class GetUpPoses
{
    /// <summary>One held pose: the hips' drop from standing and each bone's turn; bones not named stand at rest.</summary>
    private sealed record Held(float HipsDrop, Dictionary<string, Vector3> Turns);

    private static Vector3 X(float degrees) => new(degrees, 0f, 0f);

    // Lying on the back: the hips turned so their forward faces up, the head toward -z and the feet toward +z.
    private static readonly Held OnBack = new(0.83f, new()
    {
        ["hips"] = X(-90f),
        ["upper_arm.L"] = new(0f, 0f, -12f),
        ["upper_arm.R"] = new(0f, 0f, 12f),
    });

    private static readonly Held SittingUp = new(0.8f, new()
    {
        ["hips"] = X(-15f),
        ["spine"] = X(30f),
        ["chest"] = X(15f),
        ["thigh.L"] = X(-110f),
        ["thigh.R"] = X(-100f),
        ["shin.L"] = X(120f),
        ["shin.R"] = X(100f),
        ["upper_arm.L"] = new(-45f, 0f, -10f),
        ["upper_arm.R"] = new(-45f, 0f, 10f),
        ["forearm.L"] = X(-30f),
        ["forearm.R"] = X(-30f),
    });

    // Lying on the chest: the hips turned so their forward faces down, the head toward +z and the feet toward -z.
    private static readonly Held OnChest = new(0.83f, new()
    {
        ["hips"] = X(90f),
        ["head"] = new(-20f, 0f, 0f),
        ["upper_arm.L"] = new(-20f, 0f, -25f),
        ["upper_arm.R"] = new(-20f, 0f, 25f),
        ["forearm.L"] = X(-100f),
        ["forearm.R"] = X(-100f),
    });

    private static readonly Held OnHandsAndKnees = new(0.45f, new()
    {
        ["hips"] = X(85f),
        ["head"] = X(-40f),
        ["thigh.L"] = X(-85f),
        ["thigh.R"] = X(-95f),
        ["shin.L"] = X(90f),
        ["shin.R"] = X(95f),
        ["foot.L"] = X(30f),
        ["foot.R"] = X(30f),
        ["upper_arm.L"] = new(-90f, 0f, -5f),
        ["upper_arm.R"] = new(-90f, 0f, 5f),
    });

    private static readonly Held Crouch = new(0.45f, new()
    {
        ["hips"] = X(10f),
        ["spine"] = X(30f),
        ["chest"] = X(10f),
        ["thigh.L"] = X(-90f),
        ["thigh.R"] = X(-80f),
        ["shin.L"] = X(115f),
        ["shin.R"] = X(105f),
        ["foot.L"] = X(-25f),
        ["foot.R"] = X(-25f),
        ["upper_arm.L"] = new(-30f, 0f, -15f),
        ["upper_arm.R"] = new(-30f, 0f, 15f),
        ["forearm.L"] = X(-40f),
        ["forearm.R"] = X(-40f),
    });

    private static readonly Held Standing = new(0f, new()
    {
        ["upper_arm.L"] = new(0f, 0f, -5f),
        ["upper_arm.R"] = new(0f, 0f, 5f),
        ["forearm.L"] = X(-8f),
        ["forearm.R"] = X(-8f),
    });

    /// <summary>Poses a get-up clip by its name; answers whether it was one.</summary>
    public static bool Pose(AnimationClip clip, PlayerAnimatorController.Rig rig)
    {
        switch (clip.Name)
        {
            case RagdollWakeUper.GetUpFromBack:
                Keys(clip, rig, (0f, OnBack), (0.25f, OnBack), (0.5f, SittingUp), (0.75f, Crouch), (0.95f, Standing));
                return true;
            case RagdollWakeUper.GetUpFromChest:
                Keys(clip, rig, (0f, OnChest), (0.25f, OnChest), (0.5f, OnHandsAndKnees), (0.75f, Crouch), (0.95f, Standing));
                return true;
            default:
                return false;
        }
    }

    private static void Keys(AnimationClip clip, PlayerAnimatorController.Rig rig, params (float At, Held Pose)[] keys)
    {
        foreach (var bone in HumanoidPoses.BoneNames)
        {
            if (bone == "hips")
                rig.SwingAndShift(clip, bone, t => Turn(keys, bone, t), t => new Vector3(0f, -Drop(keys, t), 0f));
            else
                rig.Swing(clip, bone, t => Turn(keys, bone, t));
        }
    }

    private static (int From, float Along) Span((float At, Held Pose)[] keys, float t)
    {
        if (t <= keys[0].At) return (0, 0f);
        for (int i = 0; i < keys.Length - 1; i++)
        {
            if (t > keys[i + 1].At) continue;
            float along = (t - keys[i].At) / (keys[i + 1].At - keys[i].At);
            return (i, Mathx.SmoothStep(0f, 1f, along));
        }
        return (keys.Length - 2, 1f);
    }

    private static Vector3 Turn((float At, Held Pose)[] keys, string bone, float t)
    {
        var (i, along) = Span(keys, t);
        var a = keys[i].Pose.Turns.GetValueOrDefault(bone);
        var b = keys[i + 1].Pose.Turns.GetValueOrDefault(bone);
        return Vector3.Lerp(a, b, along);
    }

    private static float Drop((float At, Held Pose)[] keys, float t)
    {
        var (i, along) = Span(keys, t);
        return Mathx.Lerp(keys[i].Pose.HipsDrop, keys[i + 1].Pose.HipsDrop, along);
    }
}
