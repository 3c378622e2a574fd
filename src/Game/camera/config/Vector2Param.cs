/*
 * Carries a two-component vector as a camera parameter, stored as kind name, X and Y.
 */
using Game.Character.Utils;

namespace Game.Character;

public struct Vector2Param : Config.Param
{
    public System.Numerics.Vector2 value;

    public Vector2Param(System.Numerics.Vector2 value) => this.value = value;

    public readonly Config.ConfigValue Type => Config.ConfigValue.Vector2;

    public readonly object?[] Serialize() => new object?[] { nameof(Config.ConfigValue.Vector2), value.X, value.Y };

    /// <summary>
    /// Both components are read before the assignment, so a record that is too short throws and
    /// leaves the old vector in place.
    /// </summary>
    public void Deserialize(object?[] record) =>
        value = new System.Numerics.Vector2(ParamValues.ToFloat(record, 1), ParamValues.ToFloat(record, 2));

    public void Interpolate(Config.Param p0, Config.Param p1, float t) =>
        value = Interpolation.LerpS2(((Vector2Param)p0).value, ((Vector2Param)p1).value, t);

    /// <summary>
    /// Called through Config.Param, this changes the boxed struct, so other holders of that
    /// reference see the new vector.
    /// </summary>
    public void Set(Config.Param p) => value = ((Vector2Param)p).value;

    public readonly Config.Param Clone() => new Vector2Param(value);
}
