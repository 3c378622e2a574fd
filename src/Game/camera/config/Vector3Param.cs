/*
 * Carries a three-component vector as a camera parameter, stored as kind name, X, Y and Z.
 */
using Game.Character.Utils;

namespace Game.Character;

public struct Vector3Param : Config.Param
{
    public System.Numerics.Vector3 value;

    public Vector3Param(System.Numerics.Vector3 value) => this.value = value;

    public readonly Config.ConfigValue Type => Config.ConfigValue.Vector3;

    public readonly object?[] Serialize() => new object?[] { nameof(Config.ConfigValue.Vector3), value.X, value.Y, value.Z };

    /// <summary>
    /// The record needs four elements; with fewer, ParamValues throws before value is assigned.
    /// </summary>
    public void Deserialize(object?[] record) =>
        value = new System.Numerics.Vector3(ParamValues.ToFloat(record, 1), ParamValues.ToFloat(record, 2), ParamValues.ToFloat(record, 3));

    /// <summary>
    /// The casts unbox, so p0 and p1 must both be Vector3Param; neither is changed.
    /// </summary>
    public void Interpolate(Config.Param p0, Config.Param p1, float t) =>
        value = Interpolation.LerpS2(((Vector3Param)p0).value, ((Vector3Param)p1).value, t);

    public void Set(Config.Param p) => value = ((Vector3Param)p).value;

    public readonly Config.Param Clone() => new Vector3Param(value);
}
