using Corvel.Framework;
using Engine;

/// <summary>The list of units that one <see cref="UpdateManager"/> steps each frame.</summary>
public class UpdateContainer : DataAsset
{
    public List<SimpleUnit>? m_Details;

    public override void OnEnable() => m_Details = new List<SimpleUnit>();

    public override void OnDisable()
    {
        m_Details = null;
        Debug.Log("ddd");
    }

    public void Add(SimpleUnit unit)
    {
        if (m_Details != null && !m_Details.Contains(unit))
            m_Details.Add(unit);
    }

    public void Remove(SimpleUnit unit) => m_Details?.Remove(unit);
}
