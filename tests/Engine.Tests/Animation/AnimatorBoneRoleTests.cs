/*
 * Checks which transform an Animator gives back for a humanoid role on a small rig whose bone
 * names mostly differ from the role names. Rig builds a fresh hierarchy per call. The theory runs
 * a row's arrange step on it and then asks GetBoneTransform once, while the facts cover
 * replacement, copying and out-of-range roles. Several cases look a role up before changing the
 * rig or the mapping, so an answer remembered from the first lookup would show up as a wrong bone.
 */
using Engine.Animation;
using TestSupport;

namespace Engine.Tests.Animation;

/// <summary>The bones a rig names for each humanoid role, found by role rather than by the bone's own name.</summary>
public sealed class AnimatorBoneRoleTests : EngineTest
{
    /// <summary>
    /// pelvis / spine_01 / head_bone, a decoy "Head" under the pelvis that plays no role, and a left leg
    /// thigh.L / foot.L / toe.L; the animator sits on the root.
    /// </summary>
    private static (SceneObject Root, Animator Animator) Rig()
    {
        var root = new SceneObject("Rig");
        Transform Add(string name, Transform parent)
        {
            var o = new SceneObject(name);
            o.Transform.SetParent(parent, false);
            return o.Transform;
        }
        var pelvis = Add("pelvis", root.Transform);
        Add("head_bone", Add("spine_01", pelvis));
        Add("Head", pelvis);
        Add("toe.L", Add("foot.L", Add("thigh.L", pelvis)));
        return (root, root.AddComponent<Animator>());
    }

    /// <summary>
    /// Finds the expected bone by its own name, independently of the animator's role mapping, so
    /// the two answers can be compared by reference.
    /// </summary>
    private static Transform? Bone(SceneObject root, string name) => root.Transform.FindDeep(name);

    /// <summary>
    /// A row holds the reason shown on failure, the step that prepares the rig, the role asked for,
    /// and the name of the expected bone, or null when the role must have none.
    /// </summary>
    public static TheoryData<string, Action<SceneObject, Animator>, HumanBodyBones, string?> Cases => new()
    {
        { "mapped by name", (_, a) => a.SetHumanBone(HumanBodyBones.Hips, "pelvis"), HumanBodyBones.Hips, "pelvis" },
        { "mapped by path", (_, a) => a.SetHumanBone(HumanBodyBones.Head, "pelvis/spine_01/head_bone"), HumanBodyBones.Head, "head_bone" },
        { "unmapped, though a bone is called like the role", (_, _) => { }, HumanBodyBones.Head, null },
        { "unmapped while other roles are mapped", (_, a) => a.SetHumanBone(HumanBodyBones.LeftFoot, "foot.L"), HumanBodyBones.RightFoot, null },
        {
            "remapped after being looked up",
            (_, a) =>
            {
                // The lookup between the two mappings matters: it gives the animator a chance to
                // remember thigh.L, which the second mapping must then displace.
                a.SetHumanBone(HumanBodyBones.LeftFoot, "thigh.L");
                Assert.NotNull(a.GetBoneTransform(HumanBodyBones.LeftFoot));
                a.SetHumanBone(HumanBodyBones.LeftFoot, "foot.L");
            },
            HumanBodyBones.LeftFoot, "foot.L"
        },
        {
            "taken away after being looked up",
            (_, a) =>
            {
                a.SetHumanBone(HumanBodyBones.Hips, "pelvis");
                Assert.NotNull(a.GetBoneTransform(HumanBodyBones.Hips));
                // A null name takes the mapping away, and the pelvis found a moment ago must not
                // be answered any more.
                a.SetHumanBone(HumanBodyBones.Hips, null);
            },
            HumanBodyBones.Hips, null
        },
        {
            "every role cleared",
            (_, a) =>
            {
                a.SetHumanBone(HumanBodyBones.LeftToes, "toe.L");
                a.ClearHumanBones();
            },
            HumanBodyBones.LeftToes, null
        },
        { "the named bone is not in the rig", (_, a) => a.SetHumanBone(HumanBodyBones.RightToes, "toe.R"), HumanBodyBones.RightToes, null },
        {
            "the bone destroyed after being looked up",
            (root, a) =>
            {
                a.SetHumanBone(HumanBodyBones.LeftToes, "toe.L");
                Assert.NotNull(a.GetBoneTransform(HumanBodyBones.LeftToes));
                // The role still names toe.L here; what has gone is the bone itself.
                EngineObject.DestroyImmediate(Bone(root, "toe.L")!.SceneObject);
            },
            HumanBodyBones.LeftToes, null
        },
        {
            "the bone taken out of the rig after being looked up",
            (root, a) =>
            {
                a.SetHumanBone(HumanBodyBones.LeftUpperLeg, "thigh.L");
                Assert.NotNull(a.GetBoneTransform(HumanBodyBones.LeftUpperLeg));
                // The thigh stays alive but no longer hangs under the animator's root, so checking
                // that a remembered bone still exists is not enough to pass.
                Bone(root, "thigh.L")!.SetParent(null);
            },
            HumanBodyBones.LeftUpperLeg, null
        },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_role_answers_the_bone_the_rig_gave_it_or_none(string why, Action<SceneObject, Animator> arrange, HumanBodyBones role, string? expected)
    {
        var (root, animator) = Rig();
        arrange(root, animator);
        var bone = animator.GetBoneTransform(role);
        // The "is null" pattern tests the reference itself and bypasses any overloaded equality,
        // so a leftover reference to a destroyed bone fails. The message is built even when the
        // check passes, hence the null-conditional access.
        if (expected is null) Assert.True(bone is null, why + ": answered " + bone?.SceneObject.Name);
        else Assert.Same(Bone(root, expected), bone);
    }

    [Fact]
    public void A_bone_destroyed_and_replaced_under_the_same_name_is_found_again()
    {
        var (root, animator) = Rig();
        animator.SetHumanBone(HumanBodyBones.Hips, "pelvis");
        var old = animator.GetBoneTransform(HumanBodyBones.Hips)!;
        EngineObject.DestroyImmediate(old.SceneObject);
        // The role is not mapped again, so the name given before the destruction has to lead to
        // the new object.
        var replacement = new SceneObject("pelvis");
        replacement.Transform.SetParent(root.Transform, false);
        Assert.Same(replacement.Transform, animator.GetBoneTransform(HumanBodyBones.Hips));
    }

    [Fact]
    public void A_copy_of_the_rig_answers_with_its_own_bones_and_keeps_its_own_roles()
    {
        var (root, animator) = Rig();
        animator.SetHumanBone(HumanBodyBones.Hips, "pelvis");
        animator.SetHumanBone(HumanBodyBones.LeftFoot, "foot.L");
        var copy = EngineObject.Instantiate(root);
        var copied = copy.GetComponent<Animator>()!;
        // The expected bones are searched under the copy, so a reference still pointing into the
        // source rig fails even though the names match.
        Assert.Same(Bone(copy, "pelvis"), copied.GetBoneTransform(HumanBodyBones.Hips));
        Assert.Same(Bone(copy, "foot.L"), copied.GetBoneTransform(HumanBodyBones.LeftFoot));

        // Remapping the copy must not reach the source: afterwards the source still answers foot.L
        // and the copy toe.L.
        copied.SetHumanBone(HumanBodyBones.LeftFoot, "toe.L");
        Assert.Same(Bone(root, "foot.L"), animator.GetBoneTransform(HumanBodyBones.LeftFoot));
        Assert.Same(Bone(copy, "toe.L"), copied.GetBoneTransform(HumanBodyBones.LeftFoot));
    }

    [Fact]
    public void No_bone_plays_the_count_of_roles()
    {
        var (_, animator) = Rig();
        // LastBone is one past the usable roles. Mapping it throws, whereas asking for it, or for
        // -1, quietly answers null.
        Assert.Throws<ArgumentOutOfRangeException>(() => animator.SetHumanBone(HumanBodyBones.LastBone, "pelvis"));
        Assert.Null(animator.GetBoneTransform(HumanBodyBones.LastBone));
        Assert.Null(animator.GetBoneTransform((HumanBodyBones)(-1)));
    }
}
