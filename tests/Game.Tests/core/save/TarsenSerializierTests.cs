/*
 * Pins down the JSON text that TarsenSerializier writes and the rules by which it reads text back.
 * A value carries its type in $type and, unless its members stand beside the tag, its data in
 * $content. The static constructor registers SampleRecord, which the reader needs to accept that
 * tag. Shapes fixes the exact text, RoundTrip sends values through text and back, and the
 * remaining tests cover refused tags, broken text and values that do not fit their target.
 */
using System.Globalization;
using Corvel.Framework;

namespace Game.Tests.Core.Save;

public class TarsenSerializierTests
{
    /// <summary>
    /// The declaration order of the fields is the order in which they appear in the expected text.
    /// The field declared as object is written with its own $content and $type, while the typed
    /// ones are written bare, since their type is known from the record.
    /// </summary>
    [Serializable]
    public class SampleRecord
    {
        public int count;
        public float scale;
        public string? label;
        public List<SkillType>? skills;
        public object? anything;
    }

    /// <summary>
    /// Neither marked as serialisable nor registered, so it can be written but its tag is refused
    /// on reading.
    /// </summary>
    public class UnmarkedRecord
    {
        public int value;
    }

    /// <summary>
    /// A static constructor runs before the first use of the class's static members or instances,
    /// so the type is registered before a test reads its tag.
    /// </summary>
    static TarsenSerializierTests() => TarsenSerializier.RegisterType(typeof(SampleRecord));

    /// <summary>
    /// Whole floating-point values keep a ".0", enums are written by name, and the 1,234,567 extra
    /// ticks of the date show as seven decimals. A dictionary with string keys becomes an object
    /// with the tag as its last member, whereas integer keys, which cannot be JSON names, become an
    /// array of Key and Value pairs.
    /// </summary>
    public static TheoryData<object?, string> Shapes => new()
    {
        { null, "null" },
        { 5, "{\"$content\":5,\"$type\":\"System.Int32\"}" },
        { 5L, "{\"$content\":5,\"$type\":\"System.Int64\"}" },
        { 1.0f, "{\"$content\":1.0,\"$type\":\"System.Single\"}" },
        { 0.5f, "{\"$content\":0.5,\"$type\":\"System.Single\"}" },
        { 2.0, "{\"$content\":2.0,\"$type\":\"System.Double\"}" },
        { 1e20, "{\"$content\":1E+20,\"$type\":\"System.Double\"}" },
        { true, "{\"$content\":true,\"$type\":\"System.Boolean\"}" },
        { "a \"b\" ä", "{\"$content\":\"a \\\"b\\\" ä\",\"$type\":\"System.String\"}" },
        { SkillType.Skill_2_Lightning, "{\"$content\":\"Skill_2_Lightning\",\"$type\":\"SkillType\"}" },
        { new DateTime(2026, 1, 2, 3, 4, 5, DateTimeKind.Utc).AddTicks(1234567),
            "{\"$content\":\"2026-01-02T03:04:05.1234567Z\",\"$type\":\"System.DateTime\"}" },
        { new List<int> { 1, 2 }, "{\"$content\":[1,2],\"$type\":\"System.Collections.Generic.List<System.Int32>\"}" },
        { new[] { 3.0f }, "{\"$content\":[3.0],\"$type\":\"System.Single[]\"}" },
        { new Dictionary<string, bool> { ["a"] = true },
            "{\"a\":true,\"$type\":\"System.Collections.Generic.Dictionary<System.String,System.Boolean>\"}" },
        { new Dictionary<int, int> { [1] = 2 },
            "{\"$content\":[{\"Key\":1,\"Value\":2}],\"$type\":\"System.Collections.Generic.Dictionary<System.Int32,System.Int32>\"}" },
        { new SampleRecord { count = 2, scale = 1, label = null, skills = [SkillType.Skill_1_FireBall], anything = 7L },
            "{\"count\":2,\"scale\":1.0,\"label\":null,\"skills\":[\"Skill_1_FireBall\"],\"anything\":{\"$content\":7,\"$type\":\"System.Int64\"},"
            + "\"$type\":\"Game.Tests.Core.Save.TarsenSerializierTests+SampleRecord\"}" },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Writes_each_shape_and_reads_it_back_as_the_written_type(object? value, string expected)
    {
        using var _ = new CultureScope();
        string text = TarsenSerializier.JSONSerialize(value);
        Assert.Equal(expected, text);

        object? back = TarsenSerializier.JSONDeserialize(text);
        if (value == null)
        {
            // Null is written without a tag, so there is no type to compare.
            Assert.Null(back);
            return;
        }
        // IsType wants the exact type: 5L has to return as a long and not as an int. The value is
        // compared by writing it again, because SampleRecord defines no equality of its own.
        Assert.IsType(value.GetType(), back);
        Assert.Equal(TarsenSerializier.JSONSerialize(back), text);
    }

    [Fact]
    public void Round_trips_keep_values_exactly_under_a_comma_decimal_culture()
    {
        using var _ = new CultureScope();
        // The extra tick is 100 ns, the smallest step of a DateTime, so losing a single decimal of
        // the seconds would show.
        var local = new DateTime(2026, 3, 29, 1, 30, 0, DateTimeKind.Local).AddTicks(1);

        Assert.Equal(0.1f, RoundTrip(0.1f));
        Assert.Equal(1234.5678, RoundTrip(1234.5678));
        Assert.Equal(-0.000125m, RoundTrip(-0.000125m));
        Assert.Equal(long.MinValue, RoundTrip(long.MinValue));
        Assert.Equal(float.PositiveInfinity, RoundTrip(float.PositiveInfinity));
        Assert.True(double.IsNaN(RoundTrip(double.NaN)));
        var date = RoundTrip(local);
        // Dates are compared in UTC as the instant they name; Kind is checked apart, because
        // DateTime equality ignores it.
        Assert.Equal(local.ToUniversalTime(), date.ToUniversalTime());
        Assert.Equal(DateTimeKind.Local, date.Kind);
        Assert.Equal(new[] { 1.5f, -2.25f }, RoundTrip(new[] { 1.5f, -2.25f }));
        Assert.Equal(new Dictionary<string, bool> { ["x"] = true, ["y"] = false }, RoundTrip(new Dictionary<string, bool> { ["x"] = true, ["y"] = false }));
        Assert.Equal(new Dictionary<int, int> { [-4] = 9 }, RoundTrip(new Dictionary<int, int> { [-4] = 9 }));
        Assert.Equal(new[] { SkillType.Skill_2_Lightning }, RoundTrip(new[] { SkillType.Skill_2_Lightning }));

        var record = RoundTrip(new SampleRecord { count = -3, scale = 0.75f, label = "ä", skills = [], anything = 2.5 });
        // The empty list must return as an empty list, not null, and the cast of the object field
        // works only if its tag brought back a double.
        Assert.Equal((-3, 0.75f, "ä", 0, 2.5), (record.count, record.scale, record.label, record.skills!.Count, (double)record.anything!));
    }

    [Fact]
    public void An_unspecified_date_is_written_as_local_time_with_its_zone()
    {
        var unspecified = new DateTime(2026, 7, 1, 12, 0, 0, DateTimeKind.Unspecified);
        string text = TarsenSerializier.JSONSerialize(unspecified);
        var back = (DateTime)TarsenSerializier.JSONDeserialize(text)!;
        // Seven decimals are followed by Z or an offset, so the pattern holds whatever zone the
        // machine is in.
        Assert.Matches("\\.0000000(Z|[+-]\\d\\d:\\d\\d)\"", text);
        Assert.Equal(DateTime.SpecifyKind(unspecified, DateTimeKind.Local).ToUniversalTime(), back.ToUniversalTime());
    }

    /// <summary>
    /// Tags are refused wherever they stand: at the top, as a generic argument or in a list
    /// element. Neither an assembly-qualified name nor a number passes as a tag, even beside
    /// content that would fit. Content of the wrong kind, blank text and cut-off JSON must raise
    /// the same FormatException, so callers have one type to catch.
    /// </summary>
    [Theory]
    [InlineData("{\"$content\":\"x\",\"$type\":\"System.IO.FileInfo\"}")]
    [InlineData("{\"$content\":\"calc\",\"$type\":\"System.Diagnostics.Process\"}")]
    [InlineData("{\"$content\":[],\"$type\":\"System.Collections.Generic.List<System.IO.DirectoryInfo>\"}")]
    [InlineData("{\"$content\":[{\"$type\":\"System.Net.WebClient\"}],\"$type\":\"System.Collections.Generic.List<System.Object>\"}")]
    [InlineData("{\"$type\":\"DataManager\"}")]
    [InlineData("{\"$type\":\"System.Int32, mscorlib\",\"$content\":1}")]
    [InlineData("{\"$type\":7,\"$content\":1}")]
    [InlineData("{\"$content\":\"five\",\"$type\":\"System.Int32\"}")]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("{\"$content\":5,")]
    [InlineData("nul")]
    public void Unknown_tags_and_malformed_text_are_parse_failures(string text)
    {
        Assert.Throws<FormatException>(() => TarsenSerializier.JSONDeserialize(text));
        Assert.Throws<FormatException>(() => TarsenSerializier.JSONDeserialize<object>(text));
    }

    /// <summary>
    /// The tag is 99 to 101 UTF-16 units long, enough to be shortened in the message. The emoji
    /// takes two units, and the three lengths shift it one unit at a time, so that a cut at a fixed
    /// position can't happen to miss the pair each time.
    /// </summary>
    [Theory]
    [InlineData(77)]   // the pair straddles the cut
    [InlineData(78)]
    [InlineData(79)]
    public void The_message_of_an_unknown_tag_is_always_encodable_text(int lettersBefore)
    {
        // The message goes to the log, whose writer refuses half a surrogate pair.
        string tag = new string('a', lettersBefore) + "\U0001F600" + new string('b', 20);
        var e = Assert.Throws<FormatException>(() => TarsenSerializier.JSONDeserialize("{\"$type\":\"" + tag + "\"}"));

        // This encoder throws on half a surrogate pair, so the GetBytes call is itself the check.
        var strict = new System.Text.UTF8Encoding(false, throwOnInvalidBytes: true);
        strict.GetBytes(e.Message);
        Assert.Contains("...", e.Message);
        Assert.StartsWith("Unknown type tag: \"" + new string('a', lettersBefore), e.Message);
    }

    [Fact]
    public void Reading_into_a_type_fills_what_fits_and_leaves_the_rest()
    {
        // Beyond single precision a number would turn into infinity: it does not fit a float.
        var huge = TarsenSerializier.JSONDeserialize<SampleRecord>("{\"scale\":1e39,\"count\":1}")!;
        // The largest float is about 3.4028e38. Reading into a type leaves a field that does not
        // fit at its default, here 0, and still fills the others, while the same overflow under an
        // explicit Single tag below is a FormatException.
        Assert.Equal((1, 0f), (huge.count, huge.scale));
        Assert.Throws<FormatException>(() => TarsenSerializier.JSONDeserialize("{\"$content\":-3.5e38,\"$type\":\"System.Single\"}"));
        Assert.Equal(3.4e38f, TarsenSerializier.JSONDeserialize<float>("{\"$content\":3.4e38,\"$type\":\"System.Single\"}"));
        // The requested type decides here: text cannot become an int and gives the default 0,
        // whereas a tagged Int64 of 7 is converted.
        Assert.Equal(0, TarsenSerializier.JSONDeserialize<int>("{\"$content\":\"text\",\"$type\":\"System.String\"}"));
        Assert.Equal(7, TarsenSerializier.JSONDeserialize<int>("{\"$content\":7,\"$type\":\"System.Int64\"}"));
        var record = TarsenSerializier.JSONDeserialize<SampleRecord>("{\"count\":\"many\",\"scale\":2,\"label\":\"ok\"}")!;
        Assert.Equal((0, 2f, "ok"), (record.count, record.scale, record.label));
    }

    [Fact]
    public void Writing_a_record_that_cannot_read_back_is_reported()
    {
        using var log = new LogCapture();
        string text = TarsenSerializier.JSONSerialize(new UnmarkedRecord { value = 1 });

        // Writing still returns text and merely logs an error; the loss would otherwise show up
        // first at the failed read below.
        Assert.True(log.Has(Engine.LogLevel.Error, "UnmarkedRecord is not one of the game's serialisable types"));
        Assert.Throws<FormatException>(() => TarsenSerializier.JSONDeserialize(text));
    }

    /// <summary>
    /// Reads through the untyped overload, so the tag alone picks the type. The cast then throws if
    /// a value type returns as another one, for example an int in place of a long.
    /// </summary>
    private static T RoundTrip<T>(T value) => (T)TarsenSerializier.JSONDeserialize(TarsenSerializier.JSONSerialize(value))!;
}
