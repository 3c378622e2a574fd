using System.Numerics;
using Corvel.Framework;
using Engine;
using Game.GlobalComponent;

/// <summary>The registry of damageable entities in play: the living, the players and the killed.</summary>
public class EntityManager
{
    private static EntityManager? instance;

    static EntityManager() => RuntimeResetHooks.Register(() => instance = null);

    private readonly HashSet<HitEntity> enemies = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<HitEntity> players = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<HitEntity> killedEntities = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<HitEntity, float> overallAlarmTimes = new(ReferenceEqualityComparer.Instance);

    /// <summary>Seconds between two area alarms of one disturber.</summary>
    public const float OverallAlarmInterval = 2f;

    /// <summary>
    /// An area alarm went up: disturber, victim (may be none), where and how far it carries. The people of
    /// the city will answer it; nobody listens yet.
    /// </summary>
    public event Action<HitEntity, HitEntity?, Vector3, float>? OverallAlarmRaised;

    /// <summary>The registry, made on first use.</summary>
    public static EntityManager Instance => instance ??= new EntityManager();

    /// <summary>The first registered player entity that still exists, or none.</summary>
    public HitEntity? Player
    {
        get
        {
            foreach (var p in players)
                if (p) return p;
            return null;
        }
    }

    public void Register(HitEntity enemy)
    {
        enemies.Add(enemy);
        killedEntities.Remove(enemy);
    }

    public void RegisterPlayer(HitEntity player) => players.Add(player);

    /// <summary>Called right after an entity is marked dead.</summary>
    public void OnDeath(HitEntity enemy)
    {
        enemies.Remove(enemy);
        killedEntities.Add(enemy);
    }

    public bool EntityWasKilled(HitEntity? entity) => entity is not null && killedEntities.Contains(entity);

    /// <summary>The registered entity nearest to the position within the radius, skipping destroyed ones and the ignored tag.</summary>
    public HitEntity? Find(Vector3 pos, float radius, string? ignoreTag)
    {
        HitEntity? best = null;
        float bestSqr = radius * radius;
        foreach (var e in enemies)
        {
            if (!e) continue;
            if (ignoreTag is not null && e.CompareTag(ignoreTag)) continue;
            float d = Vector3.DistanceSquared(e.Transform.Position, pos);
            if (d <= bestSqr)
            {
                bestSqr = d;
                best = e;
            }
        }
        return best;
    }

    /// <summary>
    /// Alarms everyone around a disturbance, at most once per <see cref="OverallAlarmInterval"/> per
    /// disturber. A pooled disturber's record goes with it when it returns to the pool.
    /// </summary>
    public void OverallAlarm(HitEntity? disturber, HitEntity? victim, Vector3 position, float range)
    {
        if (disturber is null) return;
        float now = Time.ElapsedTime;
        if (!overallAlarmTimes.TryGetValue(disturber, out float last))
        {
            last = now - OverallAlarmInterval;
            overallAlarmTimes[disturber] = last;
            if (PoolManager.InstanceExists)
                PoolManager.Instance.AddBeforeReturnEvent(disturber, _ => overallAlarmTimes.Remove(disturber));
        }
        if (now < last + OverallAlarmInterval) return;
        OverallAlarmRaised?.Invoke(disturber, victim, position, range);
        overallAlarmTimes[disturber] = now;
    }
}
