/*
 * Holds a colour, combines it channel by channel with alpha included, and converts it to and from
 * bytes and hex text. The constructor and operators do not clamp, so sums and products can leave
 * 0..1 until ToHtml limits them. TryParseHtml and ToHtml share the same red-first digit order, so
 * text written by one can be read by the other.
 */
using System.Globalization;

namespace Engine;

/// <summary>A colour with float channels in 0..1.</summary>
public record struct Color(float R, float G, float B, float A = 1f)
{
    public static Color White => new(1, 1, 1);
    public static Color Black => new(0, 0, 0);
    public static Color Red => new(1, 0, 0);
    public static Color Green => new(0, 1, 0);
    public static Color Blue => new(0, 0, 1);
    public static Color Yellow => new(1, 0.92f, 0.016f);
    public static Color Cyan => new(0, 1, 1);
    public static Color Magenta => new(1, 0, 1);
    public static Color Gray => new(0.5f, 0.5f, 0.5f);
    public static Color Grey => Gray;
    public static Color Clear => new(0, 0, 0, 0);

    public static Color Lerp(Color a, Color b, float t)
    {
        // Clamping stops extrapolation: a t of 2 gives b.
        t = Mathx.Clamp01(t);
        return new Color(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    public Color WithAlpha(float a) => this with { A = a };

    /// <summary>
    /// Alpha is scaled too, so halving white also makes it half transparent; follow with WithAlpha
    /// to keep the opacity.
    /// </summary>
    public static Color operator *(Color c, float k) => new(c.R * k, c.G * k, c.B * k, c.A * k);

    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    public static Color operator +(Color a, Color b) => new(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A);

    /// <summary>From 0-255 channels.</summary>
    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA" (the hash optional).</summary>
    public static bool TryParseHtml(string text, out Color color)
    {
        // Callers get white whenever parsing fails.
        color = White;
        if (string.IsNullOrEmpty(text)) return false;
        var s = text.StartsWith('#') ? text[1..] : text;
        if (s.Length != 6 && s.Length != 8) return false;
        if (!uint.TryParse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint v)) return false;
        // Six digits are moved up to make room for an opaque alpha, so FF8000 becomes FF8000FF and
        // both lengths unpack alike.
        if (s.Length == 6) v = (v << 8) | 0xFF;
        color = FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        return true;
    }

    /// <summary>
    /// Writes eight digits without a hash. Clamping first keeps each channel to two digits; 0.5
    /// becomes 127.5, rounds to 128 and prints as 80.
    /// </summary>
    public string ToHtml() => string.Create(CultureInfo.InvariantCulture,
        $"{(int)MathF.Round(Mathx.Clamp01(R) * 255):X2}{(int)MathF.Round(Mathx.Clamp01(G) * 255):X2}{(int)MathF.Round(Mathx.Clamp01(B) * 255):X2}{(int)MathF.Round(Mathx.Clamp01(A) * 255):X2}");
}
