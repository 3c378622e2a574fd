using Corvel.Framework;
using Engine;
using Game.Events;
using Game.GlobalComponent;

/// <summary>
/// The scene's one answer to who is whose friend, and the keeper of the player's standings: the player's
/// crimes lower the police standing (the wanted level), which recovers after a quiet minute.
/// </summary>
public class FactionsManager : Behaviour
{
    public const string PlayerRelationsFactionsArrayName = "PlayerRelationsFactions";
    public const string PlayerRelationsValuesArrayName = "PlayerRelationsValues";

    /// <summary>What the police standing regains per second once a minute has passed without a crime.</summary>
    public const float PoliceRelationWarmingValue = 0.5f;

    /// <summary>How long after the last crime the police starts to calm down.</summary>
    public const float CalmingDelay = 60f;

    public const string NotInitializedMessage = "FactionsManager is not initialized";

    /// <summary>Police standing change per crime.</summary>
    public float relationPlayerVsPolice = -0.5f;

    /// <summary>Change per crime of each faction friendly with the police.</summary>
    public float relationPlayerVsFrendly = -0.5f;

    private static FactionsManager? instance;

    static FactionsManager() => RuntimeResetHooks.Register(() => instance = null);

    public RelationManager? m_RelationManager;

    /// <summary>Raised after every change of a player standing.</summary>
    public GameEvent? m_RelationChangeEvent;

    private readonly List<HitEntity> victimsList = new();
    private SlowUpdateProc? slowUpdateProc;
    private float lastCrimeTime;

    public static FactionsManager Instance => instance ?? throw new InvalidOperationException(NotInitializedMessage);

    public static bool InstanceExists => instance is not null;

    /// <summary>The tables in use; the shipped ones when the scene gave none.</summary>
    public RelationManager RelationManager => m_RelationManager ??= RelationManager.LoadShipped();

    /// <summary>Game time of the last crime.</summary>
    public float LastCrimeTime => lastCrimeTime;

    public override void Awake()
    {
        instance = this;
        slowUpdateProc = new SlowUpdateProc(SlowUpdate, 1f);
        LoadPlayerRelations();
        ResetPoliceRelations();
    }

    public override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public override void FixedUpdate() => slowUpdateProc?.ProceedOnFixedUpdate();

    /// <summary>The first of six rules that applies: no side, the same side, the player's standing either way, then the table.</summary>
    public Relations GetRelations(Faction entityFaction, Faction targetFaction)
    {
        if (entityFaction == Faction.NoneFaction) return Relations.Neutral;
        if (targetFaction == Faction.NoneFaction) return Relations.Neutral;
        if (entityFaction == targetFaction) return Relations.Friendly;
        if (entityFaction == Faction.Player) return GetPlayerRelations(targetFaction);
        if (targetFaction == Faction.Player) return GetPlayerRelations(entityFaction);
        return GetNPCRelations(entityFaction, targetFaction);
    }

    public Relations GetPlayerRelations(Faction faction) => RelationManager.GetPlayerRelations(faction).CurrentRelations;

    public float GetPlayerRelationsValue(Faction faction) => RelationManager.GetPlayerRelations(faction).RelationValue;

    public float GetPlayerRelationNormalized(Faction faction) => GetPlayerRelationsValue(faction) / PlayerRelations.FriendlyRelationsTreshold;

    public Relations GetNPCRelations(Faction firstFac, Faction secondFac) => RelationManager.GetNpcRelations(firstFac, secondFac);

    public void ChangePlayerRelations(Faction faction, float value)
    {
        RelationManager.GetPlayerRelations(faction).ChangeRelationValue(value);
        m_RelationChangeEvent?.Raise();
    }

    public void ChangePlayerRelations(Faction faction, Relations newRelations)
    {
        RelationManager.GetPlayerRelations(faction).CurrentRelations = newRelations;
        m_RelationChangeEvent?.Raise();
    }

    /// <summary>Adds to every faction the table lists as friendly with the root; one listed twice changes twice.</summary>
    public void ChangeFriendlyFactionsRelation(Faction rootFaction, float amount)
    {
        var rm = RelationManager;
        for (int i = 0; i < rm.CountNPCRelations; i++)
            if (FriendOf(rm.GetNPCRelation(i), rootFaction) is { } other)
                ChangePlayerRelations(other, amount);
    }

    public void ChangeFriendlyFactionsRelation(Faction rootFaction, Relations newRelations)
    {
        var rm = RelationManager;
        for (int i = 0; i < rm.CountNPCRelations; i++)
            if (FriendOf(rm.GetNPCRelation(i), rootFaction) is { } other)
                ChangePlayerRelations(other, newRelations);
    }

    private static Faction? FriendOf(NpcRelations row, Faction root)
    {
        if (row.TheirRelations != Relations.Friendly || row.FirstFaction == row.SecondFaction) return null;
        Faction other;
        if (row.FirstFaction == root) other = row.SecondFaction;
        else if (row.SecondFaction == root) other = row.FirstFaction;
        else return null;
        return other == Faction.NoneFaction ? null : other;
    }

    /// <summary>
    /// One crime: the police and its friends think worse of the player, until the police is hostile; the
    /// crime's time is kept either way, so calming waits a minute from the last one.
    /// </summary>
    public void CommitedACrime()
    {
        if (GetPlayerRelations(Faction.Police) != Relations.Hostile)
        {
            ChangePlayerRelations(Faction.Police, relationPlayerVsPolice);
            ChangeFriendlyFactionsRelation(Faction.Police, relationPlayerVsFrendly);
        }
        lastCrimeTime = Time.ElapsedTime;
    }

    /// <summary>
    /// The player's first attack on someone under the police's protection is a crime; further attacks on the
    /// same victim are not, until it goes back to the pool.
    /// </summary>
    public void PlayerAttackHuman(HitEntity? victim)
    {
        if (victim is null || victimsList.Contains(victim)) return;
        if (GetNPCRelations(victim.Faction, Faction.Police) != Relations.Friendly) return;
        victimsList.Add(victim);
        CommitedACrime();
        if (PoolManager.InstanceExists)
            PoolManager.Instance.AddBeforeReturnEvent(victim.SceneObject, _ => victimsList.Remove(victim));
    }

    /// <summary>The police and its friends back to Neutral.</summary>
    public void ResetPoliceRelations()
    {
        ChangePlayerRelations(Faction.Police, Relations.Neutral);
        ChangeFriendlyFactionsRelation(Faction.Police, Relations.Neutral);
    }

    private void SlowUpdate()
    {
        if (Time.ElapsedTime > lastCrimeTime + CalmingDelay && GetPlayerRelationsValue(Faction.Police) < 0f)
        {
            ChangePlayerRelations(Faction.Police, PoliceRelationWarmingValue);
            ChangeFriendlyFactionsRelation(Faction.Police, PoliceRelationWarmingValue);
        }
    }

    public void SavePlayerRelations()
    {
        var factions = new List<int>();
        var values = new List<float>();
        RelationManager.SavePlayerRelations(factions, values);
        BaseProfile.StoreArray(factions.ToArray(), PlayerRelationsFactionsArrayName);
        BaseProfile.StoreArray(values.ToArray(), PlayerRelationsValuesArrayName);
    }

    public void LoadPlayerRelations()
    {
        // Asking for an array that was never stored would store an empty one: a start that finds nothing saved
        // leaves the profile as it was.
        if (!BaseProfile.HasKey(PlayerRelationsFactionsArrayName + BaseProfile.ArrayLengthInteline)) return;
        var factions = BaseProfile.ResolveArray<int>(PlayerRelationsFactionsArrayName);
        var values = BaseProfile.HasKey(PlayerRelationsValuesArrayName + BaseProfile.ArrayLengthInteline)
            ? BaseProfile.ResolveArray<float>(PlayerRelationsValuesArrayName)
            : null;
        RelationManager.LoadPlayerRalationVariables(factions, values);
    }

    /// <summary>Deletes both stored arrays (part of the new-game wipe).</summary>
    public static void ClearPlayerRelations()
    {
        BaseProfile.ClearArray<int>(PlayerRelationsFactionsArrayName);
        BaseProfile.ClearArray<float>(PlayerRelationsValuesArrayName);
    }
}
