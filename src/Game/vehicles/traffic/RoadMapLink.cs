namespace Game.Traffic;

/// <summary>A link of a route graph: the target point's position in the same map and the median width toward it.</summary>
[Serializable]
public class RoadMapLink
{
    public int index;
    public float SpacerLineWidth;

    public RoadMapLink()
    {
    }

    public RoadMapLink(int index, float spacerLineWidth)
    {
        this.index = index;
        SpacerLineWidth = spacerLineWidth;
    }
}
