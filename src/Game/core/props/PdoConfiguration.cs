using Corvel.Framework;
using Engine;

namespace Game.GlobalComponent;

/// <summary>Tuning shared by street props: the mass they get when knocked over, the impulse that does it and their speed cap.</summary>
public class PdoConfiguration : DataAsset
{
    public List<PseudoDynamicObject> m_UpdateList = new();
    [DataField(1, 100000)] public int BodyMass = 190;
    [DataField(0, 10000000)] public float StayImpulse = 9000f;
    // A cap below 1 unit/s would pin knocked-over props in place; a negative one would throw them backwards.
    [DataField(1, 1000)] public float MaxVelocity = 75f;
    public float MaxSqrVelocity;
    [DataField] public bool isAnimated;
    [DataField] public bool IsDebug;

    /// <summary>
    /// A configuration read from its file's text: every missing or bad value is named in
    /// <paramref name="problems"/> and keeps the value of a new asset, the others are taken.
    /// </summary>
    public static PdoConfiguration Parse(string json, out List<string> problems)
    {
        problems = new List<string>();
        var config = new PdoConfiguration();
        DataFields.Read(config, json, problems);
        return config;
    }

    /// <summary>The configuration in a resource's text, its problems logged by name (the reader of <see cref="PDOManager.ConfigurationPath"/>).</summary>
    public static PdoConfiguration Read(string json, string origin)
    {
        var config = Parse(json, out var problems);
        if (problems.Count == 0) return config;
        foreach (var p in problems) Debug.LogError($"Prop configuration '{origin}': {p}");
        Debug.LogError($"Prop configuration '{origin}' has {problems.Count} problem(s); the shipped value is used for each bad or missing one");
        return config;
    }

    public override void OnEnable()
    {
        m_UpdateList = new List<PseudoDynamicObject>();
        MaxSqrVelocity = MaxVelocity * MaxVelocity;
    }

    public void Add(PseudoDynamicObject prop)
    {
        if (!m_UpdateList.Contains(prop)) m_UpdateList.Add(prop);
    }

    public void Remove(PseudoDynamicObject prop)
    {
        int i = m_UpdateList.IndexOf(prop);
        if (i < 0) return;
        // Order does not matter to the cap, so the last entry fills the gap.
        m_UpdateList[i] = m_UpdateList[^1];
        m_UpdateList.RemoveAt(m_UpdateList.Count - 1);
    }

    /// <summary>Caps the speed of every listed prop that has become a body.</summary>
    public void CallOnFixedUpdate()
    {
        for (int i = 0; i < m_UpdateList.Count; i++) m_UpdateList[i].CapVelocity(MaxVelocity, MaxSqrVelocity);
    }
}
