using System.Numerics;
using Engine.Animation;

namespace Game.Character.Animation;

/// <summary>
/// The upper body's attack clips: punches thrown with one arm, stabs, two-handed swings, the gun held out
/// at the shoulder while aiming and firing, and the reload. Same angle conventions as the other poses: a hanging arm swings forward
/// for negative x.
/// </summary>
internal static class AttackPoses
{
    public static bool Pose(AnimationClip clip, PlayerAnimatorController.Rig rig)
    {
        switch (clip.Name)
        {
            case "PunchLeft": Punch(clip, rig, "L"); return true;
            case "PunchRight": Punch(clip, rig, "R"); return true;
            case "Stab": Stab(clip, rig); return true;
            case "TwoHandSwing": Swing(clip, rig); return true;
            case "AimGun": Aim(clip, rig, recoil: true); return true;
            case "AimHold": Aim(clip, rig, recoil: false); return true;
            case "ReloadGun": Reload(clip, rig); return true;
            default: return false;
        }
    }

    // Out fast in the first third, held, and back by the end.
    private static float Thrust(float t) => t < 0.3f ? t / 0.3f : t < 0.6f ? 1f : 1f - (t - 0.6f) / 0.4f;

    private static void Punch(AnimationClip clip, PlayerAnimatorController.Rig rig, string side)
    {
        string other = side == "L" ? "R" : "L";
        float turn = side == "L" ? 1f : -1f;
        rig.Swing(clip, $"upper_arm.{side}", t => new Vector3(-40f - 50f * Thrust(t), 0f, 0f));
        rig.Swing(clip, $"forearm.{side}", t => new Vector3(-90f + 85f * Thrust(t), 0f, 0f));
        rig.Swing(clip, $"upper_arm.{other}", _ => new Vector3(-45f, 0f, 0f));
        rig.Swing(clip, $"forearm.{other}", _ => new Vector3(-110f, 0f, 0f));
        rig.Swing(clip, "chest", t => new Vector3(0f, turn * 20f * Thrust(t), 0f));
    }

    private static void Stab(AnimationClip clip, PlayerAnimatorController.Rig rig)
    {
        rig.Swing(clip, "upper_arm.R", t => new Vector3(-30f - 55f * Thrust(t), 0f, 0f));
        rig.Swing(clip, "forearm.R", t => new Vector3(-70f + 65f * Thrust(t), 0f, 0f));
        rig.Swing(clip, "chest", t => new Vector3(6f * Thrust(t), -15f * Thrust(t), 0f));
    }

    private static void Swing(AnimationClip clip, PlayerAnimatorController.Rig rig)
    {
        // From over the right shoulder across to the left hip.
        rig.Swing(clip, "upper_arm.R", t => new Vector3(-150f + 110f * Thrust(t), 0f, 20f - 40f * Thrust(t)));
        rig.Swing(clip, "upper_arm.L", t => new Vector3(-140f + 110f * Thrust(t), 0f, 30f - 40f * Thrust(t)));
        rig.Swing(clip, "forearm.R", _ => new Vector3(-20f, 0f, 0f));
        rig.Swing(clip, "forearm.L", _ => new Vector3(-30f, 0f, 0f));
        rig.Swing(clip, "chest", t => new Vector3(10f * Thrust(t), -35f + 70f * Thrust(t), 0f));
    }

    private static void Aim(AnimationClip clip, PlayerAnimatorController.Rig rig, bool recoil)
    {
        // Firing, a kick up at the start of each loop: one shot a loop.
        float Kick(float t) => recoil ? 8f * MathF.Max(0f, 1f - t * 4f) : 0f;
        rig.Swing(clip, "upper_arm.R", t => new Vector3(-85f - Kick(t), 0f, 0f));
        rig.Swing(clip, "forearm.R", _ => new Vector3(-5f, 0f, 0f));
        rig.Swing(clip, "upper_arm.L", t => new Vector3(-80f - Kick(t), 0f, -25f));
        rig.Swing(clip, "forearm.L", _ => new Vector3(-25f, 0f, 0f));
    }

    private static void Reload(AnimationClip clip, PlayerAnimatorController.Rig rig)
    {
        rig.Swing(clip, "upper_arm.R", _ => new Vector3(-45f, 0f, 0f));
        rig.Swing(clip, "forearm.R", _ => new Vector3(-60f, 0f, 0f));
        rig.Swing(clip, "upper_arm.L", t => new Vector3(-20f - 30f * MathF.Sin(MathF.PI * t), 0f, 0f));
        rig.Swing(clip, "forearm.L", t => new Vector3(-90f * MathF.Sin(MathF.PI * t), 0f, 0f));
    }
}
