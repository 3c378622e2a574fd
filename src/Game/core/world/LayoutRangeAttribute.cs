namespace Game.World;

/// <summary>The accepted range of a number in the city layout file.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class LayoutRangeAttribute : Attribute
{
    public LayoutRangeAttribute(double min, double max)
    {
        Min = min;
        Max = max;
    }

    public double Min { get; }

    public double Max { get; }
}
