using System.Collections;
using System.Numerics;
using Corvel.Framework;
using Engine;
using Game.Character;
using Game.GlobalComponent;
using Game.Vehicle;

/// <summary>
/// The registry of damageable entities in play: the living, the players, the killed and the ragdolls that
/// still live. It pays kill experience, tells who killed whom, raises area alarms and clears the people
/// around a point.
/// </summary>
public class EntityManager
{
    public delegate void PlayerKill(HitEntity enemy);

    private static EntityManager? instance;

    static EntityManager() => RuntimeResetHooks.Register(() => instance = null);

    /// <summary>Raised when the player lands a killing hit.</summary>
    public PlayerKill? PlayerKillEvent;

    private readonly HashSet<HitEntity> enemies = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<HitEntity> players = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<HitEntity> killedEntities = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<RagdollStatus> livingRagdolls = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<HitEntity, float> overallCallers = new(ReferenceEqualityComparer.Instance);

    // Scans that return objects to the pool or alarm people must not see the sets change under them.
    private readonly List<BaseStatusNPC> npcScratch = new();
    private readonly List<RagdollStatus> ragdollScratch = new();

    /// <summary>
    /// Room for every pooled person and vehicle the city places, so a first placement in play does not grow
    /// the set.
    /// </summary>
    public const int ExpectedEntities = 2048;

    private EntityManager() => enemies.EnsureCapacity(ExpectedEntities);

    /// <summary>Seconds between two area alarms of one disturber.</summary>
    public const float CallOverallReloadTime = 2f;

    /// <summary>How long a cleared ragdoll lies before it ends as dead.</summary>
    public const float DeInitRagdollDelay = 0.2f;

    /// <summary>
    /// An area alarm went up (after the throttle): disturber, victim (may be none), where and how far it
    /// carries. Raised before the people around are alarmed.
    /// </summary>
    public event Action<HitEntity, HitEntity?, Vector3, float>? OverallAlarmRaised;

    /// <summary>The registry, made on first use.</summary>
    public static EntityManager Instance => instance ??= new EntityManager();

    /// <summary>The first registered player that still exists and is a local humanoid body, or none.</summary>
    public HitEntity? Player
    {
        get
        {
            foreach (var p in players)
                if (p && p is Human { Remote: false }) return p;
            return null;
        }
    }

    public void Register(HitEntity enemy)
    {
        enemies.Add(enemy);
        killedEntities.Remove(enemy);
    }

    public void RegisterPlayer(HitEntity player) => players.Add(player);

    public void RegisterLivingRagdoll(RagdollStatus ragdoll) => livingRagdolls.Add(ragdoll);

    public void UnregisterRagdoll(RagdollStatus ragdoll) => livingRagdolls.Remove(ragdoll);

    /// <summary>Whether the entity is registered among the living.</summary>
    public bool IsRegistered(HitEntity? entity) => entity is not null && enemies.Contains(entity);

    public bool IsLivingRagdoll(RagdollStatus? ragdoll) => ragdoll is not null && livingRagdolls.Contains(ragdoll);

    /// <summary>
    /// Called right after an entity is marked dead: the player's kill of anyone it is not friends with pays
    /// the entity's experience, and any kill by the player is announced.
    /// </summary>
    public void OnDeath(HitEntity enemy)
    {
        var player = CurrentPlayer();
        bool byPlayer = player is not null && ReferenceEquals(enemy.LastHitOwner, player);
        if (byPlayer && FactionsManager.InstanceExists
            && FactionsManager.Instance.GetRelations(player!.Faction, enemy.Faction) != Relations.Friendly)
        {
            PlayerInfoManager.Instance?.ChangeInfoValue(PlayerInfoType.Experience, (int)enemy.ExperienceForAKill, true);
        }
        if (PlayerKillEvent is not null && byPlayer) PlayerKillEvent(enemy);
        killedEntities.Add(enemy);
        enemies.Remove(enemy);
    }

    /// <summary>The player the kills are paid to: the interaction service's, which follows the current avatar.</summary>
    private static HitEntity? CurrentPlayer() => PlayerInteractionsManager.Instance?.Player;

    public bool EntityWasKilled(HitEntity? entity) => entity is not null && killedEntities.Contains(entity);

    /// <summary>Alarms one person about the disturber.</summary>
    public void SingleAlarm(HitEntity? disturber, HitEntity? victim)
    {
        if (disturber is null || victim is null) return;
        if (victim is BaseStatusNPC npc) npc.OnStatusAlarm(disturber);
    }

    /// <summary>
    /// Alarms the people around a disturbance that the player can see, at most once per
    /// <see cref="CallOverallReloadTime"/> per disturber: cowards and the police always, and anyone who is
    /// friends with the victim (a coward friend of the victim hears it twice). A pooled disturber's record
    /// goes with it when it returns to the pool.
    /// </summary>
    public void OverallAlarm(HitEntity? disturber, HitEntity? victim, Vector3 position, float range)
    {
        if (disturber is null) return;
        float now = Time.ElapsedTime;
        if (!overallCallers.TryGetValue(disturber, out float last))
        {
            last = now - CallOverallReloadTime;
            overallCallers[disturber] = last;
            if (PoolManager.InstanceExists)
                PoolManager.Instance.AddBeforeReturnEvent(disturber.SceneObject, _ => overallCallers.Remove(disturber));
        }
        if (now < last + CallOverallReloadTime) return;
        OverallAlarmRaised?.Invoke(disturber, victim, position, range);
        var npcs = FindAllClosestNPCs(position, range, true);
        foreach (var npc in npcs)
        {
            if (ReferenceEquals(npc, disturber)) continue;
            var links = npc.BaseNPC?.SpecificNpcLinks;
            if ((links is not null && links.SmartActionType == ActionType.Coward) || npc.Faction == Faction.Police)
                npc.OnStatusAlarm(disturber);
            if (victim is not null && !ReferenceEquals(npc, victim) && FactionsManager.InstanceExists
                && FactionsManager.Instance.GetRelations(npc.Faction, victim.Faction) == Relations.Friendly)
                npc.OnStatusAlarm(disturber);
        }
        overallCallers[disturber] = now;
    }

    /// <summary>
    /// The active people of the city within the radius (at most), and with <paramref name="onPlayerSignlineOnly"/>
    /// only those the player has a clear line to.
    /// </summary>
    public BaseStatusNPC[] FindAllClosestNPCs(Vector3 aroundPosition, float radius, bool onPlayerSignlineOnly)
    {
        npcScratch.Clear();
        foreach (var e in enemies)
        {
            if (!e || e is not BaseStatusNPC npc || !npc.SceneObject.ActiveInHierarchy || npc.Faction == Faction.Player) continue;
            if (Vector3.Distance(npc.Transform.Position, aroundPosition) > radius) continue;
            npcScratch.Add(npc);
        }
        if (onPlayerSignlineOnly)
            npcScratch.RemoveAll(n => !OnPlayerSignline(n, radius));
        var result = npcScratch.ToArray();
        npcScratch.Clear();
        return result;
    }

    private static bool OnPlayerSignline(HitEntity target, float maxDistance) =>
        PlayerManager.instance is { } players && players.OnPlayerSignline(target, maxDistance);

    /// <summary>
    /// The registered entity nearest to the position strictly within the radius, skipping destroyed ones and
    /// the ignored tag; of two at the same distance the first met stays.
    /// </summary>
    public HitEntity? Find(Vector3 pos, float radius, string? ignoreTag)
    {
        HitEntity? best = null;
        float bestSqr = radius * radius;
        foreach (var e in enemies)
        {
            if (!e) continue;
            if (ignoreTag is not null && e.CompareTag(ignoreTag)) continue;
            float d = Vector3.DistanceSquared(e.Transform.Position, pos);
            if (d < bestSqr)
            {
                bestSqr = d;
                best = e;
            }
        }
        return best;
    }

    /// <summary>
    /// Sends the standing people within the radius back to the pool, with the vehicles' bodies, then ends
    /// the living ragdolls there.
    /// </summary>
    public void ReturnToPoolAllEnemiesAroundPoint(Vector3 point, float radius)
    {
        if (PoolManager.InstanceExists)
        {
            var pool = PoolManager.Instance;
            var near = new List<HitEntity>();
            foreach (var e in enemies)
                if (e && e.SceneObject.ActiveInHierarchy && Vector3.Distance(e.Transform.Position, point) <= radius) near.Add(e);
            foreach (var e in near)
            {
                if (e is BaseStatusNPC) pool.ReturnToPool(e.SceneObject);
                else if (e is VehicleStatus && e.Transform.Parent is { } parent) pool.ReturnToPool(parent.SceneObject);
            }
        }
        ReturnAllLivingRagdollsAroundPoint(point, radius);
    }

    /// <summary>Every living ragdoll within the radius ends as dead a moment later.</summary>
    public void ReturnAllLivingRagdollsAroundPoint(Vector3 point, float radius)
    {
        ragdollScratch.Clear();
        foreach (var r in livingRagdolls)
            if (r && r.SceneObject.ActiveInHierarchy && Vector3.Distance(r.Transform.Position, point) <= radius) ragdollScratch.Add(r);
        foreach (var r in ragdollScratch)
            r.StartCoroutine(DeInitRagdoll(r));
        ragdollScratch.Clear();
    }

    public IEnumerator DeInitRagdoll(RagdollStatus ragdoll)
    {
        yield return new WaitForSeconds(DeInitRagdollDelay);
        if (ragdoll && ragdoll.wakeUper is { } wakeUper) wakeUper.DeInitRagdoll(true, true, false);
    }
}
