/*
 * Pins down how Defence stores a value per damage type and how two of them combine. Values written
 * through SetValue are clamped to the object's own limits, 0 to 1 by default, and read back with
 * GetValue. Limits travel with the values: adding or subtracting sums those of both operands,
 * scaling keeps them, and Set copies them.
 */
namespace Game.Tests.Player.Damage;

public class DefenceTests
{
    /// <summary>
    /// Goes through SetValue, so a value out of range is clamped on the way in and a repeated type
    /// overwrites its earlier value.
    /// </summary>
    private static Defence Of(params (DamageType Type, float Value)[] values)
    {
        var d = new Defence();
        foreach (var (t, v) in values) d.SetValue(t, v);
        return d;
    }

    [Fact]
    public void ValuesAreClampedToTheLimitsAndAnUnsetTypeReadsZero()
    {
        var d = Of((DamageType.Bullet, 1.7f), (DamageType.Water, -0.3f));
        Assert.Equal(1f, d.GetValue(DamageType.Bullet));
        Assert.Equal(0f, d.GetValue(DamageType.Water));
        Assert.Equal(0f, d.GetValue(DamageType.Explosion));

        d.SetValue(DamageType.Bullet, 0.4f);
        Assert.Equal(0.4f, d.GetValue(DamageType.Bullet));
        Assert.Equal(2, d.defencePrimitives.Count); // overwritten, not appended
    }

    [Fact]
    public void TheLastEntryOfATypeIsTheOneRead()
    {
        var d = new Defence();
        // Added straight to the list because SetValue would overwrite the first entry and never
        // leave two of one type.
        d.defencePrimitives.Add(new Defence.DefencePrimitive(DamageType.Energy, 0.2f));
        d.defencePrimitives.Add(new Defence.DefencePrimitive(DamageType.Energy, 0.6f));
        Assert.Equal(0.6f, d.GetValue(DamageType.Energy));
    }

    [Fact]
    public void OperatorsMakeNewDefencesAndLeaveTheirOperandsAlone()
    {
        var a = Of((DamageType.Bullet, 0.5f), (DamageType.Energy, 0.2f));
        var b = Of((DamageType.Bullet, 0.3f), (DamageType.Explosion, 0.4f));

        var sum = a + b;
        var diff = a - b;
        var half = a * 0.5f;
        // 0.5 * 3 = 1.5 is above the upper limit of 1 that scaling keeps, so Bullet reads 1.
        var tripled = a * 3f;

        Assert.Equal(0.8f, sum.GetValue(DamageType.Bullet), 5);
        Assert.Equal(0.2f, sum.GetValue(DamageType.Energy), 5);
        Assert.Equal(0.4f, sum.GetValue(DamageType.Explosion), 5);
        Assert.Equal((0f, 2f), (sum.MinLimit, sum.MaxLimit));

        Assert.Equal(0.2f, diff.GetValue(DamageType.Bullet), 5);
        Assert.Equal(0f, diff.GetValue(DamageType.Explosion)); // 0 - 0.4 clamped to the lower limit
        Assert.Equal((0f, 2f), (diff.MinLimit, diff.MaxLimit)); // subtraction sums the limits too

        Assert.Equal(0.25f, half.GetValue(DamageType.Bullet), 5);
        Assert.Equal(0.1f, half.GetValue(DamageType.Energy), 5);
        Assert.Equal(1f, tripled.GetValue(DamageType.Bullet)); // clamped to a's limits

        // Read again after all four operators: one that wrote into its operand would have changed
        // these.
        Assert.Equal(0.5f, a.GetValue(DamageType.Bullet));
        Assert.Equal(0f, a.GetValue(DamageType.Explosion));
        Assert.Equal(1f, a.MaxLimit);
    }

    [Fact]
    public void SummedDefencesCanPassOne()
    {
        // Each operand stays under its own limit of 1, but the sum's limit is 1 + 1 = 2, so 1.8 is
        // kept whole.
        var full = Of((DamageType.Collision, 0.9f)) + Of((DamageType.Collision, 0.9f));
        Assert.Equal(1.8f, full.GetValue(DamageType.Collision), 5);
    }

    [Fact]
    public void SetTakesTheOthersLimitsBeforeItsValues()
    {
        // The limits must be widened before the value is set, or 2.5 would be cut to 1.
        var wide = new Defence { MinLimit = -1f, MaxLimit = 3f };
        wide.SetValue(DamageType.Bullet, 2.5f);
        var d = new Defence();
        d.Set(wide);
        Assert.Equal(2.5f, d.GetValue(DamageType.Bullet));
        Assert.Equal((-1f, 3f), (d.MinLimit, d.MaxLimit));
    }
}
