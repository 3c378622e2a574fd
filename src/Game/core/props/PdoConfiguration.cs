using Corvel.Framework;

namespace Game.GlobalComponent;

/// <summary>Tuning shared by street props: the mass they get when knocked over, the impulse that does it and their speed cap.</summary>
public class PdoConfiguration : DataAsset
{
    public List<PseudoDynamicObject> m_UpdateList = new();
    public int BodyMass = 190;
    public float StayImpulse = 9000f;
    public float MaxVelocity = 75f;
    public float MaxSqrVelocity;
    public bool isAnimated;
    public bool IsDebug;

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
