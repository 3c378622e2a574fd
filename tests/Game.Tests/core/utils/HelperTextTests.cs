/*
 * Pins down the exact output of the text, date and number helpers with tables of inputs and
 * results. The timer and short-number tests open a CultureScope first, so that a helper formatting
 * with the current culture would print a decimal comma and fail; a separate test proves that the
 * scope has this effect. The other tests call a helper directly and compare, except that the
 * SplitNumber2 tests also fix who owns the returned list.
 */
using System.Globalization;
using Corvel.Framework;

namespace Game.Tests.Core.Utils;

/// <summary>Texts and time arithmetic of the helpers; every text is checked under a comma-decimal culture.</summary>
public class HelperTextTests
{
    /// <summary>
    /// Hours appear only from 3600 seconds on and are not turned into days: 360000 / 3600 = 100
    /// hours. 7384 is 2 × 3600 + 3 × 60 + 4. The last form drops the seconds without rounding, so
    /// 59 gives "00m".
    /// </summary>
    [Theory]
    [InlineData(0, "00:00", "00m00s", "00m")]
    [InlineData(59, "00:59", "00m59s", "00m")]
    [InlineData(3599, "59:59", "59m59s", "59m")]
    [InlineData(3600, "01:00:00", "01h00m00s", "01h00m")]
    [InlineData(7384, "02:03:04", "02h03m04s", "02h03m")]
    [InlineData(360000, "100:00:00", "100h00m00s", "100h00m")]
    public void TimerTexts(int secs, string timer, string timerChar, string toMinutes)
    {
        using var _ = new CultureScope();
        Assert.Equal(timer, Helper.FormatTimer(secs));
        Assert.Equal(timerChar, Helper.FormatTimerChar(secs));
        Assert.Equal(toMinutes, Helper.FormatTimerChar_ToMinutes(secs));
    }

    /// <summary>
    /// Shortening starts at 10,000, with up to two decimals below 100 units and one from there on:
    /// 12.345 becomes 12.35k, 123.456 becomes 123.5k. The unit is chosen before rounding, which is
    /// why 999,999 reads 1000k and not 1M. Negative numbers are left unshortened.
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(9_999, "9999")]
    [InlineData(10_000, "10k")]
    [InlineData(12_500, "12.5k")]
    [InlineData(12_345, "12.35k")]
    [InlineData(15_000, "15k")]
    [InlineData(99_999, "100k")]
    [InlineData(100_000, "100k")]
    [InlineData(123_456, "123.5k")]
    [InlineData(999_999, "1000k")]
    [InlineData(1_000_000, "1M")]
    [InlineData(1_250_000, "1.25M")]
    [InlineData(99_999_999, "100M")]
    [InlineData(123_456_789, "123.5M")]
    [InlineData(-25_000, "-25000")]
    [InlineData(-5, "-5")]
    public void FormatNumberShortTexts(long num, string expected)
    {
        using var _ = new CultureScope();
        Assert.Equal(expected, StringsUtility.FormatNumber(num));
    }

    [Fact]
    public void CommaCultureReallyHasCommaDecimals()
    {
        // Guards the tests above: they would prove nothing under a point-decimal culture.
        using var _ = new CultureScope();
        Assert.Equal("1,5", 1.5.ToString(CultureInfo.CurrentCulture));
    }

    /// <summary>
    /// Goes back currentDay - 1 days from the current weekday, modulo 7: day 3 on weekday 0 is 0 -
    /// 2 = -2, which wraps to 5. Days below 1 take no step, so the weekday comes back unchanged.
    /// </summary>
    [Theory]
    [InlineData(8, 3, 3)]
    [InlineData(3, 0, 5)]
    [InlineData(1, 4, 4)]
    [InlineData(0, 4, 4)]
    [InlineData(-3, 2, 2)]
    [InlineData(2, 0, 6)]
    [InlineData(15, 6, 6)]
    public void StartDayInWeekStepsBackAndWraps(int currentDay, int currentDayInWeek, int expected)
    {
        Assert.Equal(expected, Helper.GetStartDayInWeek(currentDay, currentDayInWeek));
    }

    /// <summary>
    /// Midnight counts as the start of the day, so it gives 86400 and never 0. At 8:30:15, 30615
    /// seconds have passed and 86400 - 30615 = 55785 remain.
    /// </summary>
    [Theory]
    [InlineData(23, 59, 59, 1)]
    [InlineData(0, 0, 0, 86400)]
    [InlineData(12, 0, 0, 43200)]
    [InlineData(8, 30, 15, 55785)]
    public void RestOfTheDayCountsSecondsToMidnight(int h, int m, int s, int expected)
    {
        Assert.Equal(expected, Helper.GetTheRestOfTheDay(new DateTime(2026, 3, 14, h, m, s)));
    }

    [Fact]
    public void SecondsBetweenTimesAndBackToSpans()
    {
        var pre = new DateTime(2026, 1, 1, 10, 0, 0);
        // The extra 900 ms must be cut toward zero in both directions; a floor would make the
        // negative result one second lower.
        var cur = pre.AddDays(2).AddHours(3).AddMinutes(4).AddSeconds(5).AddMilliseconds(900);
        Assert.Equal(2 * 86400 + 3 * 3600 + 4 * 60 + 5, Helper.GetSecondFromTime(pre, cur));
        Assert.Equal(-(2 * 86400 + 3 * 3600 + 4 * 60 + 5), Helper.GetSecondFromTime(cur, pre));
        // The total counts the day as well: 86400 + 3600 + 60 + 1 = 90061, with the 999 ms
        // dropped.
        Assert.Equal(90061, Helper.GetSecondFromTimeSpan(new TimeSpan(1, 1, 1, 1, 999)));

        TimeSpan span = Helper.GetTimeSpanFromSecond(90061);
        Assert.Equal((1, 1, 1, 1), (span.Days, span.Hours, span.Minutes, span.Seconds));
    }

    /// <summary>
    /// Each character that isn't kept becomes one hyphen, so positions don't shift. The accented
    /// letter counts as special, as do the space and the underscore.
    /// </summary>
    [Theory]
    [InlineData("a b_c", "a-b-c")]
    [InlineData("Player-01", "Player-01")]
    [InlineData("Zoë!", "Zo--")]
    [InlineData("", "")]
    public void RemoveSpecialCharacterKeepsLength(string input, string expected)
    {
        Assert.Equal(expected, Helper.RemoveSpecialCharacter(input));
    }

    /// <summary>
    /// Digits come most significant first: 12345 is 1 × 100² + 23 × 100 + 45. Zeros inside a number
    /// are kept, as in 1000203, but zero itself and negative numbers give an empty list.
    /// </summary>
    [Theory]
    [InlineData(12345, new[] { 1, 23, 45 })]
    [InlineData(1000203, new[] { 1, 0, 2, 3 })]
    [InlineData(7, new[] { 7 })]
    [InlineData(0, new int[0])]
    [InlineData(-50, new int[0])]
    public void SplitNumber2GivesBaseHundredDigits(int number, int[] digits)
    {
        Assert.Equal(digits, Helper.SplitNumber2(number));
    }

    [Fact]
    public void SplitNumber2ReusesOneList()
    {
        var first = Helper.SplitNumber2(4321);
        var second = Helper.SplitNumber2(99);
        // Both calls return the same list, so the second overwrites the first result. A caller who
        // needs the digits beyond the next call must copy them.
        Assert.Same(first, second);
        Assert.Equal(new[] { 99 }, first);
    }

    /// <summary>
    /// The last three decimal digits are status, right and bottom; whatever stands before them is
    /// the type, so 907 has type 0.
    /// </summary>
    [Theory]
    [InlineData(12345, 12, 3, 4, 5)]
    [InlineData(907, 0, 9, 0, 7)]
    public void GemDetailSplitsDecimalDigits(int gem, int type, int status, int right, int bottom)
    {
        Helper.GemDetail(gem, out int t, out int s, out int r, out int b);
        Assert.Equal((type, status, right, bottom), (t, s, r, b));
    }

    [Theory]
    [InlineData(5, 10, 0, true)]
    [InlineData(5, 0, 10, true)]
    [InlineData(10, 0, 10, true)]
    [InlineData(0, 0, 10, true)]
    [InlineData(10.01f, 0, 10, false)]
    [InlineData(-1, 10, 0, false)]
    public void IsBeetweenIncludesBoundsInEitherOrder(float param, float a, float b, bool expected)
    {
        Assert.Equal(expected, Utilss.isBeetween(param, a, b));
    }
}
