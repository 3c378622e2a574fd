using System.Globalization;

/// <summary>Short money and score texts.</summary>
public static class StringsUtility
{
    /// <summary>
    /// 12,500 gives "12.5k"; rounding happens after the unit is chosen, so 999,999 shows as "1000k".
    /// Always in the invariant culture, whatever the machine's.
    /// </summary>
    public static string FormatNumber(long num)
    {
        var culture = CultureInfo.InvariantCulture;
        if (num >= 100_000_000) return (num / 1_000_000d).ToString("0.#", culture) + "M";
        if (num >= 1_000_000) return (num / 1_000_000d).ToString("0.##", culture) + "M";
        if (num >= 100_000) return (num / 1_000d).ToString("0.#", culture) + "k";
        if (num >= 10_000) return (num / 1_000d).ToString("0.##", culture) + "k";
        return num.ToString("#0", culture);
    }
}
