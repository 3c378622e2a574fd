using System.Collections.ObjectModel;
using System.Text.Json;
using Corvel.Framework;
using Engine;

/// <summary>
/// The relation tables: the authored defaults and the live copies the game changes. Live rows are copies,
/// so nothing that happens in play touches the defaults; both are refilled from them when the asset is
/// enabled and when it is disabled.
/// </summary>
public class RelationManager : DataAsset
{
    /// <summary>Where the shipped tables live, under resources/.</summary>
    public const string ResourcePath = "Combat/Relations.json";

    public PlayerRelationsList m_DefaultPlayerRaltions = new();
    public PlayerRelationsList m_PlayerRelationsListVariable = new();
    public NpcRelationsList m_DefaultNPCRelations = new();
    public NpcRelationsList m_NPCRelationsListVariable = new();

    /// <summary>Standings that are never stored or loaded: the police is reset every game, civilians follow it.</summary>
    public List<Faction> ignoredFactionsToSave = [Faction.Police, Faction.Civilian];

    public int CountNPCRelations => m_NPCRelationsListVariable.Count;

    public int CountPlayerRelations => m_PlayerRelationsListVariable.Count;

    public ReadOnlyCollection<Faction> IgnoredFactionToSave => ignoredFactionsToSave.AsReadOnly();

    public override void OnEnable() => LoadDefaults();

    public override void OnDisable() => LoadDefaults();

    /// <summary>Refills both live tables with fresh copies of the defaults.</summary>
    public void LoadDefaults()
    {
        LoadDefaultPlayerRelations();
        m_NPCRelationsListVariable.Clear();
        for (int i = 0; i < m_DefaultNPCRelations.Count; i++)
            m_NPCRelationsListVariable.Add(m_DefaultNPCRelations[i].Copy());
    }

    private void LoadDefaultPlayerRelations()
    {
        m_PlayerRelationsListVariable.Clear();
        for (int i = 0; i < m_DefaultPlayerRaltions.Count; i++)
            m_PlayerRelationsListVariable.Add(m_DefaultPlayerRaltions[i].Copy());
    }

    public NpcRelations GetNPCRelation(int index) => m_NPCRelationsListVariable[index];

    public PlayerRelations GetPlayerRelation(int index) => m_PlayerRelationsListVariable[index];

    /// <summary>The player's row of that faction, made at standing 0 when there is none.</summary>
    public PlayerRelations GetPlayerRelations(Faction faction)
    {
        var list = m_PlayerRelationsListVariable;
        for (int i = 0; i < list.Count; i++)
            if (list[i].NpcFaction == faction) return list[i];
        var row = new PlayerRelations(faction, 0f);
        list.Add(row);
        return row;
    }

    /// <summary>
    /// The relation of a pair in either order; an unknown pair is added as Neutral. A faction with itself is
    /// found only when authored.
    /// </summary>
    public Relations GetNpcRelations(Faction first, Faction second)
    {
        var list = m_NPCRelationsListVariable;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if ((r.FirstFaction == first && r.SecondFaction == second) || (r.FirstFaction == second && r.SecondFaction == first))
                return r.TheirRelations;
        }
        list.Add(new NpcRelations(first, second, Relations.Neutral));
        return Relations.Neutral;
    }

    /// <summary>
    /// Puts stored standings over the defaults. The two arrays pair up by index; when they differ in length
    /// only the common part is used, and a number that names no faction is skipped, each reported by key.
    /// Ignored factions keep their default.
    /// </summary>
    public void LoadPlayerRalationVariables(int[]? factions, float[]? values)
    {
        if (factions is null || factions.Length == 0) return;
        LoadDefaultPlayerRelations();
        int valueCount = values?.Length ?? 0;
        if (valueCount != factions.Length)
            Debug.LogWarning($"'{FactionsManager.PlayerRelationsFactionsArrayName}' holds {factions.Length} entries but '{FactionsManager.PlayerRelationsValuesArrayName}' {valueCount}; only the first {Math.Min(valueCount, factions.Length)} are loaded");
        int n = Math.Min(valueCount, factions.Length);
        for (int i = 0; i < n; i++)
        {
            var faction = (Faction)factions[i];
            if (!Enum.IsDefined(faction))
            {
                Debug.LogWarning($"'{FactionsManager.PlayerRelationsFactionsArrayName}' entry {i} is {factions[i]}, which names no faction; skipped");
                continue;
            }
            if (ignoredFactionsToSave.Contains(faction)) continue;
            GetPlayerRelations(faction).RelationValue = values![i];
        }
    }

    /// <summary>Collects the live standings that may be stored, in list order.</summary>
    public void SavePlayerRelations(List<int> factions, List<float> values)
    {
        var list = m_PlayerRelationsListVariable;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (ignoredFactionsToSave.Contains(r.NpcFaction)) continue;
            factions.Add((int)r.NpcFaction);
            values.Add(r.RelationValue);
        }
    }

    /// <summary>The shipped tables; empty tables (every pair Neutral, every standing 0) when the file cannot be read.</summary>
    public static RelationManager LoadShipped() =>
        DataAssets.Load(ResourcePath, text => Parse(text, ResourcePath))
        ?? DataAssets.Create<RelationManager>(ResourcePath);

    /// <summary>
    /// Reads <c>{ "PlayerRelations": [{ "NpcFaction": "Gang", "RelationValue": 0 }, …],
    /// "NpcRelations": [{ "FirstFaction": "Police", "SecondFaction": "Civilian", "TheirRelations": "Friendly" }, …] }</c>
    /// into the defaults. A row naming an unknown faction or relation, or missing a field, is reported and
    /// skipped; text that is not a JSON object gives empty tables, reported.
    /// </summary>
    public static RelationManager Parse(string json, string origin = "relations")
    {
        var manager = new RelationManager();
        JsonDocument doc;
        try
        {
            doc = JsonText.Parse(json, JsonText.HandEdited);
        }
        catch (InvalidDataException e)
        {
            Debug.LogError($"{origin}: {e.Message}; every pair stays Neutral");
            return manager;
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                Debug.LogError($"{origin} must be a JSON object; every pair stays Neutral");
                return manager;
            }
            if (root.TryGetProperty("PlayerRelations", out var players) && players.ValueKind == JsonValueKind.Array)
            {
                int i = 0;
                foreach (var row in players.EnumerateArray())
                {
                    if (ReadPlayerRow(row, out var parsed, out var why)) manager.m_DefaultPlayerRaltions.Add(parsed!);
                    else Debug.LogError($"{origin}: PlayerRelations row {i}: {why}; skipped");
                    i++;
                }
            }
            if (root.TryGetProperty("NpcRelations", out var pairs) && pairs.ValueKind == JsonValueKind.Array)
            {
                int i = 0;
                foreach (var row in pairs.EnumerateArray())
                {
                    if (ReadPairRow(row, out var parsed, out var why)) manager.m_DefaultNPCRelations.Add(parsed!);
                    else Debug.LogError($"{origin}: NpcRelations row {i}: {why}; skipped");
                    i++;
                }
            }
        }
        return manager;
    }

    private static bool ReadPlayerRow(JsonElement row, out PlayerRelations? parsed, out string why)
    {
        parsed = null;
        if (!ReadEnum<Faction>(row, nameof(PlayerRelations.NpcFaction), out var faction, out why)) return false;
        float value = 0f;
        if (row.TryGetProperty(nameof(PlayerRelations.RelationValue), out var v))
        {
            if (v.ValueKind != JsonValueKind.Number || !v.TryGetSingle(out value) || !float.IsFinite(value))
            {
                why = $"{nameof(PlayerRelations.RelationValue)} must be a finite number";
                return false;
            }
        }
        parsed = new PlayerRelations(faction, value);
        return true;
    }

    private static bool ReadPairRow(JsonElement row, out NpcRelations? parsed, out string why)
    {
        parsed = null;
        if (!ReadEnum<Faction>(row, nameof(NpcRelations.FirstFaction), out var first, out why)) return false;
        if (!ReadEnum<Faction>(row, nameof(NpcRelations.SecondFaction), out var second, out why)) return false;
        if (!ReadEnum<Relations>(row, nameof(NpcRelations.TheirRelations), out var relations, out why)) return false;
        parsed = new NpcRelations(first, second, relations);
        return true;
    }

    private static bool ReadEnum<T>(JsonElement row, string field, out T value, out string why) where T : struct, Enum
    {
        value = default;
        why = "";
        if (row.ValueKind != JsonValueKind.Object || !row.TryGetProperty(field, out var el) || el.ValueKind != JsonValueKind.String)
        {
            why = $"{field} must be a name";
            return false;
        }
        var name = el.GetString()!;
        // Names only: a number in quotes would parse as an enumeration value and slip past.
        if (name.Length == 0 || char.IsDigit(name[0]) || name[0] == '-' || !Enum.TryParse(name, false, out value) || !Enum.IsDefined(value))
        {
            why = $"unknown {typeof(T).Name} '{name}' in {field}";
            return false;
        }
        return true;
    }
}
