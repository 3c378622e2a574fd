/*
 * Holds a float with its two bounds and converts it to and from a flat record of kind name, value,
 * min and max. It is a class, so assigning it shares one object: Clone makes a separate one, while
 * Set copies into the existing one.
 */
using Game.Character.Utils;

namespace Game.Character;

/// <summary>A number with the slider bounds of the tuning window; nothing else clamps the value into them.</summary>
public sealed class RangeParam : Config.Param
{
    public float value;
    public float min;
    public float max;

    public RangeParam() { }

    public RangeParam(float value, float min, float max)
    {
        this.value = value;
        this.min = min;
        this.max = max;
    }

    public Config.ConfigValue Type => Config.ConfigValue.Range;

    public object?[] Serialize() => new object?[] { nameof(Config.ConfigValue.Range), value, min, max };

    /// <summary>
    /// Reading starts at 1 because element 0 is the kind name; a record with fewer than four
    /// elements makes ParamValues throw.
    /// </summary>
    public void Deserialize(object?[] record)
    {
        value = ParamValues.ToFloat(record, 1);
        min = ParamValues.ToFloat(record, 2);
        max = ParamValues.ToFloat(record, 3);
    }

    /// <summary>
    /// The bounds go through the same step as the value.
    /// </summary>
    public void Interpolate(Config.Param p0, Config.Param p1, float t)
    {
        var a = (RangeParam)p0;
        var b = (RangeParam)p1;
        value = Interpolation.LerpS2(a.value, b.value, t);
        min = Interpolation.LerpS2(a.min, b.min, t);
        max = Interpolation.LerpS2(a.max, b.max, t);
    }

    public void Set(Config.Param p)
    {
        var other = (RangeParam)p;
        value = other.value;
        min = other.min;
        max = other.max;
    }

    public Config.Param Clone() => new RangeParam(value, min, max);
}
