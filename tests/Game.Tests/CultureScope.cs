using System.Globalization;

namespace Game.Tests;

/// <summary>
/// Runs a test body under a comma-decimal culture and restores the old one. "de-DE" is used when the
/// machine has culture data; without it (invariant globalization) a clone with German separators stands in.
/// </summary>
internal sealed class CultureScope : IDisposable
{
    private readonly CultureInfo previous = CultureInfo.CurrentCulture;
    private readonly CultureInfo previousUi = CultureInfo.CurrentUICulture;

    public CultureScope()
    {
        var culture = CommaDecimalCulture();
        CultureInfo.CurrentCulture = culture;
        CultureInfo.CurrentUICulture = culture;
    }

    public static CultureInfo CommaDecimalCulture()
    {
        CultureInfo culture;
        try
        {
            culture = new CultureInfo("de-DE");
        }
        catch (CultureNotFoundException)
        {
            culture = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        }
        if (culture.NumberFormat.NumberDecimalSeparator != ",")
        {
            culture = (CultureInfo)culture.Clone();
            culture.NumberFormat.NumberDecimalSeparator = ",";
            culture.NumberFormat.NumberGroupSeparator = ".";
        }
        return culture;
    }

    public void Dispose()
    {
        CultureInfo.CurrentCulture = previous;
        CultureInfo.CurrentUICulture = previousUi;
    }
}
