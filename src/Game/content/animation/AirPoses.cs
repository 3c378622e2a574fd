using System.Numerics;
using Engine.Animation;

namespace Game.Character.Animation;

/// <summary>
/// The procedural poses of the clips off the ground: hanging and climbing on a wall, gliding and flying.
/// Angles follow the other poses: degrees from each bone's rest, a hanging limb swinging forward for
/// negative x.
/// </summary>
internal static class AirPoses
{
    private const float Tau = MathF.PI * 2f;

    private static Vector3 X(float degrees) => new(degrees, 0f, 0f);

    /// <summary>Poses the clip when it is one of these; answers whether it was.</summary>
    public static bool Pose(AnimationClip clip, PlayerAnimatorController.Rig rig)
    {
        switch (clip.Name)
        {
            case "WallHang": Hang(clip, rig, 0f); return true;
            case "WallClimbUp": ClimbWall(clip, rig, reach: 1f, side: 0f); return true;
            case "WallClimbDown": ClimbWall(clip, rig, reach: -1f, side: 0f); return true;
            case "WallClimbLeft": ClimbWall(clip, rig, reach: 0.4f, side: -1f); return true;
            case "WallClimbRight": ClimbWall(clip, rig, reach: 0.4f, side: 1f); return true;
            case "Glide": Glide(clip, rig); return true;
            case "FlyHover": Fly(clip, rig, forward: false); return true;
            case "FlyForward": Fly(clip, rig, forward: true); return true;
            default: return false;
        }
    }

    /// <summary>Arms up on the wall, knees bent under, a slow breath.</summary>
    private static void Hang(AnimationClip clip, PlayerAnimatorController.Rig rig, float sway)
    {
        rig.Swing(clip, "upper_arm.L", t => new Vector3(-150f + 4f * MathF.Sin(Tau * t), 0f, -10f - sway));
        rig.Swing(clip, "upper_arm.R", t => new Vector3(-150f - 4f * MathF.Sin(Tau * t), 0f, 10f + sway));
        rig.Swing(clip, "forearm.L", _ => X(-30f));
        rig.Swing(clip, "forearm.R", _ => X(-30f));
        rig.Swing(clip, "thigh.L", _ => X(-35f));
        rig.Swing(clip, "thigh.R", _ => X(-25f));
        rig.Swing(clip, "shin.L", _ => X(60f));
        rig.Swing(clip, "shin.R", _ => X(50f));
    }

    /// <summary>Hand over hand and knee over knee, the opposite pairs together.</summary>
    private static void ClimbWall(AnimationClip clip, PlayerAnimatorController.Rig rig, float reach, float side)
    {
        float Phase(float t) => MathF.Sin(Tau * t) * (reach >= 0f ? 1f : -1f);
        rig.Swing(clip, "upper_arm.L", t => new Vector3(-140f - 30f * Phase(t), 0f, -10f - 15f * side));
        rig.Swing(clip, "upper_arm.R", t => new Vector3(-140f + 30f * Phase(t), 0f, 10f - 15f * side));
        rig.Swing(clip, "forearm.L", t => X(-30f - 20f * MathF.Max(0f, Phase(t))));
        rig.Swing(clip, "forearm.R", t => X(-30f - 20f * MathF.Max(0f, -Phase(t))));
        rig.Swing(clip, "thigh.L", t => X(-30f + 25f * Phase(t)));
        rig.Swing(clip, "thigh.R", t => X(-30f - 25f * Phase(t)));
        rig.Swing(clip, "shin.L", t => X(55f - 20f * Phase(t)));
        rig.Swing(clip, "shin.R", t => X(55f + 20f * Phase(t)));
        rig.Swing(clip, "spine", t => new Vector3(0f, 0f, 6f * side * MathF.Sin(Tau * t)));
    }

    /// <summary>Arms spread like wings, legs trailing, the body leant into the fall.</summary>
    private static void Glide(AnimationClip clip, PlayerAnimatorController.Rig rig)
    {
        rig.Swing(clip, "spine", _ => X(35f));
        rig.Swing(clip, "upper_arm.L", t => new Vector3(-10f, 0f, -85f - 4f * MathF.Sin(Tau * t)));
        rig.Swing(clip, "upper_arm.R", t => new Vector3(-10f, 0f, 85f + 4f * MathF.Sin(Tau * t)));
        rig.Swing(clip, "thigh.L", t => X(15f + 5f * MathF.Sin(Tau * t)));
        rig.Swing(clip, "thigh.R", t => X(20f - 5f * MathF.Sin(Tau * t)));
        rig.Swing(clip, "shin.L", _ => X(15f));
        rig.Swing(clip, "shin.R", _ => X(20f));
        rig.Swing(clip, "head", _ => X(-30f));
    }

    /// <summary>Hovering upright with slow treading, or stretched out ahead with one fist forward.</summary>
    private static void Fly(AnimationClip clip, PlayerAnimatorController.Rig rig, bool forward)
    {
        if (forward)
        {
            rig.Swing(clip, "spine", _ => X(60f));
            rig.Swing(clip, "upper_arm.R", _ => X(-170f));
            rig.Swing(clip, "upper_arm.L", t => new Vector3(10f, 0f, -15f - 3f * MathF.Sin(Tau * t)));
            rig.Swing(clip, "thigh.L", t => X(25f + 3f * MathF.Sin(Tau * t)));
            rig.Swing(clip, "thigh.R", t => X(25f - 3f * MathF.Sin(Tau * t)));
            rig.Swing(clip, "head", _ => X(-55f));
            return;
        }
        rig.Swing(clip, "thigh.L", t => X(-10f + 12f * MathF.Sin(Tau * t)));
        rig.Swing(clip, "thigh.R", t => X(-10f - 12f * MathF.Sin(Tau * t)));
        rig.Swing(clip, "shin.L", t => X(25f + 10f * MathF.Sin(Tau * t)));
        rig.Swing(clip, "shin.R", t => X(25f - 10f * MathF.Sin(Tau * t)));
        rig.Swing(clip, "upper_arm.L", t => new Vector3(-10f, 0f, -30f - 8f * MathF.Sin(Tau * t)));
        rig.Swing(clip, "upper_arm.R", t => new Vector3(-10f, 0f, 30f + 8f * MathF.Sin(Tau * t)));
    }
}
