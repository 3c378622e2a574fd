using Corvel.Framework;

namespace Game.Traffic;

/// <summary>A route graph (the roads for vehicles or the pavements for pedestrians): an ordered list of points.</summary>
public class RoadMap : BaseListScriptable<RoadMapPoint>
{
    /// <summary>Resets every point to one lane per direction.</summary>
    public void UpdateLineCount()
    {
        for (int i = 0; i < Count; i++) this[i].LineCount = 1;
    }
}
