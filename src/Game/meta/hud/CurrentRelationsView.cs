using Engine;
using Engine.UI;

/// <summary>
/// The wanted stars: each image lights in its own colour once the observed standing falls below its mark,
/// and a change of the star count is reported to analytics.
/// </summary>
public class CurrentRelationsView : Behaviour
{
    [Serializable]
    public class RelationImage
    {
        public Image? image;
        public float relation;
        public Color color = Color.White;
    }

    /// <summary>The star count last reported.</summary>
    public int curStar;

    public RelationManager? m_RelationManager;
    public Faction m_ObservedFaction = Faction.Police;
    public Color m_NormalColor = Color.White;
    public RelationImage[] m_RelationViews = [];

    public override void OnEnable() => UpdateValues();

    public void Setup() { }

    public void UpdateValues()
    {
        var manager = m_RelationManager ?? (FactionsManager.InstanceExists ? FactionsManager.Instance.RelationManager : null);
        if (manager is null) return;
        float v = manager.GetPlayerRelations(m_ObservedFaction).RelationValue;
        foreach (var view in m_RelationViews)
        {
            if (view.image is null) continue;
            view.image.Color = v < view.relation ? view.color : m_NormalColor;
        }
        int stars = (int)(MathF.Abs(v) / PlayerRelations.OneStarWeight);
        if (stars != curStar)
        {
            curStar = stars;
            FirebaseManager.Instance?.LogEvent_StarChanged(stars);
        }
    }
}
