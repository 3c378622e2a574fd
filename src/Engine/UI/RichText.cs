/*
 * Turns a string with inline tags into a flat list of runs, each with its own colour, size,
 * weight, slant and link. Parse walks the text once and gathers plain characters in a buffer; when
 * it meets a tag, TryApply flushes the buffer as a run in the old style and then changes the
 * shared Style. Stacks and counters hold the open tags, so a closing tag brings back the enclosing
 * value. Strip reuses Parse and keeps just the text.
 */
using System.Globalization;
using System.Text;

namespace Engine.UI;

/// <summary>
/// Splits text with the tags the game uses — &lt;color=#RRGGBB&gt;, &lt;color=#RRGGBBAA&gt;, &lt;color=name&gt;,
/// &lt;b&gt;, &lt;i&gt;, &lt;size=n&gt;, &lt;link="id"&gt; and their closing tags — into styled runs. A link tag is not
/// drawn: its runs carry the link's id so a click can find it. Anything else stays as text.
/// </summary>
public static class RichText
{
    /// <summary>
    /// Lookups ignore case. Here green is half strength, while lime maps to Color.Green.
    /// </summary>
    private static readonly Dictionary<string, Color> Named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["white"] = Color.White,
        ["black"] = Color.Black,
        ["red"] = Color.Red,
        ["green"] = new Color(0, 0.5f, 0),
        ["lime"] = Color.Green,
        ["blue"] = Color.Blue,
        ["yellow"] = new Color(1, 1, 0),
        ["cyan"] = Color.Cyan,
        ["aqua"] = Color.Cyan,
        ["magenta"] = Color.Magenta,
        ["grey"] = Color.Gray,
        ["gray"] = Color.Gray,
        ["orange"] = new Color(1, 0.647f, 0),
        ["purple"] = new Color(0.5f, 0, 0.5f),
        ["brown"] = new Color(0.647f, 0.165f, 0.165f),
        ["silver"] = new Color(0.753f, 0.753f, 0.753f),
        ["navy"] = new Color(0, 0, 0.5f),
        ["maroon"] = new Color(0.5f, 0, 0),
        ["olive"] = new Color(0.5f, 0.5f, 0),
        ["teal"] = new Color(0, 0.5f, 0.5f),
        ["lightblue"] = new Color(0.678f, 0.847f, 0.902f),
        ["darkblue"] = new Color(0, 0, 0.627f),
        ["fuchsia"] = Color.Magenta,
    };

    /// <summary>
    /// Trims spaces first and quotes second, then reads a leading # as a hex colour and anything
    /// else as a name. A false result makes the colour tag stay in the text.
    /// </summary>
    public static bool TryParseColor(string value, out Color color)
    {
        value = value.Trim().Trim('"', '\'');
        if (value.StartsWith('#')) return Color.TryParseHtml(value, out color);
        return Named.TryGetValue(value, out color);
    }

    /// <summary>The runs of a text; with rich text off, one run of the whole text.</summary>
    public static List<TextRun> Parse(string text, float baseSize, bool rich = true)
    {
        var runs = new List<TextRun>();
        if (!rich || text.IndexOf('<') < 0)
        {
            if (text.Length > 0) runs.Add(new TextRun(text, Color.White, false, false, false, baseSize));
            return runs;
        }
        var style = new Style();
        var sb = new StringBuilder();
        // Closes the buffered text as a run in the current style, so it must be called before the
        // style changes. An empty buffer adds nothing, so a bold pair with no text between leaves
        // no run.
        void Flush()
        {
            if (sb.Length == 0) return;
            var colors = style.Colors;
            runs.Add(new TextRun(sb.ToString(), colors.Count > 0 ? colors.Peek() : Color.White, colors.Count > 0, style.Bold > 0, style.Italic > 0,
                style.Sizes.Count > 0 ? style.Sizes.Peek() : baseSize, style.Links.Count > 0 ? style.Links.Peek() : null));
            sb.Clear();
        }
        int i = 0;
        while (i < text.Length)
        {
            char ch = text[i];
            if (ch == '<')
            {
                int close = text.IndexOf('>', i + 1);
                if (close > i)
                {
                    string tag = text.Substring(i + 1, close - i - 1);
                    if (TryApply(tag, style, Flush))
                    {
                        i = close + 1;
                        continue;
                    }
                }
            }
            // For an unrecognised tag only the opening bracket is taken as text and the scan
            // resumes at the next character, so a real tag after a stray bracket is still found.
            sb.Append(ch);
            i++;
        }
        Flush();
        return runs;
    }

    /// <summary>The tags open at a point of the text.</summary>
    private sealed class Style
    {
        /// <summary>
        /// Nested tags restore the outer value: red around blue gives red, blue, then red again
        /// once the inner tag closes.
        /// </summary>
        public readonly Stack<Color> Colors = new();
        public readonly Stack<float> Sizes = new();
        public readonly Stack<string> Links = new();
        public int Bold, Italic;
    }

    /// <summary>
    /// Returns false before flushing or touching the style, so a rejected tag joins the surrounding
    /// run as plain text.
    /// </summary>
    private static bool TryApply(string tag, Style style, Action flush)
    {
        switch (tag)
        {
            case "b": flush(); style.Bold++; return true;
            // A closing tag with nothing open changes no style, yet it still counts as recognised
            // and vanishes from the text.
            case "/b": flush(); if (style.Bold > 0) style.Bold--; return true;
            case "i": flush(); style.Italic++; return true;
            case "/i": flush(); if (style.Italic > 0) style.Italic--; return true;
            case "/color": flush(); if (style.Colors.Count > 0) style.Colors.Pop(); return true;
            case "/size": flush(); if (style.Sizes.Count > 0) style.Sizes.Pop(); return true;
            case "/link": flush(); if (style.Links.Count > 0) style.Links.Pop(); return true;
        }
        if (tag.StartsWith("color=", StringComparison.Ordinal))
        {
            if (!TryParseColor(tag[6..], out var c)) return false;
            flush();
            style.Colors.Push(c);
            return true;
        }
        if (tag.StartsWith("size=", StringComparison.Ordinal))
        {
            // The size is absolute and replaces the base size. Zero, negative numbers and forms
            // such as 50% are refused.
            if (!float.TryParse(tag[5..].Trim('"'), NumberStyles.Float, CultureInfo.InvariantCulture, out var s) || s <= 0f) return false;
            flush();
            style.Sizes.Push(s);
            return true;
        }
        if (tag.StartsWith("link=", StringComparison.Ordinal))
        {
            string id = tag[5..].Trim();
            // Removes one matching pair of quotes; the length check keeps a lone quote from giving
            // an invalid range.
            if (id.Length >= 2 && (id[0] == '"' || id[0] == '\'') && id[^1] == id[0]) id = id[1..^1];
            flush();
            style.Links.Push(id);
            return true;
        }
        return false;
    }

    /// <summary>The text with its recognised tags removed.</summary>
    public static string Strip(string text)
    {
        if (text.IndexOf('<') < 0) return text;
        var sb = new StringBuilder(text.Length);
        // The base size of 1 has no effect, as only the text of the runs is used.
        foreach (var r in Parse(text, 1f)) sb.Append(r.Text);
        return sb.ToString();
    }
}
