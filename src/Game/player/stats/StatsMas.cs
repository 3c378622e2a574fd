namespace Game.Character.Stats;

/// <summary>One upgrade row: a stat's value at 0, 1, 2 … spent points, and what equipped items add to it.</summary>
[Serializable]
public class StatsMas
{
    public const int DefaultSteps = 6;

    public string name = "";
    public StatsList stat = StatsList.none;
    public float[] values = new float[DefaultSteps];
    public int SpentPoints;
    public float bonusvalue;

    public StatsMas() { }

    public StatsMas(StatsList stat, params float[] values)
    {
        this.stat = stat;
        name = stat.ToString();
        this.values = values;
    }

    /// <summary>
    /// The value at the points spent, plus the items' bonus. The points are kept within the row when they
    /// are read in, so this only guards a row edited by hand since then.
    /// </summary>
    public float ActualValue => values.Length == 0 ? bonusvalue : values[Math.Clamp(SpentPoints, 0, values.Length - 1)] + bonusvalue;
}
