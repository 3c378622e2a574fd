using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Physics;
using Game.Character.Rigs;
using Game.GlobalComponent;
using Game.World;

namespace Game.Tests.Combat.Pedestrians;

/// <summary>People built as the city builds them: a solid, a rig model whose animator has the calm animation, and their controllers.</summary>
internal static class QuietPeople
{
    /// <summary>A person object (switched off when <paramref name="parent"/> is) with its model and animator, not yet linked to controllers.</summary>
    public static BaseNPC Body(string name, Transform? parent, Vector3 at)
    {
        var body = new SceneObject(name) { Layer = LayerKeys.CharacterLayer };
        if (parent is not null) body.Transform.SetParent(parent, false);
        body.Transform.Position = at;
        var capsule = body.AddComponent<CapsuleCollider>();
        capsule.Height = 1.8f;
        capsule.Radius = 0.3f;
        capsule.Center = new Vector3(0f, 0.9f, 0f);
        var model = HumanoidRig.BuildModel("Model", HumanoidLook.Hero);
        model.Transform.SetParent(body.Transform, false);
        var animator = model.AddComponent<Animator>();
        animator.RuntimeAnimatorController = QuietControllerTemplates.CreateAnimator(model.Transform);
        animator.KeepAnimatorStateOnDisable = true;
        body.AddComponent<BaseStatusNPC>().Faction = Faction.Civilian;
        var npc = body.AddComponent<BaseNPC>();
        npc.NPCAnimator = animator;
        npc.RootModel = model;
        return npc;
    }

    /// <summary>Controller templates of the three kinds under <paramref name="parent"/>, linked to the person.</summary>
    public static void Link(BaseNPC npc, Transform parent)
    {
        var animation = npc.NPCAnimator!.RuntimeAnimatorController;
        var smart = new SceneObject(npc.SceneObject.Name + "Smart").AddComponent<SmartHumanoidController>();
        smart.Transform.SetParent(parent, false);
        npc.Controllers =
        [
            new BaseNPC.NPCControllerLink(BaseNPC.NPCControllerType.Simple, QuietControllerTemplates.Make<SimpleHumanoidController>(npc.SceneObject.Name + "Simple", parent, animation)),
            new BaseNPC.NPCControllerLink(BaseNPC.NPCControllerType.Pedestrian, QuietControllerTemplates.Make<PedestrianHumanoidController>(npc.SceneObject.Name + "Walking", parent, animation)),
            new BaseNPC.NPCControllerLink(BaseNPC.NPCControllerType.Smart, smart),
        ];
    }
}

/// <summary>
/// A person of the city standing at a point facing +z, with a quiet controller of type T taken from the
/// pool and given to it, as a controller switch does.
/// </summary>
internal sealed class QuietWalkerFixture<T> where T : SimpleHumanoidController, new()
{
    public readonly BaseNPC Npc;
    public readonly Animator Animator;
    public readonly T Controller;

    public QuietWalkerFixture(Vector3 at = default)
    {
        if (!PoolManager.InstanceExists) new SceneObject("Pool").AddComponent<PoolManager>();
        var templates = new SceneObject("Templates");
        templates.SetActive(false);
        Npc = QuietPeople.Body("Person", null, at);
        Animator = Npc.NPCAnimator!;
        var template = QuietControllerTemplates.Make<T>(typeof(T).Name, templates.Transform, Animator.RuntimeAnimatorController);
        Controller = PoolManager.Instance.GetFromPool(template, at, Quaternion.Identity);
        Controller.Transform.SetParent(Npc.Transform, true);
        Controller.Init(Npc);
    }

    public float Distance(Vector3 point)
    {
        var d = Npc.Transform.Position - point;
        d.Y = 0f;
        return d.Length();
    }
}
