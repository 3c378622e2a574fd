using System.Globalization;
using System.Text.Json;

namespace Engine;

/// <summary>
/// The first step of every data-file reader: the text parsed as JSON, with everything that would only
/// fail later, when a value is read, found now. System.Text.Json accepts an escaped half surrogate pair
/// ("\ud800") as valid JSON and throws only when that string or property name is decoded, so a reader
/// that checks each value would still trip over one; <see cref="Parse"/> decodes every text once and
/// names the place of the first one that is not valid Unicode.
/// </summary>
public static class JsonText
{
    /// <summary>The options of hand-edited files: comments and trailing commas allowed.</summary>
    public static readonly JsonDocumentOptions HandEdited = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>
    /// Parses a data file's text. <see cref="InvalidDataException"/> when it is not JSON (empty, cut short,
    /// nested too deep, not encodable) or holds a name or string that is not valid Unicode text.
    /// </summary>
    public static JsonDocument Parse(string text, JsonDocumentOptions options = default)
    {
        var doc = ParseSyntax(text, options);
        if (FindBrokenText(doc.RootElement) is { } problem)
        {
            doc.Dispose();
            throw new InvalidDataException(problem);
        }
        return doc;
    }

    /// <summary>
    /// Parses a data file's text as JSON only, for a reader that checks its entries one by one with
    /// <see cref="FindBrokenText"/> to skip a bad one and keep the rest. <see cref="InvalidDataException"/>
    /// when it is not JSON.
    /// </summary>
    public static JsonDocument ParseSyntax(string text, JsonDocumentOptions options = default)
    {
        try
        {
            return JsonDocument.Parse(text, options);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException("the text is not valid JSON: " + e.Message, e);
        }
        catch (ArgumentException e)
        {
            // A half surrogate pair in the string itself (not escaped) cannot be turned into UTF-8.
            throw new InvalidDataException("the text is not valid Unicode: " + e.Message, e);
        }
    }

    /// <summary>
    /// A description of the first name or string under <paramref name="element"/> that is not valid Unicode
    /// text ("'Buttons.Jump[0]' is not valid Unicode text"), or null when every one is.
    /// </summary>
    public static string? FindBrokenText(JsonElement element, string path = "")
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.Object:
                foreach (var property in element.EnumerateObject())
                {
                    string name;
                    try
                    {
                        name = property.Name;
                    }
                    catch (InvalidOperationException)
                    {
                        return path.Length == 0 ? "a name at the top is not valid Unicode text" : $"a name in '{path}' is not valid Unicode text";
                    }
                    if (FindBrokenText(property.Value, path.Length == 0 ? name : path + "." + name) is { } inner) return inner;
                }
                return null;
            case JsonValueKind.Array:
                int i = 0;
                foreach (var item in element.EnumerateArray())
                {
                    if (FindBrokenText(item, path + "[" + i.ToString(CultureInfo.InvariantCulture) + "]") is { } inner) return inner;
                    i++;
                }
                return null;
            case JsonValueKind.String:
                try
                {
                    element.GetString();
                    return null;
                }
                catch (InvalidOperationException)
                {
                    return path.Length == 0 ? "the text at the top is not valid Unicode text" : $"'{path}' is not valid Unicode text";
                }
            default:
                return null;
        }
    }

    /// <summary>The first property name given twice in <paramref name="element"/> (an object whose names <see cref="FindBrokenText"/> passed), or null.</summary>
    public static string? RepeatedName(JsonElement element)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var property in element.EnumerateObject())
        {
            if (!seen.Add(property.Name)) return property.Name;
        }
        return null;
    }
}
