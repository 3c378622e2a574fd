using Engine;

namespace Game.Tests.Combat.Npc;

/// <summary>Controller templates for test people: a quiet one that only stands, and the fighting one.</summary>
public static class NpcFixture
{
    /// <summary>Links the quiet (simple) and the fighting controller templates to the NPC; makes a pool when there is none.</summary>
    public static BaseNPC WithControllers(BaseNPC npc)
    {
        // Controllers are pooled copies: a scene without a pool gets one.
        if (!Game.GlobalComponent.PoolManager.InstanceExists) new SceneObject("Pool").AddComponent<Game.GlobalComponent.PoolManager>();
        var parked = new SceneObject("ControllerTemplates");
        parked.SetActive(false);
        var quiet = new SceneObject("QuietController").AddComponent<BaseControllerNPC>();
        quiet.Transform.SetParent(parked.Transform, false);
        var smart = new SceneObject("SmartController").AddComponent<SmartHumanoidController>();
        smart.Transform.SetParent(parked.Transform, false);
        npc.Controllers =
        [
            new BaseNPC.NPCControllerLink(BaseNPC.NPCControllerType.Simple, quiet),
            new BaseNPC.NPCControllerLink(BaseNPC.NPCControllerType.Smart, smart),
        ];
        return npc;
    }
}
