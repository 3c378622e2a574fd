/*
 * Sends text through Debug and reads it back from where it is delivered: a redirected console,
 * game.log in DataDir and the Logs list the fixture offers. Each unpaired surrogate must come out
 * as U+FFFD, while whole pairs and plain text stay as they are. A format string that cannot be
 * applied must still be logged together with its values instead of throwing.
 */
using System.Text;

namespace Engine.Tests.Core;

public sealed class LogWriterTests : EngineTest
{
    // Half pairs reach the log from values cut at a fixed length and from damaged files echoed back.
    public static TheoryData<string, string> BrokenTexts => new()
    {
        { "cut at \uD83D", "cut at \uFFFD" },
        { "\uDE00 low first", "\uFFFD low first" },
        { "swapped \uDE00\uD83D pair", "swapped \uFFFD\uFFFD pair" },
        { "two highs \uD83D\uD83D\uDE00 then a whole one", "two highs \uFFFD\uD83D\uDE00 then a whole one" },
        { "\uD800", "\uFFFD" },
    };

    // Enumerated when the test runs: the runner's case names would themselves mend the half pairs.
    [Theory]
    [MemberData(nameof(BrokenTexts), DisableDiscoveryEnumeration = true)]
    public void A_half_surrogate_pair_is_written_as_a_replacement_character_everywhere(string text, string written)
    {
        var console = new MemoryStream();
        var oldOut = Console.Out;
        var oldError = Console.Error;
        // A strict encoder, as a redirected console may have, fails on what it cannot encode.
        var strict = new StreamWriter(console, new UTF8Encoding(false, true)) { AutoFlush = true };
        Console.SetOut(strict);
        Console.SetError(strict);
        Debug.ConsoleEnabled = true;
        try
        {
            Debug.Log(text);
            Debug.LogWarning(text);
            Debug.LogError(text);
            // A sound line after the three broken ones shows that they did not stop the log from
            // writing.
            Debug.Log("the next line");
        }
        finally
        {
            // The console writers belong to the whole process, so they are put back even when a
            // log call throws.
            Debug.ConsoleEnabled = false;
            Console.SetOut(oldOut);
            Console.SetError(oldError);
        }

        string onConsole = Encoding.UTF8.GetString(console.ToArray());
        Assert.Equal(3, CountOf(onConsole, written));
        Assert.Contains("the next line", onConsole);
        string inFile = ReadLog();
        Assert.Equal(3, CountOf(inFile, written));
        Assert.Contains("the next line", inFile);
        Assert.Equal(new[] { written, written, written }, Logs.Select(l => l.Text).Take(3));
    }

    [Fact]
    public void Whole_pairs_and_plain_text_are_written_unchanged()
    {
        const string text = "emoji \uD83D\uDE00 and accents \u00E9\u00E8";
        Debug.Log(text);
        Assert.Contains(text, ReadLog());
        // With nothing to mend, the very same string instance comes back, not an equal copy.
        Assert.Same(text, Debug.WellFormed(text));
    }

    [Fact]
    public void A_format_with_a_wrong_placeholder_is_logged_as_it_stands()
    {
        // The first format has a placeholder that is never closed, the second asks for index 2
        // with a single value given; string.Format rejects both.
        Debug.LogFormat("speed {0} of {1", 75, "props");
        Debug.LogFormat("speed {2}", 75);
        Assert.Contains("speed {0} of {1 (not a valid format; values: 75, props)", ReadLog());
        Assert.Contains("speed {2} (not a valid format; values: 75)", ReadLog());
    }

    private string ReadLog()
    {
        // Sharing for writing lets the file be opened while the log may still hold it open.
        using var stream = new FileStream(Path.Combine(DataDir, "game.log"), FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return new StreamReader(stream, Encoding.UTF8).ReadToEnd();
    }

    private static int CountOf(string haystack, string needle)
    {
        int count = 0;
        // Stepping on by the needle's length keeps matches from overlapping; the needle must not
        // be empty, or the search would never advance.
        for (int i = haystack.IndexOf(needle, StringComparison.Ordinal); i >= 0; i = haystack.IndexOf(needle, i + needle.Length, StringComparison.Ordinal)) count++;
        return count;
    }
}
