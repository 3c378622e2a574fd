using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Physics;
using Game.Character.Ragdolls;

namespace Game.Character.Rigs;

/// <summary>
/// Builds the hero's body: a 75 kg capsule 1.8 tall and 0.3 across the middle standing on its origin,
/// the humanoid rig as its visible model, the ground sensor, the step and splash sounds, the two friction
/// materials its movement switches between, and the inactive templates it falls into: its ragdoll and
/// the get-up driver.
/// </summary>
public static class HeroBody
{
    /// <summary>Where shots and sight lines meet the body, above its feet.</summary>
    public const float ChestHeight = 1.3f;

    public const string Name = "HeroBody";
    public const string ModelName = "HeroModel";
    public const string RagdollName = "HeroRagdoll";
    public const string WakeUperName = "RagdollWakeUper";
    public const float Mass = 75f;
    public const float CapsuleHeight = 1.8f;
    public const float CapsuleRadius = 0.3f;

    /// <summary>What the body stands on: everything but bodies and their ragdolls.</summary>
    public static int GroundMask => Physics.DefaultRaycastLayers
        & ~(1 << LayerKeys.CharacterLayer) & ~(1 << LayerKeys.RagdollLayer) & ~(1 << LayerKeys.PlayerLayer);

    /// <summary>Slides along walls and the ground while moving; the movement puts it on while the body walks.</summary>
    public static PhysicMaterial ZeroFriction() => new("ZeroFriction")
    {
        DynamicFriction = 0f,
        StaticFriction = 0f,
        FrictionCombine = PhysicMaterialCombine.Minimum,
    };

    /// <summary>Holds the body where it stands when it does not walk, on a slope too.</summary>
    public static PhysicMaterial HighFriction() => new("HighFriction")
    {
        DynamicFriction = 2f,
        StaticFriction = 2f,
        FrictionCombine = PhysicMaterialCombine.Maximum,
    };

    /// <summary>
    /// The body at the position, facing along the rotation, awake and registered, with its templates under
    /// an inactive holder beside it.
    /// </summary>
    public static Human Build(Vector3 position, Quaternion rotation) => Build<Human>(position, rotation);

    /// <summary>
    /// The body as above, with <typeparamref name="T"/> as its humanoid component; <paramref name="dress"/>
    /// adds to the body's object before the body is created and set up.
    /// </summary>
    public static T Build<T>(Vector3 position, Quaternion rotation, Action<SceneObject>? dress = null) where T : Human, new()
    {
        var templates = new SceneObject(Name + "Templates");
        templates.SetActive(false);
        var ragdoll = HumanoidRig.BuildRagdoll(RagdollName, HumanoidLook.Hero, LayerKeys.RagdollLayer);
        ragdoll.Transform.SetParent(templates.Transform, false);
        var wakeUp = RagdollTemplates.BuildWakeUper(templates.Transform, WakeUperName).SceneObject;

        // Built inactive: the body's creation reads the fields set here.
        var body = new SceneObject(Name) { Layer = LayerKeys.CharacterLayer };
        body.SetActive(false);
        body.Transform.SetPositionAndRotation(position, rotation);
        var rb = body.AddComponent<Rigidbody>();
        rb.Mass = Mass;
        rb.Constraints = RigidbodyConstraints.FreezeRotation;
        var capsule = body.AddComponent<CapsuleCollider>();
        capsule.Height = CapsuleHeight;
        capsule.Radius = CapsuleRadius;
        capsule.Center = new Vector3(0f, CapsuleHeight * 0.5f, 0f);
        capsule.SharedMaterial = HighFriction();
        var audio = body.AddComponent<AudioSource>();
        audio.PlayOnAwake = false;
        audio.SpatialBlend = 1f;

        var model = HumanoidRig.BuildModel(ModelName, HumanoidLook.Hero);
        model.Transform.SetParent(body.Transform, false);
        HumanoidRig.SetRoles(model.AddComponent<Engine.Animation.Animator>());

        // On the body itself, so the capsule's stays in water volumes count as the sensor's.
        // The hero's own kind checks its drowning while seated.
        var sensor = typeof(Player).IsAssignableFrom(typeof(T)) ? body.AddComponent<PlayerSurfaceSensor>() : body.AddComponent<SurfaceSensor>();
        sensor.SurfaceLayerMask = GroundMask | (1 << 4);
        sensor.TransformPositionOffset = new Vector3(0f, 0.5f, 0f);

        var human = body.AddComponent<T>();
        human.MainCollider = capsule;
        human.Ragdoll = ragdoll;
        human.RagdollWakeUper = wakeUp;
        human.SetRootModel(model);
        human.audioSource = audio;
        human.footsteps = Footsteps();
        human.SwimSplashes = Splashes();
        human.Faction = Faction.Player;
        // Aim and sight lines meet the chest, not the feet, so a kerb between two people does not hide them.
        human.NpcShootVectorOffset = new Vector3(0f, ChestHeight, 0f);

        dress?.Invoke(body);
        body.SetActive(true);
        human.Initialization(true, true);
        return human;
    }

    /// <summary>Four short scuffs, each a little different, so a walk does not tick like a clock.</summary>
    public static AudioClip[] Footsteps() => Enumerable.Range(0, 4)
        .Select(i => AudioClip.Noise("Footstep" + (i + 1), 0.09f + 0.01f * i, 0.35f, 45f - 4f * i, seed: 11 + i)).ToArray();

    /// <summary>Two longer, softer washes for strokes in water.</summary>
    public static AudioClip[] Splashes() => Enumerable.Range(0, 2)
        .Select(i => AudioClip.Noise("Splash" + (i + 1), 0.4f + 0.1f * i, 0.3f, 7f + i, seed: 31 + i)).ToArray();
}
