using System.Text;
using System.Text.RegularExpressions;
using CsCheck;

namespace Game.Tests.Core.Data;

/// <summary>
/// One change to a data file: what kind of damage, where (a fraction of the text, or the n-th token
/// of a kind) and which replacement. Small numbers are simple cases, so CsCheck's shrinking walks a
/// failure down to the fewest, plainest changes.
/// </summary>
internal readonly record struct JsonMutation(int Kind, int Where, int Span, int Pick)
{
    /// <summary>One to three changes, every field drawn from a fixed range.</summary>
    public static readonly Gen<JsonMutation[]> Gen =
        CsCheck.Gen.Select(CsCheck.Gen.Int[0, Kinds - 1], CsCheck.Gen.Int[0, 9_999], CsCheck.Gen.Int[1, 64], CsCheck.Gen.Int[0, 999],
            (kind, where, span, pick) => new JsonMutation(kind, where, span, pick)).Array[1, 3];

    private const int Kinds = 9;

    // What a damaged, hand-edited or hostile file puts where a number stood.
    private static readonly string[] Numbers =
    {
        "NaN", "\"NaN\"", "\"Infinity\"", "\"-Infinity\"", "1e308", "-1e308", "1e400", "-1e400", "3.5e38",
        "2147483648", "-2147483649", "-2147483648", "9223372036854775808", "-1", "-50", "0", "-0.0", "1e-9",
        "0.5", "1.5", "null", "true", "\"12\"", "\"x\"", "[]", "{}", "[1,2]",
    };

    // ... and where a text stood.
    private static readonly string[] Texts =
    {
        "\"\\ud800\"", "\"\\udc00x\"", "\"a\\ud83d\"", "\"\U0001F600\"", "\"\"", "\"\\u0000\"", "\"../../x\"", "\"NaN\"",
        "\"" + new string('a', 5000) + "\"", "null", "5", "[]", "{}", "\"$type\"",
    };

    private static readonly string[] Fragments = { ",", "{", "}", "[", "]", "\"", ":", "\\", "\"k\":1,", "//", "\u0000", "\uFFFF" };

    private static readonly string[] Roots =
    {
        "", "   ", "[]", "null", "\"text\"", "5", "{}", "true",
        new string('[', 5000) + new string(']', 5000),
        string.Concat(Enumerable.Repeat("{\"a\":", 2000)) + "1" + new string('}', 2000),
    };

    private static readonly Regex NumberToken = new(@"-?\d+(\.\d+)?([eE][-+]?\d+)?", RegexOptions.Compiled);
    private static readonly Regex StringToken = new("\"(?:[^\"\\\\]|\\\\.)*\"", RegexOptions.Compiled);
    private static readonly Regex MemberName = new("\"(?:[^\"\\\\]|\\\\.)*\"\\s*:", RegexOptions.Compiled);

    /// <summary>The bytes of the file after all changes, applied in order.</summary>
    public static byte[] Apply(string seed, IReadOnlyList<JsonMutation> changes)
    {
        string text = seed;
        var byteEdits = new List<JsonMutation>();
        foreach (var m in changes)
        {
            if (m.Kind == 8)
                byteEdits.Add(m);
            else
                text = m.ApplyTo(text);
        }
        var bytes = new List<byte>(Encoding.UTF8.GetBytes(text));
        foreach (var m in byteEdits)
            m.ApplyTo(bytes);
        return bytes.ToArray();
    }

    /// <summary>The file as a test failure shows it: escapes for what is not printable, long files cut.</summary>
    public static string Show(string seed, IReadOnlyList<JsonMutation> changes)
    {
        var bytes = Apply(seed, changes);
        string text = new UTF8Encoding(false, false).GetString(bytes);
        var sb = new StringBuilder();
        foreach (char c in text.Length > 1500 ? text[..1500] : text)
            sb.Append(c < ' ' && c != '\n' || char.IsSurrogate(c) || c == '\uFFFF' ? $"\\u{(int)c:x4}" : c.ToString());
        if (text.Length > 1500)
            sb.Append($"... ({text.Length} characters)");
        return $"[{string.Join(", ", changes)}]\n{sb}";
    }

    private int At(int length) => length == 0 ? 0 : (int)((long)Where * (length + 1) / 10_000);

    private string ApplyTo(string s)
    {
        switch (Kind)
        {
            case 0: // cut short, as by a kill in the middle of a write
                return s[..At(s.Length)];
            case 1:
                return ReplaceToken(s, NumberToken, Numbers);
            case 2:
                return ReplaceToken(s, StringToken, Texts);
            case 3: // a stray character
                return s.Insert(At(s.Length), Fragments[Pick % Fragments.Length]);
            case 4: // a lost span
                {
                    int from = At(s.Length);
                    return s.Remove(from, Math.Min(Span, s.Length - from));
                }
            case 5:
                return Roots[Pick % Roots.Length];
            case 6: // the same member twice, the second time with another value
                {
                    var names = MemberName.Matches(s);
                    if (names.Count == 0)
                        return s;
                    var name = names[Where % names.Count];
                    return s.Insert(name.Index, name.Value + Numbers[Pick % Numbers.Length] + ",");
                }
            case 7: // a value swapped for one of a whole other shape
                {
                    var names = MemberName.Matches(s);
                    if (names.Count == 0)
                        return s;
                    var name = names[Where % names.Count];
                    int start = name.Index + name.Length;
                    int end = ValueEnd(s, start);
                    string[] pool = Pick % 2 == 0 ? Numbers : Texts;
                    return s[..start] + pool[Pick / 2 % pool.Length] + s[end..];
                }
            default:
                return s;
        }
    }

    private void ApplyTo(List<byte> bytes)
    {
        // Bytes no UTF-8 text holds: a stray continuation, an overlong form, an encoded surrogate, a lone lead byte.
        byte[][] bad = { new byte[] { 0xFF }, new byte[] { 0xC0, 0x80 }, new byte[] { 0xED, 0xA0, 0x80 }, new byte[] { 0xE2 }, new byte[] { 0xEF, 0xBB, 0xBF } };
        bytes.InsertRange(At(bytes.Count), bad[Pick % bad.Length]);
    }

    private string ReplaceToken(string s, Regex token, string[] pool)
    {
        var found = token.Matches(s);
        if (found.Count == 0)
            return s;
        var m = found[Where % found.Count];
        return s[..m.Index] + pool[Pick % pool.Length] + s[(m.Index + m.Length)..];
    }

    /// <summary>Where the JSON value that starts at <paramref name="start"/> ends (roughly: brackets and strings are matched).</summary>
    private static int ValueEnd(string s, int start)
    {
        int depth = 0;
        bool inString = false;
        for (int i = start; i < s.Length; i++)
        {
            char c = s[i];
            if (inString)
            {
                if (c == '\\') i++;
                else if (c == '"') { inString = false; if (depth == 0) return i + 1; }
                continue;
            }
            switch (c)
            {
                case '"': inString = true; break;
                case '{' or '[': depth++; break;
                case '}' or ']':
                    if (depth == 0) return i;
                    if (--depth == 0) return i + 1;
                    break;
                case ',' when depth == 0: return i;
            }
        }
        return s.Length;
    }
}
