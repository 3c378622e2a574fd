using Engine;
using Game.PickUps;

namespace Game.GlobalComponent;

/// <summary>
/// A respawn point: when its sector wakes up it places a pooled NPC, pickup or collectible, and after
/// one was killed or taken it waits <see cref="RespawnTime"/> before placing the next.
/// </summary>
public class ObjectRespawner : Behaviour
{
    public SceneObject? ObjectPrefab;
    public RespawnedObjectType ObjectType = RespawnedObjectType.None;
    public float RespawnTime = 60f;
    public bool SpawnGuardNpc;
    public bool SpawnManiacNpc;
    public bool isTaken;
    public bool DebugVal;

    protected SceneObject? controlledObject;
    protected float lostControllTime;
    protected bool awaked;

    private HitEntity? controlledEntity;
    private PickUp? controlledPickup;
    // Made with the respawner (the city is built before play), not at its first placement during play; being
    // read-only it is also a copy's own, bound to the copy.
    private readonly PoolEvent beforeReturn;

    public ObjectRespawner() => beforeReturn = OnControlledObjectReturn;

    public override void OnEnable() => SwitchedOn();

    /// <summary>The switch-on steps: first-time set-up, then placing an object when one is due.</summary>
    protected void SwitchedOn()
    {
        if (!awaked)
        {
            if (ObjectPrefab == null) return;
            awaked = true;
            if (Transform.ChildCount > 0) DestroyImmediate(Transform.GetChild(0).SceneObject);
            if (ObjectPrefab.GetComponent<CollectionPickup>() is not null)
            {
                ObjectType = RespawnedObjectType.CollectionItem;
                if (DebugVal) Debug.Log("isTaken = " + isTaken);
            }
        }
        if (ObjectPrefab == null) return;

        if (controlledObject == null && Time.ElapsedTime >= lostControllTime)
        {
            if (!(ObjectType == RespawnedObjectType.CollectionItem && isTaken)) Place();
        }

        if (controlledObject != null)
        {
            controlledObject.Transform.SetParent(Transform.Parent, true);
            controlledObject.SetActive(true);
        }

        if (ObjectType == RespawnedObjectType.CollectionItem)
            CollectionPickUpsManager.Instance?.OnPickupCreate(this, controlledObject);

        if (DebugVal)
        {
            Debug.Log("controlledObject = " + controlledObject);
            Debug.Log("respawner = " + SceneObject);
        }
    }

    private void Place()
    {
        var pool = PoolManager.Instance;
        var copy = pool.GetFromPool(ObjectPrefab!, Transform.Position, Transform.Rotation);
        controlledObject = copy;
        controlledEntity = null;
        controlledPickup = null;
        if (ObjectType == RespawnedObjectType.Entity)
        {
            controlledEntity = copy.GetComponent<HitEntity>();
            var npc = copy.GetComponent<BaseNPC>();
            if (npc is not null)
            {
                npc.QuietControllerType = BaseNPC.NPCControllerType.Simple;
                npc.ChangeController(SpawnGuardNpc ? BaseNPC.NPCControllerType.Smart : BaseNPC.NPCControllerType.Simple, out var controller);
                if (controller is SmartHumanoidController smart)
                {
                    if (!SpawnGuardNpc) smart.InitBackToDummyLogic();
                    smart.IsFCKingManiac = SpawnManiacNpc || SpawnGuardNpc;
                }
            }
        }
        else
        {
            controlledPickup = copy.GetComponent<PickUp>();
        }
        // A parked vehicle stands at rest where it is put: asleep, it costs the physics step nothing until something
        // touches it.
        if (ObjectType == RespawnedObjectType.None) copy.GetComponent<Engine.Physics.Rigidbody>()?.Sleep();
        pool.AddBeforeReturnEvent(copy, beforeReturn);
    }

    private void OnControlledObjectReturn(SceneObject returned)
    {
        bool lost = ObjectType == RespawnedObjectType.Entity
            ? EntityManager.Instance.EntityWasKilled(controlledEntity)
            : PickUpManager.Instance.PickupWasTaked(controlledPickup);
        if (lost) lostControllTime = Time.ElapsedTime + RespawnTime;
        // Forgotten in every case: an object that only left the active area is placed again next time.
        controlledObject = null;
        controlledEntity = null;
        controlledPickup = null;
    }

    public void SetCollectionRespawner() => ObjectType = RespawnedObjectType.CollectionItem;

    public void SetIsTaken(bool taken) => isTaken = taken;

    /// <summary>The object placed here that is still out, if any.</summary>
    public SceneObject? ControlledObject => controlledObject;

    /// <summary>Game time from which a new object may be placed.</summary>
    public float LostControllTime => lostControllTime;
}
