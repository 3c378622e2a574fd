using System.Text.Json;

namespace Engine.Tests.Storage;

/// <summary>
/// The preference file keeps one form whoever writes it: stores written before and files people
/// edited by hand read the same, and what is written now reads back in older builds.
/// </summary>
public sealed class PrefsFileTests : EngineTest
{
    public static TheoryData<string[]> Stores => new()
    {
        Array.Empty<string>(),
        new[] { "name", "Hero" },
        // Ordinal order: capitals first, then the underscore, then small letters.
        new[] { "b", "2", "B", "1", "_", "0", "a", "3" },
        new[] { "quote\"key", "back\\slash", "tags", "<b>&'x'</b>", "umlaut", "Grüße", "astral", "\U0001F680", "controls", "line\nbreak\ttab\u0001" },
        new[] { "empty", "", "json", "{\"$content\":5,\"$type\":\"int\"}" },
    };

    private static void Fill(string[] pairs)
    {
        for (int i = 0; i < pairs.Length; i += 2) Prefs.SetString(pairs[i], pairs[i + 1]);
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void The_file_text_is_the_sorted_indented_object_the_serializer_writes_and_reads_back_whole(string[] pairs)
    {
        Fill(pairs);
        var expected = new SortedDictionary<string, string>(StringComparer.Ordinal);
        for (int i = 0; i < pairs.Length; i += 2) expected[pairs[i]] = pairs[i + 1];

        string text = Prefs.Text();

        Assert.Equal(JsonSerializer.Serialize(expected, new JsonSerializerOptions { WriteIndented = true }), text);
        Assert.Equal(expected, new SortedDictionary<string, string>(Prefs.Parse(text), StringComparer.Ordinal));
    }

    public static TheoryData<string, string[]> Readable => new()
    {
        { "{}", Array.Empty<string>() },
        { "{ \"a\": \"1\", \"b\": null }", new[] { "a", "1" } },
        { "{ \"a\": \"1\", \"a\": \"2\" }", new[] { "a", "2" } },
        { "{\"k\":\"\\u00fc\\n\"}", new[] { "k", "ü\n" } },
    };

    [Theory]
    [MemberData(nameof(Readable))]
    public void A_hand_edited_file_reads_as_the_serializer_read_it(string text, string[] pairs)
    {
        var expected = new Dictionary<string, string>();
        for (int i = 0; i < pairs.Length; i += 2) expected[pairs[i]] = pairs[i + 1];
        var reference = JsonSerializer.Deserialize<Dictionary<string, string?>>(text)!
            .Where(kv => kv.Value is not null).ToDictionary(kv => kv.Key, kv => kv.Value!);

        Assert.Equal(expected, reference);
        Assert.Equal(expected, Prefs.Parse(text));
    }

    public static TheoryData<string, Type> Unreadable => new()
    {
        { "null", typeof(InvalidDataException) },
        { "[]", typeof(JsonException) },
        { "\"text\"", typeof(JsonException) },
        { "{ \"a\": 1 }", typeof(JsonException) },
        { "{ \"a\": true }", typeof(JsonException) },
        { "{ \"a\": { \"b\": \"c\" } }", typeof(JsonException) },
        { "{ \"a\": [\"b\"] }", typeof(JsonException) },
        { "{ \"a\": \"1\"", typeof(JsonException) },
        { "", typeof(JsonException) },
    };

    /// <summary>A file that is not an object of texts is unreadable, so the store sets it aside and starts empty.</summary>
    [Theory]
    [MemberData(nameof(Unreadable))]
    public void A_file_that_is_no_object_of_texts_is_unreadable(string text, Type error)
    {
        var e = Record.Exception(() => Prefs.Parse(text));
        Assert.IsAssignableFrom(error, e);
    }
}
