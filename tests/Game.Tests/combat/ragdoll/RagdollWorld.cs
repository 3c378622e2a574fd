using System.Numerics;
using Engine;
using Engine.Physics;
using Game.Character.Ragdolls;
using Game.Character.Rigs;
using Game.GlobalComponent;

namespace Game.Tests.Combat.Ragdoll;

/// <summary>
/// A person of the city (a plain damageable entity on the humanoid rig) who can be knocked down the way the
/// people are: a ragdoll and a wake-up object from the pool, the wake-up object on the ragdoll's hips. The
/// ground is a flat terrain (none for <c>ground: false</c>); water, where asked, is a trigger volume whose
/// surface is at the given height; a player, where asked, stands by to watch.
/// </summary>
public sealed class RagdollWorld
{
    public const int WaterLayer = 4;

    public readonly PoolManager Pool;
    public readonly SceneObject RagdollTemplate;
    public readonly RagdollWakeUper WakeUperTemplate;
    public readonly HitEntity Person;
    public readonly PlayerManager Players;

    public SceneObject? Ragdoll { get; private set; }
    public RagdollWakeUper? WakeUper { get; private set; }

    public RagdollWorld(bool ground = true, Vector3? playerAt = null)
    {
        LayerKeys.RegisterWithEngine();
        if (ground)
        {
            var floor = new SceneObject("Ground") { Layer = LayerKeys.TerrainLayer };
            floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
            floor.AddComponent<BoxCollider>().Size = new Vector3(200f, 1f, 200f);
        }
        Pool = new SceneObject("Pool").AddComponent<PoolManager>();
        Players = new SceneObject("PlayerManager").AddComponent<PlayerManager>();
        if (playerAt is { } at)
        {
            var player = HeroBody.Build<Game.Character.Player>(at, Quaternion.Identity);
            player.Remote = true;
            Players.Player = player;
        }

        var templates = new SceneObject("Templates");
        templates.SetActive(false);
        RagdollTemplate = HumanoidRig.BuildRagdoll("PersonRagdoll", HumanoidLook.Hero, LayerKeys.SmallDynamicLayer);
        RagdollTemplate.Transform.SetParent(templates.Transform, false);
        WakeUperTemplate = RagdollTemplates.BuildWakeUper(templates.Transform);

        var person = new SceneObject("Person") { Layer = LayerKeys.CharacterLayer };
        HumanoidRig.BuildModel("PersonModel", HumanoidLook.Hero).Transform.SetParent(person.Transform, false);
        Person = person.AddComponent<HitEntity>();
        Person.Faction = Faction.Civilian;
    }

    /// <summary>
    /// A person of the city's own kind beside the plain one, standing at <paramref name="at"/>: it knocks itself
    /// down with this world's templates and leaves a dead ragdoll for <paramref name="destroyTime"/>.
    /// </summary>
    public HumanoidStatusNPC Npc(Vector3 at, float destroyTime)
    {
        var obj = new SceneObject("Walker") { Layer = LayerKeys.CharacterLayer };
        obj.SetActive(false);
        obj.Transform.Position = at;
        var model = HumanoidRig.BuildModel("WalkerModel", HumanoidLook.Hero);
        model.Transform.SetParent(obj.Transform, false);
        var npc = obj.AddComponent<HumanoidNPC>();
        npc.RootModel = model;
        var status = obj.AddComponent<HumanoidStatusNPC>();
        status.Faction = Faction.Civilian;
        status.Ragdoll = RagdollTemplate;
        status.RagdollWakeUper = WakeUperTemplate;
        status.RagdollDestroyTime = destroyTime;
        status.BaseNPC = npc;
        npc.StatusNpc = status;
        obj.SetActive(true);
        status.Initialization(true, true);
        return status;
    }

    /// <summary>A water volume 20 across and 10 deep whose surface is at <paramref name="surface"/>.</summary>
    public static SceneObject Water(float surface)
    {
        var water = new SceneObject("Water") { Layer = WaterLayer };
        water.Transform.Position = new Vector3(0f, surface, 0f);
        var box = water.AddComponent<BoxCollider>();
        box.Size = new Vector3(20f, 10f, 20f);
        box.Center = new Vector3(0f, -5f, 0f);
        box.IsTrigger = true;
        return water;
    }

    /// <summary>Knocks the person down where it stands (or at <paramref name="at"/>), standing as it stood.</summary>
    public RagdollWakeUper KnockDown(float maxHp = 100f, float currentHp = 100f, Vector3? at = null)
    {
        var position = at ?? Person.Transform.Position;
        Ragdoll = Pool.GetFromPool(RagdollTemplate, position, Quaternion.Identity);
        Person.SceneObject.SetActive(false);
        var hips = Hips;
        WakeUper = Pool.GetFromPool<RagdollWakeUper>(WakeUperTemplate.SceneObject);
        WakeUper.Transform.SetParent(hips, false);
        WakeUper.Transform.LocalPosition = Vector3.Zero;
        WakeUper.Transform.LocalRotation = Quaternion.Identity;
        WakeUper.Init(Person.SceneObject, maxHp, currentHp, Person.Defence, Person.Faction);
        return WakeUper;
    }

    public Transform Hips => Ragdoll!.Transform.Find(HumanoidRig.Hips)!;

    public Transform Bone(string name) => Ragdoll!.Transform.FindDeep(name)!;

    public RagdollStatus Status => WakeUper!.rdStatus!;

    public RagdollDamageReciever Reciever(string bone) => Bone(bone).SceneObject.GetComponent<RagdollDamageReciever>()!;

    /// <summary>Whether the person is still down (its own object off).</summary>
    public bool Down => !Person.SceneObject.ActiveSelf;

    /// <summary>Every bone of the ragdoll.</summary>
    public Rigidbody[] Bodies => Ragdoll!.GetComponentsInChildren<Rigidbody>();

    /// <summary>A box flying at <paramref name="target"/> from 0.6 away along <paramref name="from"/>, without gravity.</summary>
    public static Rigidbody Throw(Vector3 target, Vector3 from, float speed, int layer, float mass = 200f)
    {
        var box = new SceneObject("Box") { Layer = layer };
        box.Transform.Position = target + Vector3.Normalize(from) * 0.6f;
        box.AddComponent<BoxCollider>().Size = new Vector3(0.3f);
        var rb = box.AddComponent<Rigidbody>();
        rb.Mass = mass;
        rb.UseGravity = false;
        rb.Velocity = -Vector3.Normalize(from) * speed;
        return rb;
    }
}
