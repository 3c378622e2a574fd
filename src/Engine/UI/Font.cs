using System.Numerics;

namespace Engine.UI;

/// <summary>
/// A TrueType font from resources/fonts. Text is measured through <see cref="Measure"/>, which the
/// desktop backend points at the real glyph metrics; without it an estimate is used.
/// </summary>
public sealed class Font
{
    public string Name { get; }

    /// <summary>Resource path of the regular face ("fonts/DejaVuSans.ttf").</summary>
    public string RegularPath { get; }

    /// <summary>Resource path of the bold face, or null to embolden the regular one.</summary>
    public string? BoldPath { get; }

    /// <summary>The backend's loaded faces.</summary>
    public object? BackendHandle { get; set; }

    /// <summary>Size of a string in pixels at a pixel size: (text, size, bold, font).</summary>
    public static Func<string, float, bool, Font, Vector2>? Measure { get; set; }

    /// <summary>Line height as a multiple of the font size.</summary>
    public float LineHeight { get; set; } = 1.164f;

    public Font(string name, string regularPath, string? boldPath = null)
    {
        Name = name;
        RegularPath = regularPath;
        BoldPath = boldPath;
    }

    public static Font Default { get; } = new("DejaVuSans", "fonts/DejaVuSans.ttf", "fonts/DejaVuSans-Bold.ttf");

    public Vector2 MeasureString(string text, float size, bool bold)
    {
        if (text.Length == 0 || size <= 0f) return new Vector2(0f, size);
        if (Measure is not null) return Measure(text, size, bold, this);
        var v = Draw2D.MeasureText(text, size);
        return bold ? v with { X = v.X * 1.08f } : v;
    }
}
