using System.Globalization;
using System.Reflection;
using System.Text.Json;
using Engine;

namespace Corvel.Framework;

/// <summary>
/// Reads the <see cref="DataFieldAttribute"/> fields of a designer's record (the city layout, the props'
/// tuning) from its JSON text. A designer's typo must never stop the game or slip through as a wild
/// number, so every missing, malformed, non-finite or out-of-range value is named in the problems and
/// leaves its field as it was: the shipped value.
/// </summary>
public static class DataFields
{
    /// <summary>Reads <paramref name="json"/> into <paramref name="record"/>; the problems list gains one line per bad value, or one for a text that is not a JSON object.</summary>
    public static void Read(object record, string json, List<string> problems)
    {
        ArgumentNullException.ThrowIfNull(record);
        JsonDocument doc;
        try
        {
            doc = JsonText.Parse(json, JsonText.HandEdited);
        }
        catch (InvalidDataException e)
        {
            problems.Add(e.Message);
            return;
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                problems.Add("the text is not a JSON object");
                return;
            }
            foreach (var field in record.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
            {
                if (field.GetCustomAttribute<DataFieldAttribute>() is { } accepted)
                    ReadField(record, field, accepted, doc.RootElement, problems);
            }
        }
    }

    private static void ReadField(object record, FieldInfo field, DataFieldAttribute accepted, JsonElement root, List<string> problems)
    {
        string name = field.Name;
        if (!root.TryGetProperty(name, out var el))
        {
            problems.Add($"missing value '{name}'");
            return;
        }
        if (field.FieldType == typeof(bool))
        {
            if (el.ValueKind is JsonValueKind.True or JsonValueKind.False) field.SetValue(record, el.GetBoolean());
            else problems.Add($"value '{name}' is not true or false");
            return;
        }
        // The reader turns a number too large for a double into infinity; no range holds that.
        if (el.ValueKind != JsonValueKind.Number || !el.TryGetDouble(out double v) || !double.IsFinite(v))
        {
            problems.Add(el.ValueKind == JsonValueKind.Number
                ? $"value '{name}' = {el.GetRawText()} is not a finite number"
                : $"value '{name}' is not a number");
            return;
        }
        if (v < accepted.Min || v > accepted.Max)
        {
            problems.Add(string.Format(CultureInfo.InvariantCulture, "value '{0}' = {1} is outside {2} .. {3}", name, el.GetRawText(), accepted.Min, accepted.Max));
            return;
        }
        if (field.FieldType == typeof(int))
        {
            if (v != Math.Floor(v))
                problems.Add($"value '{name}' = {el.GetRawText()} is not a whole number");
            else if (v < int.MinValue || v > int.MaxValue)
                problems.Add($"value '{name}' = {el.GetRawText()} is too large for a whole number");
            else
                field.SetValue(record, (int)v);
        }
        else if (field.FieldType == typeof(float))
        {
            if (float.IsFinite((float)v)) field.SetValue(record, (float)v);
            else problems.Add($"value '{name}' = {el.GetRawText()} is too large");
        }
        else if (field.FieldType == typeof(double))
        {
            field.SetValue(record, v);
        }
        else
        {
            throw new InvalidOperationException($"{record.GetType().Name}.{name} is a {field.FieldType.Name}; data fields are int, float, double or bool");
        }
    }
}
