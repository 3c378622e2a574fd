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

    private static Func<string, float, bool, Font, Vector2>? measure;
    private float lineHeight = 1.164f;

    /// <summary>Bumped whenever measuring changes (a new measure, a new line height), so laid-out texts measure again.</summary>
    internal static int MetricsVersion { get; private set; }

    /// <summary>Size of a string in pixels at a pixel size: (text, size, bold, font).</summary>
    public static Func<string, float, bool, Font, Vector2>? Measure
    {
        get => measure;
        set
        {
            if (ReferenceEquals(measure, value)) return;
            measure = value;
            MetricsVersion++;
            UiModule.MarkChanged();
        }
    }

    /// <summary>Line height as a multiple of the font size.</summary>
    public float LineHeight
    {
        get => lineHeight;
        set
        {
            if (lineHeight == value) return;
            lineHeight = value;
            MetricsVersion++;
            UiModule.MarkChanged();
        }
    }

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
