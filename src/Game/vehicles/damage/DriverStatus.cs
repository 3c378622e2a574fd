using System.Numerics;
using Engine;
using Game.Character;
using Game.GlobalComponent;
using Game.Traffic;

namespace Game.Vehicle;

/// <summary>
/// Stands in the seat for whoever drives, the player or an NPC, so that shots aimed at the driver land on
/// something: the player takes the damage itself, an NPC driver's proxy carries the NPC's health and dies for it.
/// </summary>
public class DriverStatus : HitEntity
{
    public DummyDriver? dummyDriver;
    public Player? playerScript;

    public bool IsPlayer { get; set; }

    public bool InArmoredVehicle { get; set; }

    /// <summary>Takes the health, defence and side of the driver it stands for.</summary>
    public void Init(SceneObject? originalDriverGO, bool Vulnerable)
    {
        Initialization(true, true);
        Dead = false;
        InArmoredVehicle = !Vulnerable;
        dummyDriver = null;
        playerScript = null;
        IsPlayer = false;
        if (originalDriverGO == null) return;
        if (originalDriverGO.GetComponent<DummyDriver>() is { } dummy)
        {
            dummyDriver = dummy;
            if (dummy.DriverNPC?.GetComponent<BaseStatusNPC>() is { } npc)
            {
                CopyBody(npc);
                Faction = npc.Faction;
            }
            IsPlayer = false;
            return;
        }
        if (originalDriverGO.GetComponent<Player>() is { } player)
        {
            playerScript = player;
            CopyBody(player);
            IsPlayer = true;
            Faction = player.Faction;
        }
    }

    public override void OnHit(DamageType damageType, HitEntity? owner, float damage, Vector3 hitPos, Vector3 hitVector, float defenceReduction = 0f)
    {
        // Armour stops everything but an instant kill, except for the robot, whom armour does not shield.
        if (damageType != DamageType.Instant && InArmoredVehicle && !(IsPlayer && playerScript is { IsTransformer: true })) return;
        if (owner != null && owner.Faction == Faction.Player && FactionsManager.InstanceExists) FactionsManager.Instance.PlayerAttackHuman(this);
        if (IsPlayer && playerScript != null) playerScript.OnHit(damageType, owner, damage, hitPos, hitVector, defenceReduction);
        else base.OnHit(damageType, owner, damage, hitPos, hitVector, defenceReduction);
    }

    public override void OnDie()
    {
        if (Dead) return;
        base.OnDie();
        if (IsPlayer) DieInCar();
        else dummyDriver?.DriverDie();
        if (PoolManager.InstanceExists) PoolManager.Instance.ReturnToPool(SceneObject);
    }

    private void CopyBody(HitEntity driver)
    {
        Health.Max = driver.Health.Max;
        Health.Current = driver.Health.Current;
        Defence = driver.Defence;
    }

    private static void DieInCar() => PlayerInteractionsManager.Instance?.DieInCar();
}
