using System.Text;
using Engine;

namespace Game.World;

/// <summary>
/// Lines of debug text made of fixed labels and numbers, drawn without making a string: labels are drawn as
/// given and numbers digit by digit from glyphs made once, each piece placed after the last by its measured
/// width (measured once per piece). The same text is kept in a builder, so it can still be read as a string.
/// </summary>
internal sealed class OverlayText
{
    private static readonly string[] Digits = { "0", "1", "2", "3", "4", "5", "6", "7", "8", "9" };
    private const string Minus = "-", Point = ".";

    private readonly Dictionary<string, float> widths = new(ReferenceEqualityComparer.Instance);
    private readonly StringBuilder mirror = new(512);
    private readonly char[] digits = new char[20];
    private string madeText = "";
    private float left, x, y, size;
    private Color color;

    /// <summary>The text as drawn since the last <see cref="Begin"/>; the same string while the text stays the same.</summary>
    public string Text
    {
        get
        {
            if (!mirror.Equals(madeText.AsSpan())) madeText = mirror.ToString();
            return madeText;
        }
    }

    public void Begin(float x0, float y0, float textSize, Color textColor)
    {
        if (textSize != size) widths.Clear();
        left = x = x0;
        y = y0;
        size = textSize;
        color = textColor;
        mirror.Clear();
    }

    /// <summary>A fixed piece of text; it is measured the first time and its width remembered, so give the same string each time.</summary>
    public OverlayText Label(string text)
    {
        if (text.Length == 0) return this;
        Draw2D.Text(text, x, y, size, color);
        x += WidthOf(text);
        mirror.Append(text);
        return this;
    }

    public OverlayText Number(long value) => WriteDigits(value < 0, value < 0 ? (ulong)(-(value + 1)) + 1 : (ulong)value, 0);

    /// <summary>The value with this many decimals, rounded half away from zero; not finite prints as "-".</summary>
    public OverlayText Number(float value, int decimals)
    {
        if (!float.IsFinite(value)) return Label(Minus);
        double scaled = Math.Round(Math.Abs((double)value) * Math.Pow(10, decimals), MidpointRounding.AwayFromZero);
        ulong units = scaled >= ulong.MaxValue ? ulong.MaxValue : (ulong)scaled;
        // A value that rounds to zero prints without a sign.
        return WriteDigits(value < 0 && units > 0, units, decimals);
    }

    /// <summary>Ends the line: the next piece starts at the left edge of the next line.</summary>
    public OverlayText Line()
    {
        x = left;
        y += size * 1.25f;
        mirror.Append('\n');
        return this;
    }

    private OverlayText WriteDigits(bool negative, ulong units, int decimals)
    {
        int n = 0;
        do
        {
            digits[n++] = (char)('0' + (int)(units % 10));
            units /= 10;
        }
        while (units > 0 || n <= decimals);
        if (negative) Label(Minus);
        for (int i = n - 1; i >= 0; i--)
        {
            if (i == decimals - 1) Label(Point);
            Label(Digits[digits[i] - '0']);
        }
        return this;
    }

    private float WidthOf(string text)
    {
        if (!widths.TryGetValue(text, out float w))
        {
            w = Draw2D.MeasureText(text, size).X;
            widths[text] = w;
        }
        return w;
    }
}
