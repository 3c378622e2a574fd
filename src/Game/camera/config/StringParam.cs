/*
 * Carries a nullable text as a camera parameter, stored as kind name and text.
 */
namespace Game.Character;

public struct StringParam : Config.Param
{
    public string? value;

    public StringParam(string? value) => this.value = value;

    public readonly Config.ConfigValue Type => Config.ConfigValue.String;

    public readonly object?[] Serialize() => new object?[] { nameof(Config.ConfigValue.String), value };

    /// <summary>
    /// A null element is read as an empty text, so null does not survive a round trip.
    /// </summary>
    public void Deserialize(object?[] record) => value = ParamValues.ToText(record, 1);

    /// <summary>
    /// Text has no in-between, so p1's text is taken whatever t is.
    /// </summary>
    public void Interpolate(Config.Param p0, Config.Param p1, float t) => value = ((StringParam)p1).value;

    public void Set(Config.Param p) => value = ((StringParam)p).value;

    public readonly Config.Param Clone() => new StringParam(value);
}
