namespace Corvel.Framework;

/// <summary>
/// A field of a designer's record that <see cref="DataFields"/> reads from its JSON file: a number
/// accepted from <see cref="Min"/> to <see cref="Max"/> (whole for an int field), or a true/false.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class DataFieldAttribute : Attribute
{
    /// <summary>A true/false field, or a number field that takes any finite value.</summary>
    public DataFieldAttribute()
    {
        Min = double.MinValue;
        Max = double.MaxValue;
    }

    public DataFieldAttribute(double min, double max)
    {
        Min = min;
        Max = max;
    }

    public double Min { get; }

    public double Max { get; }
}
