using System.Numerics;
using Engine;
using Engine.Animation;
using Game.GlobalComponent;
using Game.World;

namespace Game.Tests.Combat.Pedestrians;

/// <summary>
/// A person of the city standing at the origin facing +z, with the calm animation on its own animator
/// and a quiet controller of type T taken from the pool and given to it, as a controller switch does.
/// </summary>
internal sealed class QuietWalkerFixture<T> where T : SimpleHumanoidController, new()
{
    public readonly BaseNPC Npc;
    public readonly BaseStatusNPC Status;
    public readonly Animator Animator;
    public readonly T Controller;

    public QuietWalkerFixture(Vector3 at = default)
    {
        if (!PoolManager.InstanceExists) new SceneObject("Pool").AddComponent<PoolManager>();
        var templates = new SceneObject("Templates");
        templates.SetActive(false);
        var body = new SceneObject("Person");
        body.Transform.Position = at;
        Animator = body.AddComponent<Animator>();
        Animator.ApplyRootMotion = true;
        Status = body.AddComponent<BaseStatusNPC>();
        Status.Faction = Faction.Civilian;
        Npc = body.AddComponent<BaseNPC>();
        Npc.NPCAnimator = Animator;
        var animation = QuietControllerTemplates.CreateAnimator(body.Transform);
        Animator.RuntimeAnimatorController = animation;
        var template = QuietControllerTemplates.Make<T>(typeof(T).Name, templates.Transform, animation);
        Controller = PoolManager.Instance.GetFromPool(template, at, Quaternion.Identity);
        Controller.Transform.SetParent(body.Transform, true);
        Controller.Init(Npc);
    }

    public float Distance(Vector3 point)
    {
        var d = Npc.Transform.Position - point;
        d.Y = 0f;
        return d.Length();
    }
}
