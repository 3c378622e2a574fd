using System.Numerics;
using Engine;
using Engine.Animation;

namespace Game.Character.Animation;

/// <summary>
/// The hero body's animator controller: its states, parameters, clip lengths, root speeds and events from
/// the JSON resource, and each clip's pose made here, by the clip's name, for the rig below the animator.
/// The rig's bones hang their limbs straight down and face +z at rest; a pose turns each bone from its rest
/// rotation, so the same clips fit any body built by the humanoid rig.
/// </summary>
public static class PlayerAnimatorController
{
    public const string ResourcePath = "Animators/PlayerAnimator";

    /// <summary>
    /// The controller for the rig below <paramref name="animatorRoot"/>, or null (reported) when the resource
    /// is missing or unreadable.
    /// </summary>
    public static AnimatorController? Create(Transform animatorRoot)
    {
        var text = Resources.LoadText(ResourcePath);
        return text is null ? null : FromJson(text, animatorRoot, ResourcePath);
    }

    /// <summary>A controller read from a JSON text, posed for the rig; null (reported) when the text cannot be read.</summary>
    public static AnimatorController? FromJson(string json, Transform animatorRoot, string origin = "animator controller")
    {
        AnimatorController controller;
        try
        {
            controller = AnimatorController.FromJson(json);
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or FormatException or InvalidOperationException)
        {
            Debug.LogError(origin + " could not be read: " + e.Message);
            return null;
        }
        var rig = new Rig(animatorRoot);
        foreach (var clip in controller.AnimationClips) HumanoidPoses.Pose(clip, rig);
        AddAttackBehaviours(controller);
        return controller;
    }

    /// <summary>States tagged "Melee" swing the weapon in hand as they start; states tagged "Shoot" fire it once a loop.</summary>
    public static void AddAttackBehaviours(AnimatorController controller)
    {
        foreach (var layer in controller.Layers)
            foreach (var state in layer.States)
            {
                if (state.Tag == MeleeTag) state.AddStateMachineBehaviour<Game.Weapons.MeleeHitAssistant>();
                else if (state.Tag == ShootTag) state.AddStateMachineBehaviour<ShootingAssistant>();
            }
    }

    public const string MeleeTag = "Melee";
    public const string ShootTag = "Shoot";

    /// <summary>The bones of one rig by name, each with the path the animator binds it by and its rest rotation.</summary>
    internal sealed class Rig
    {
        private readonly Dictionary<string, (string Path, Quaternion Rotation, Vector3 At, Vector3 Scale)> bones = new(StringComparer.Ordinal);

        public Rig(Transform root)
        {
            foreach (var name in HumanoidPoses.BoneNames)
            {
                var bone = root.FindDeep(name);
                if (bone == null) continue;
                bones[name] = (PathBelow(root, bone), bone.LocalRotation, bone.LocalPosition, bone.LocalScale);
            }
        }

        /// <summary>Turns a bone by the swing (degrees about its rest x, y and z) as a function of the clip's normalised time.</summary>
        public void Swing(AnimationClip clip, string bone, Func<float, Vector3> degrees)
        {
            if (!bones.TryGetValue(bone, out var b)) return;
            var rest = b.Rotation;
            clip.SetRotation(b.Path, t => rest * Mathx.Euler(degrees(t)));
        }

        /// <summary>Turns a bone and moves it from its rest place (the hips dropping into a crouch or a fall).</summary>
        public void SwingAndShift(AnimationClip clip, string bone, Func<float, Vector3> degrees, Func<float, Vector3> shift)
        {
            if (!bones.TryGetValue(bone, out var b)) return;
            var rest = b.Rotation;
            var at = b.At;
            var scale = b.Scale;
            clip.SetCurve(b.Path, t => new BonePose(rest * Mathx.Euler(degrees(t)), at + shift(t), scale));
        }

        public bool Has(string bone) => bones.ContainsKey(bone);

        private static string PathBelow(Transform root, Transform bone)
        {
            var parts = new List<string>();
            for (var t = bone; t != null && t != root; t = t.Parent) parts.Add(t.Name);
            parts.Reverse();
            return string.Join("/", parts);
        }
    }
}
