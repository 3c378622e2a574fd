/*
 * Checks that JsonText.Parse turns broken syntax, too deep nesting and half surrogate pairs, raw
 * or escaped, into one InvalidDataException whose message names the fault and, for escaped halves,
 * the place. A second test checks what hand-edited text may contain.
 */
namespace Engine.Tests;

public class JsonTextTests
{
    // Enumerated when the test runs: the runner's case names would mend the half pairs written raw here.
    public static TheoryData<string, string> Damaged => new()
    {
        { "", "not valid JSON" },
        { "{\"a\": 1", "not valid JSON" },
        { new string('[', 100) + new string(']', 100), "not valid JSON" },
        { "{\"a\": \"raw \uD800 half\"}", "not valid Unicode" },
        { "{\"list\": [\"ok\", {\"b\": \"\\udfff\"}]}", "'list[1].b' is not valid Unicode text" },
        { "{\"outer\": {\"\\ud800\\ud800\": 1}}", "a name in 'outer' is not valid Unicode text" },
        { "\"\\ud800\"", "the text at the top is not valid Unicode text" },
    };

    [Theory]
    [MemberData(nameof(Damaged), DisableDiscoveryEnumeration = true)]
    public void A_damaged_text_is_an_invalid_data_error_naming_the_place(string text, string named)
    {
        var e = Assert.Throws<InvalidDataException>(() => JsonText.Parse(text, JsonText.HandEdited));
        Assert.Contains(named, e.Message);
    }

    [Fact]
    public void Whole_pairs_comments_and_repeated_names_are_read()
    {
        // One text holds a comment, a trailing comma and the same name twice. The first value is
        // an escaped pair and the second a raw one, both the same character.
        using var doc = JsonText.Parse("// a note\n{\"face\": \"\\ud83d\\ude00\", \"face\": \"\uD83D\uDE00\", }", JsonText.HandEdited);
        Assert.Equal("\uD83D\uDE00", doc.RootElement.GetProperty("face").GetString());
        Assert.Equal("face", JsonText.RepeatedName(doc.RootElement));
    }
}
