using Engine;
using Engine.Physics;
using Game.Character.Rigs;

namespace Game.Tests.Content.Rigs;

/// <summary>The one humanoid rig: the bone paths others look up, and the ragdoll copy made of the same bones.</summary>
public class HumanoidRigTests : EngineTest
{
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
            var t = model.Transform.Find(HumanoidRig.PathOf(bone));
            Assert.NotNull(t);
            Assert.NotNull(t!.Find(bone + HumanoidRig.ShapeSuffix)?.SceneObject.GetComponent<MeshRenderer>());
        }
        Assert.Empty(model.GetComponentsInChildren<Collider>());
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
            if (bone == "hips") Assert.Null(joint);
            else Assert.Same(t.Parent!.SceneObject.GetComponent<Rigidbody>(), joint!.ConnectedBody);
        }
        Assert.True(Physics.GetIgnoreLayerCollision(LayerKeys.RagdollLayer, LayerKeys.RagdollLayer), "the parts of a ragdoll push each other apart");
    }
}
