/*
 * Holds one boolean setting in the common parameter form, so that it can be stored, blended,
 * copied and cloned like the others.
 */
namespace Game.Character;

public struct BoolParam : Config.Param
{
    public bool value;

    public BoolParam(bool value) => this.value = value;

    public readonly Config.ConfigValue Type => Config.ConfigValue.Bool;

    /// <summary>
    /// The type name fills slot 0, which is why Deserialize reads the value from slot 1.
    /// </summary>
    public readonly object?[] Serialize() => new object?[] { nameof(Config.ConfigValue.Bool), value };

    public void Deserialize(object?[] record) => value = ParamValues.ToBool(record, 1);

    /// <summary>A flag has no in-between: the target applies at once.</summary>
    public void Interpolate(Config.Param p0, Config.Param p1, float t) => value = ((BoolParam)p1).value;

    public void Set(Config.Param p) => value = ((BoolParam)p).value;

    public readonly Config.Param Clone() => new BoolParam(value);
}
