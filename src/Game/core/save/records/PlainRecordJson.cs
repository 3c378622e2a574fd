using System.Text.Json;
using System.Text.Json.Serialization;

namespace Corvel.Framework;

/// <summary>
/// The JSON form of plain records (the saved root record, the save file, server replies): compact,
/// public fields in declaration order, enumerations as integers, an absent text written as "".
/// </summary>
public static class PlainRecordJson
{
    public static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        WriteIndented = false,
        Converters = { new AbsentTextAsEmpty() },
    };

    public static string Serialize<T>(T value) => JsonSerializer.Serialize(value, Options);

    /// <summary>The record the text holds; raises <see cref="JsonException"/> when the text is not one.</summary>
    public static T? Deserialize<T>(string text) => JsonSerializer.Deserialize<T>(text, Options);

    private sealed class AbsentTextAsEmpty : JsonConverter<string>
    {
        public override bool HandleNull => true;

        public override string? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
            reader.TokenType == JsonTokenType.Null ? "" : reader.GetString();

        public override void Write(Utf8JsonWriter writer, string? value, JsonSerializerOptions options) =>
            writer.WriteStringValue(value ?? "");
    }
}
