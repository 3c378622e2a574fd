namespace Game.Character;

/// <summary>
/// One option of a fixed list. Copies carry the index only: the option texts stay with the
/// parameter sets, the blended copy never needs them.
/// </summary>
public struct SelectionParam : Config.Param
{
    public int index;
    public string[]? value;

    public SelectionParam(int index, string[]? value)
    {
        this.index = index;
        this.value = value;
    }

    public readonly Config.ConfigValue Type => Config.ConfigValue.Selection;

    public readonly object?[] Serialize()
    {
        var options = value ?? Array.Empty<string>();
        var record = new object?[options.Length + 2];
        record[0] = nameof(Config.ConfigValue.Selection);
        record[1] = index;
        options.CopyTo(record, 2);
        return record;
    }

    public void Deserialize(object?[] record)
    {
        index = ParamValues.ToInt(record, 1);
        var options = new string[System.Math.Max(0, record.Length - 2)];
        for (int i = 0; i < options.Length; i++)
            options[i] = ParamValues.ToText(record, i + 2);
        value = options;
    }

    public void Interpolate(Config.Param p0, Config.Param p1, float t) => index = ((SelectionParam)p1).index;

    public void Set(Config.Param p) => index = ((SelectionParam)p).index;

    public readonly Config.Param Clone() => new SelectionParam(index, null);
}
