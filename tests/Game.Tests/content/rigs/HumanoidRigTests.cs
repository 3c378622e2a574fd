/*
 * Checks the humanoid rig that HumanoidRig builds from code, both as a drawn model and as a
 * physics ragdoll. The tests build a fresh object, find bones by their transform path and look at
 * the components on them. HumanoidRig.BoneNames and PathOf drive the loops, so a bone added there
 * is checked without a change here, while the literal paths and role names below pin the spelling
 * that lookups by text depend on. The last test goes through the hero fixture instead, and
 * compares the bones that four animators return for the same role.
 */
using Engine;
using Engine.Animation;
using Engine.Physics;
using Game.Character.Rigs;
using Game.Tests.Player.Controller;

namespace Game.Tests.Content.Rigs;

/// <summary>The one humanoid rig: the bone paths others look up, and the ragdoll copy made of the same bones.</summary>
public class HumanoidRigTests : EngineTest
{
    /// <summary>
    /// The paths are spelled out by hand, not built with PathOf, so that renaming or re-parenting a
    /// bone fails here even if PathOf follows the change. The three placeholders are children of
    /// the hand bones.
    /// </summary>
    [Theory]
    [InlineData("metarig/hips/spine/chest/neck/head")]
    [InlineData("metarig/hips/spine/chest/shoulder.R/upper_arm.R/forearm.R/hand.R/WeaponsPlaceholder")]
    [InlineData("metarig/hips/spine/chest/shoulder.R/upper_arm.R/forearm.R/hand.R/HookPlaceholder")]
    [InlineData("metarig/hips/spine/chest/shoulder.L/upper_arm.L/forearm.L/hand.L/LeftWeaponsPlaceholder")]
    [InlineData("metarig/hips/thigh.L/shin.L/foot.L/toe.L")]
    [InlineData("metarig/hips/thigh.R/shin.R/foot.R/toe.R")]
    public void The_model_has_the_bones_weapons_and_hands_are_looked_up_by(string path)
    {
        var model = HumanoidRig.BuildModel("Model", HumanoidLook.Hero);
        Assert.NotNull(model.Transform.Find(path));
    }

    [Fact]
    public void Every_bone_is_drawn_and_the_model_has_no_solid_of_its_own()
    {
        var model = HumanoidRig.BuildModel("Model", HumanoidLook.Hero);
        foreach (var bone in HumanoidRig.BoneNames)
        {
            // PathOf has to give a path relative to the model's own transform, because Find starts
            // from there.
            var t = model.Transform.Find(HumanoidRig.PathOf(bone));
            Assert.NotNull(t);
            // The mesh sits on a child named after the bone plus ShapeSuffix, not on the bone
            // itself, so the lookup goes one level further down.
            Assert.NotNull(t!.Find(bone + HumanoidRig.ShapeSuffix)?.SceneObject.GetComponent<MeshRenderer>());
        }
        Assert.Empty(model.GetComponentsInChildren<Collider>());
        // Takes the highest upper edge among the world bounds of all the renderers. Changing a
        // bone's length, its offset or the shape of the head can push this total height out of the
        // 1.75 to 1.85 range.
        float top = model.GetComponentsInChildren<MeshRenderer>().Max(r => r.WorldBounds.Max.Y);
        Assert.InRange(top, 1.75f, 1.85f);
    }

    [Fact]
    public void The_ragdoll_has_the_model_s_bones_each_with_a_body_on_its_layer_jointed_to_its_parent()
    {
        var ragdoll = HumanoidRig.BuildRagdoll("Ragdoll", HumanoidLook.Hero, LayerKeys.RagdollLayer);
        Assert.NotNull(ragdoll.GetComponent<Engine.Animation.Animator>());
        foreach (var bone in HumanoidRig.BoneNames)
        {
            var t = ragdoll.Transform.Find(HumanoidRig.PathOf(bone))!;
            Assert.Equal(LayerKeys.RagdollLayer, t.SceneObject.Layer);
            Assert.NotNull(t.SceneObject.GetComponent<Rigidbody>());
            Assert.NotNull(t.SceneObject.GetComponent<Collider>());
            var joint = t.SceneObject.GetComponent<CharacterJoint>();
            // The hips are the root of the chain, so they must have no joint. Each other bone must
            // be tied to the body on its direct parent; for example, the joint of shin.L connects
            // to the body of thigh.L. Same compares references, so a body from another ragdoll
            // would not pass.
            if (bone == "hips") Assert.Null(joint);
            else Assert.Same(t.Parent!.SceneObject.GetComponent<Rigidbody>(), joint!.ConnectedBody);
        }
        Assert.True(Physics.GetIgnoreLayerCollision(LayerKeys.RagdollLayer, LayerKeys.RagdollLayer), "the parts of a ragdoll push each other apart");
    }

    /// <summary>
    /// A null bone name marks a role the rig has no bone for; the animator must then answer null
    /// and not a nearby bone.
    /// </summary>
    [Theory]
    [InlineData(HumanBodyBones.Hips, "hips")]
    [InlineData(HumanBodyBones.Spine, "spine")]
    [InlineData(HumanBodyBones.Chest, "chest")]
    [InlineData(HumanBodyBones.Neck, "neck")]
    [InlineData(HumanBodyBones.Head, "head")]
    [InlineData(HumanBodyBones.LeftShoulder, "shoulder.L")]
    [InlineData(HumanBodyBones.LeftUpperArm, "upper_arm.L")]
    [InlineData(HumanBodyBones.LeftLowerArm, "forearm.L")]
    [InlineData(HumanBodyBones.LeftHand, "hand.L")]
    [InlineData(HumanBodyBones.RightShoulder, "shoulder.R")]
    [InlineData(HumanBodyBones.RightUpperArm, "upper_arm.R")]
    [InlineData(HumanBodyBones.RightLowerArm, "forearm.R")]
    [InlineData(HumanBodyBones.RightHand, "hand.R")]
    [InlineData(HumanBodyBones.LeftUpperLeg, "thigh.L")]
    [InlineData(HumanBodyBones.LeftLowerLeg, "shin.L")]
    [InlineData(HumanBodyBones.LeftFoot, "foot.L")]
    [InlineData(HumanBodyBones.LeftToes, "toe.L")]
    [InlineData(HumanBodyBones.RightUpperLeg, "thigh.R")]
    [InlineData(HumanBodyBones.RightLowerLeg, "shin.R")]
    [InlineData(HumanBodyBones.RightFoot, "foot.R")]
    [InlineData(HumanBodyBones.RightToes, "toe.R")]
    [InlineData(HumanBodyBones.UpperChest, null)]
    [InlineData(HumanBodyBones.Jaw, null)]
    [InlineData(HumanBodyBones.LeftEye, null)]
    [InlineData(HumanBodyBones.LeftIndexProximal, null)]
    public void Every_animator_of_the_hero_answers_each_role_with_the_bone_of_that_name(HumanBodyBones role, string? bone)
    {
        var hero = new HeroBodyFixture().Human;
        var body = hero.GetComponent<Animator>()!;
        var model = hero.rootModel!;
        var ragdoll = hero.Ragdoll!;
        // A knocked-down body gets a copy of the ragdoll template, not the template itself.
        var pooled = EngineObject.Instantiate(ragdoll);
        // Each animator is paired with the object its bones must lie under, so an animator that
        // answers with a bone of another holder is caught.
        foreach (var (holder, animator) in new[]
        {
            (hero.SceneObject, body),
            (model, model.GetComponent<Animator>()!),
            (ragdoll, ragdoll.GetComponent<Animator>()!),
            (pooled, pooled.GetComponent<Animator>()!),
        })
        {
            var found = animator.GetBoneTransform(role);
            if (bone is null)
            {
                Assert.True(found is null, $"{holder.Name} gives {role} to {found?.SceneObject.Name}");
                continue;
            }
            Assert.NotNull(found);
            Assert.Equal(bone, found!.SceneObject.Name);
            // A holder with the bones directly below it matches the first path. If that finds
            // nothing, the model's name is put in front, for a holder that carries the bones
            // inside the model object. Comparing the instance, and not only the name, shows that
            // the copied ragdoll answers with its own bones and not the template's.
            Assert.Same(holder.Transform.Find(HumanoidRig.PathOf(bone)) ?? holder.Transform.Find(HeroBody.ModelName + "/" + HumanoidRig.PathOf(bone)), found);
        }
    }
}
