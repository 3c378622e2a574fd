/// <summary>
/// An entity's resistance per damage type: each multiplier is the fraction of a hit's damage taken away
/// (0 takes the full hit, 1 takes none), kept within [<see cref="MinLimit"/>, <see cref="MaxLimit"/>].
/// </summary>
[Serializable]
public class Defence
{
    /// <summary>One damage type's multiplier.</summary>
    [Serializable]
    public class DefencePrimitive
    {
        public DamageType DamageType = DamageType.Instant;
        public float DefenceMultiplier;

        public DefencePrimitive() { }

        public DefencePrimitive(DamageType damageType, float defenceMultiplier)
        {
            DamageType = damageType;
            DefenceMultiplier = defenceMultiplier;
        }
    }

    public List<DefencePrimitive> defencePrimitives = new();
    public float MinLimit;
    public float MaxLimit = 1f;

    public void Init(int capacity)
    {
        if (defencePrimitives.Capacity < capacity)
            defencePrimitives.Capacity = capacity;
    }

    /// <summary>The multiplier of the last entry of the type; 0 when there is none.</summary>
    public float GetValue(DamageType type)
    {
        for (int i = defencePrimitives.Count - 1; i >= 0; i--)
        {
            if (defencePrimitives[i].DamageType == type)
                return defencePrimitives[i].DefenceMultiplier;
        }
        return 0f;
    }

    /// <summary>Clamps the value to the limits and writes it over the type's first entry, or appends one.</summary>
    public void SetValue(DamageType type, float value)
    {
        value = Math.Clamp(value, Math.Min(MinLimit, MaxLimit), MaxLimit);
        foreach (var p in defencePrimitives)
        {
            if (p.DamageType == type)
            {
                p.DefenceMultiplier = value;
                return;
            }
        }
        defencePrimitives.Add(new DefencePrimitive(type, value));
    }

    /// <summary>Takes the other's limits, then its values through <see cref="SetValue"/>.</summary>
    public void Set(Defence other)
    {
        MinLimit = other.MinLimit;
        MaxLimit = other.MaxLimit;
        foreach (var p in other.defencePrimitives)
            SetValue(p.DamageType, p.DefenceMultiplier);
    }

    /// <summary>Sums the limits and adds the other's values type by type.</summary>
    public void Add(Defence other)
    {
        MinLimit += other.MinLimit;
        MaxLimit += other.MaxLimit;
        foreach (var p in other.defencePrimitives)
            SetValue(p.DamageType, GetValue(p.DamageType) + p.DefenceMultiplier);
    }

    /// <summary>Sums the limits, as <see cref="Add"/> does, and takes the other's values away type by type.</summary>
    public void Sub(Defence other)
    {
        MinLimit += other.MinLimit;
        MaxLimit += other.MaxLimit;
        foreach (var p in other.defencePrimitives)
            SetValue(p.DamageType, GetValue(p.DamageType) - p.DefenceMultiplier);
    }

    public static Defence operator +(Defence a, Defence b)
    {
        var d = new Defence();
        d.Set(a);
        d.Add(b);
        return d;
    }

    public static Defence operator -(Defence a, Defence b)
    {
        var d = new Defence();
        d.Set(a);
        d.Sub(b);
        return d;
    }

    public static Defence operator *(Defence a, float k)
    {
        var d = new Defence();
        d.Set(a);
        foreach (var p in d.defencePrimitives)
            d.SetValue(p.DamageType, p.DefenceMultiplier * k);
        return d;
    }
}
