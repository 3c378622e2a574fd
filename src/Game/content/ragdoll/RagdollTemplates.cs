using Engine;
using Engine.Animation;
using Engine.Physics;
using Game.Character.Rigs;

namespace Game.Character.Ragdolls;

/// <summary>
/// The templates a knocked-down body is made of: the ragdoll (the humanoid rig's copy) and the wake-up
/// object it gets on its hips, which gets the body up again with the get-up controller on the ground,
/// buildings and fixed props below it, and carries the chest sensor's template and the water sensor
/// that drowns it.
/// </summary>
public static class RagdollTemplates
{
    public const string WakeUperName = "RagdollWakeUper";
    public const string BoneSourceName = "RagdollBoneSource";
    public const string WaterSensorName = "RagdollWaterSensor";
    public const string GetUpAnimatorName = "GetUpAnimator";
    public const float BlendTime = 0.5f;

    /// <summary>The sensors' radius about the bone they sit on.</summary>
    public const float SensorRadius = 0.2f;

    /// <summary>The sensors sit on the layer rays and blasts pass through (the engine's "Ignore Raycast").</summary>
    public const int SensorLayer = 2;

    /// <summary>What a body gets up on: the ground, buildings and fixed props.</summary>
    public static int GroundMask => (1 << LayerKeys.TerrainLayer) | (1 << LayerKeys.BuildingLayer) | (1 << LayerKeys.SimpleStaticObjectLayer);

    /// <summary>The ragdoll of a humanoid in that look, its parts on <paramref name="layer"/>: the humanoid rig's copy.</summary>
    public static SceneObject BuildRagdoll(string name, HumanoidLook look, int layer) => HumanoidRig.BuildRagdoll(name, look, layer);

    /// <summary>
    /// The wake-up template, under <paramref name="holder"/> (which should be inactive), with the animator
    /// that holds the get-up controller and the chest sensor's template beside it.
    /// </summary>
    public static RagdollWakeUper BuildWakeUper(Transform holder, string name = WakeUperName)
    {
        var animatorHolder = new SceneObject(GetUpAnimatorName);
        animatorHolder.Transform.SetParent(holder, false);
        animatorHolder.SetActive(false);
        var getUp = animatorHolder.AddComponent<Animator>();
        getUp.RuntimeAnimatorController = GetUpAnimatorController.Shared;

        var boneSource = new SceneObject(BoneSourceName) { Layer = SensorLayer };
        boneSource.Transform.SetParent(holder, false);
        boneSource.AddComponent<CharacterSource>();
        AddSensorSphere(boneSource);

        var obj = new SceneObject(name);
        obj.Transform.SetParent(holder, false);
        var wakeUper = obj.AddComponent<RagdollWakeUper>();
        wakeUper.BlendTime = BlendTime;
        wakeUper.RayLayerMask = GroundMask;
        wakeUper.WakeUpAnimController = getUp;
        wakeUper.WakeUpFromBackAnimationLength = GetUpAnimatorController.GetUpFromBackLength;
        wakeUper.WakeUpFromChestAnimLength = GetUpAnimatorController.GetUpFromChestLength;

        // The sensor rides on the hips with the wake-up object: it counts the water volumes they are in.
        var water = new SceneObject(WaterSensorName) { Layer = SensorLayer };
        water.Transform.SetParent(obj.Transform, false);
        var sensor = water.AddComponent<CharacterWaterSensor>();
        sensor.sensorCollider = AddSensorSphere(water);

        var status = obj.AddComponent<RagdollStatus>();
        status.BoneSource = boneSource;
        status.WaterSensor = sensor;
        wakeUper.rdStatus = status;
        return wakeUper;
    }

    private static SphereCollider AddSensorSphere(SceneObject obj)
    {
        var sphere = obj.AddComponent<SphereCollider>();
        sphere.Radius = SensorRadius;
        sphere.IsTrigger = true;
        return sphere;
    }
}
