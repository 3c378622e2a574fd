/*
 * Covers the typed key-value layer that BaseProfile puts over Prefs. A value is stored as JSON
 * text with its content and its type name, under the caller's key with a version prefix. Tests
 * either store through BaseProfile or plant raw text with Prefs.SetString, read back through one
 * of the resolving methods, and then look at the text in memory and, through PrefsOnDisk, in the
 * file. The main distinction is between unusable text, which gives way to a default, and readable
 * data of another type, which is raised and kept.
 */
using Corvel.Framework;
using Engine;
using static Game.Tests.Core.Save.SaveTestSupport;

namespace Game.Tests.Core.Save;

public sealed class BaseProfileTests : EngineTest
{
    private const string Key = "Sample";
    /// <summary>
    /// The name under which Prefs really holds Key; raw texts must be planted here, or BaseProfile
    /// would not see them.
    /// </summary>
    private const string Stored = "v1_3_Sample";

    public static TheoryData<string?> UnusableTexts => new()
    {
        null,                                                      // never written
        "",
        "{\"$content\":5,",                                        // truncated
        "null",
        "{\"$content\":\"abc\",\"$type\":\"System.String\"}",      // not a number
        "{\"$content\":1e40,\"$type\":\"System.Double\"}",         // too large for an int
        "{\"$content\":\"x\",\"$type\":\"System.IO.FileInfo\"}",   // a type the game does not own
        "{\"$content\":\"2026-01-01T00:00:00.0000000Z\",\"$type\":\"System.DateTime\"}",
    };

    /// <summary>
    /// The default is 7 and not 0, so a bare default(int) cannot pass for it. The default must also
    /// be written over the bad text and reach the disk in the same call.
    /// </summary>
    [Theory]
    [MemberData(nameof(UnusableTexts))]
    public void ResolveValue_stores_and_returns_the_default_for_an_unusable_value(string? text)
    {
        if (text != null)
            Prefs.SetString(Stored, text);

        Assert.Equal(7, BaseProfile.ResolveValue(Key, 7));

        Assert.Equal(Tagged(7), Prefs.GetString(Stored));
        Assert.Equal(Tagged(7), PrefsOnDisk(dataDir)[Stored]);
    }

    /// <summary>
    /// The rows together rule out other ways to round: truncation would turn 3.5 into 3, and
    /// rounding halves away from zero would turn 2.5 into 3.
    /// </summary>
    [Theory]
    [InlineData(2.5, 2)]
    [InlineData(3.5, 4)]
    [InlineData(-2.5, -2)]
    public void A_floating_value_read_as_an_int_rounds_halves_to_even(double stored, int expected)
    {
        BaseProfile.StoreValue(stored, Key);
        Assert.Equal(expected, BaseProfile.ResolveValue(Key, 0));
        // Reading as an int leaves the stored double as it was.
        Assert.Equal(Tagged(stored), Prefs.GetString(Stored));
    }

    [Fact]
    public void Plain_values_convert_between_kinds()
    {
        BaseProfile.StoreValue(true, Key);
        Assert.Equal(1, BaseProfile.ResolveValue(Key, 0));
        BaseProfile.StoreValue("12", Key);
        Assert.Equal(12L, BaseProfile.ResolveValue(Key, 0L));
        BaseProfile.StoreValue(3, Key);
        Assert.Equal(3f, BaseProfile.ResolveValue(Key, 0f));
        BaseProfile.StoreValue(SkillType.Skill_2_Lightning, Key);
        Assert.Equal(SkillType.Skill_2_Lightning, BaseProfile.ResolveValue(Key, SkillType.Skill_1_FireBall));
        // An enum reads as its number too, here 1 for Skill_2_Lightning.
        Assert.Equal(1, BaseProfile.ResolveValue(Key, 0));
    }

    [Fact]
    public void Records_and_dates_read_back_as_stored()
    {
        var loadout = new Dictionary<int, int> { [1] = 10, [2] = 20 };
        BaseProfile.StoreValue(loadout, Key);
        // The fallback is an empty dictionary, so equality can only come from the stored one.
        Assert.Equal(loadout, BaseProfile.ResolveValue(Key, new Dictionary<int, int>()));

        // Five ticks are half a microsecond, which a text format of milliseconds or microseconds
        // would lose.
        var date = new DateTime(2026, 12, 27, 18, 0, 0, DateTimeKind.Local).AddTicks(5);
        BaseProfile.StoreValue(date, Key);
        Assert.Equal(date, BaseProfile.ResolveValue(Key, DateTime.MinValue));
    }

    /// <summary>
    /// Wrapping the reads in delegates that return object lets one theory cover several generic
    /// types. The string is the type name the error must mention.
    /// </summary>
    public static TheoryData<Func<object?>, string> ReadsOfAnotherType => new()
    {
        { () => BaseProfile.ResolveValue(Key, new Dictionary<int, int> { [5] = 5 }), "System.Collections.Generic.Dictionary<System.Int32,System.Int32>" },
        { () => BaseProfile.ResolveValue(Key, 0), "System.Int32" },
        { () => BaseProfile.ResolveValue(Key, ""), "System.String" },
    };

    /// <summary>
    /// A record of the wrong type is intact data, so falling back to the default, which would be
    /// stored over it, would destroy it. The read must throw, name the key and both types, and
    /// leave memory and disk unchanged.
    /// </summary>
    [Theory]
    [MemberData(nameof(ReadsOfAnotherType))]
    public void A_stored_record_read_as_another_type_is_raised_and_kept(Func<object?> read, string wanted)
    {
        var record = new Dictionary<string, bool> { ["a"] = true };
        BaseProfile.StoreValue(record, Key);
        string before = Prefs.GetString(Stored);

        var e = Assert.Throws<InvalidCastException>(read);

        Assert.Contains(Stored, e.Message);
        Assert.Contains("System.Collections.Generic.Dictionary<System.String,System.Boolean>", e.Message);
        Assert.Contains(wanted, e.Message);
        Assert.Equal(before, Prefs.GetString(Stored));
        Assert.Equal(before, PrefsOnDisk(dataDir)[Stored]);
        // The record can still be read as its own type after the failed read.
        Assert.Equal(record, BaseProfile.ResolveValue(Key, new Dictionary<string, bool>()));
    }

    /// <summary>
    /// Without a default there is nothing to write back: the caller gets 0 or null, the damaged
    /// text stays in place, and reading a missing key does not create it.
    /// </summary>
    [Fact]
    public void ResolveValueWitoutDefault_logs_a_damaged_value_and_stores_nothing()
    {
        Prefs.SetString(Stored, "{\"$content\":");
        using var log = new LogCapture();

        Assert.Equal(0, BaseProfile.ResolveValueWitoutDefault<int>(Key));
        Assert.Null(BaseProfile.ResolveValueWitoutDefault<string>(Key));

        Assert.True(log.Has(LogLevel.Error, "BaseProfile: Error loading value with key = v1_3_Sample"));
        Assert.Equal("{\"$content\":", Prefs.GetString(Stored));
        Assert.False(BaseProfile.HasKey("Other"));
        Assert.Null(BaseProfile.ResolveValueWitoutDefault<string>("Other"));
        Assert.False(BaseProfile.HasKey("Other"));
    }

    /// <summary>
    /// A missing key, a JSON null and broken text end in the same exception, so callers of GetValue
    /// need to handle one case only.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("null")]
    [InlineData("{broken")]
    public void GetValue_raises_when_there_is_no_usable_value(string? text)
    {
        if (text != null)
            Prefs.SetString(Stored, text);
        Assert.Throws<NullValueStoredExeption>(() => BaseProfile.GetValue<int>(Key));
    }

    [Fact]
    public void GetValue_reads_a_written_value()
    {
        // Too large for an int, whose limit is 2147483647, so the value must stay a long all the
        // way.
        BaseProfile.StoreValue(123456789012L, Key);
        Assert.Equal(123456789012L, BaseProfile.GetValue<long>(Key));
    }

    [Fact]
    public void Arrays_use_a_count_key_and_one_key_per_element()
    {
        // An array named Arr becomes ArrLength, Arr0, Arr1 and Arr2, so those names are taken for
        // other values.
        BaseProfile.StoreArray(new[] { 4, 5, 6 }, "Arr");

        var disk = PrefsOnDisk(dataDir);
        Assert.Equal(Tagged(3), disk["v1_3_ArrLength"]);
        Assert.Equal(Tagged(4), disk["v1_3_Arr0"]);
        Assert.Equal(Tagged(6), disk["v1_3_Arr2"]);
        // Elements are converted one by one to the type asked for, which need not be the type
        // stored.
        Assert.Equal(new int?[] { 4, 5, 6 }, BaseProfile.ResolveArray<int?>("Arr"));
        Assert.Equal(new[] { 4, 5, 6 }, BaseProfile.ResolveArray<int>("Arr"));
    }

    [Theory]
    [InlineData(null)]
    [InlineData(0)]
    public void An_array_with_count_0_or_none_reads_as_nothing_and_stores_count_0(int? count)
    {
        if (count != null)
            BaseProfile.StoreValue(count.Value, "ArrLength");

        // An empty array reads as null, so callers must check for it before they loop. Reading an
        // unknown array also leaves a count of 0 behind.
        Assert.Null(BaseProfile.ResolveArray<string>("Arr"));

        Assert.Equal(Tagged(0), Prefs.GetString("v1_3_ArrLength"));
    }

    [Fact]
    public void StoreLastElementOfArray_appends()
    {
        // Appending to an array that does not exist starts one of length 1.
        BaseProfile.StoreLastElementOfArray("a", "Arr");
        Assert.Equal(new[] { "a" }, BaseProfile.ResolveArray<string>("Arr"));
        BaseProfile.StoreLastElementOfArray("b", "Arr");
        Assert.Equal(new[] { "a", "b" }, BaseProfile.ResolveArray<string>("Arr"));
    }

    [Fact]
    public void ClearArray_removes_the_counted_elements_only_and_keeps_count_0()
    {
        BaseProfile.StoreArray(new[] { true, false, true }, "Arr");
        BaseProfile.StoreValue(2, "ArrLength");   // a stale count leaves element 2 beyond it

        // Clearing goes by the stored count, here indexes 0 and 1, and sets the count to 0 instead
        // of deleting its key.
        BaseProfile.ClearArray<bool>("Arr");

        Assert.False(BaseProfile.HasKey("Arr0"));
        Assert.False(BaseProfile.HasKey("Arr1"));
        Assert.True(BaseProfile.HasKey("Arr2"));
        Assert.Equal(Tagged(0), Prefs.GetString("v1_3_ArrLength"));
    }

    /// <summary>
    /// Neither count may be used to size an array or bound a loop: one is negative, the other would
    /// ask for about two billion elements.
    /// </summary>
    [Theory]
    [InlineData(-3)]
    [InlineData(int.MaxValue)]
    public void An_impossible_array_count_reads_as_nothing_and_is_cleared(int count)
    {
        BaseProfile.StoreValue(count, "ArrLength");
        using var log = new LogCapture();

        Assert.Null(BaseProfile.ResolveArray<int>("Arr"));
        BaseProfile.ClearArray<int>("Arr");

        Assert.True(log.Has(LogLevel.Error, "v1_3_Arr"));
        Assert.Equal(Tagged(0), Prefs.GetString("v1_3_ArrLength"));
    }

    [Fact]
    public void Array_elements_that_are_damaged_read_as_empty_values()
    {
        BaseProfile.StoreArray(new[] { "x", "y" }, "Arr");
        // One bad element becomes null and its neighbour keeps its value; the array as a whole is
        // not thrown away.
        Prefs.SetString("v1_3_Arr1", "{\"$type\":\"System.Diagnostics.Process\"}");
        Assert.Equal(new[] { "x", null }, BaseProfile.ResolveArray<string>("Arr"));
    }

    [Fact]
    public void Settings_accessors_use_their_keys_and_types()
    {
        // Nothing has been stored yet, so these are the defaults: full volume and training not
        // skipped.
        Assert.Equal(1f, BaseProfile.SoundVolume);
        Assert.Equal(1f, BaseProfile.MusicVolume);
        Assert.False(BaseProfile.SkipTraining);

        BaseProfile.SoundVolume = 0.25f;
        BaseProfile.MusicVolume = 0.5f;
        BaseProfile.SkipTraining = true;

        // The type tag belongs to the saved format: the sound volume is tagged as a double, the
        // music volume as a single. Both test values are exact in binary, so text and round trip
        // match exactly.
        Assert.Equal("{\"$content\":0.25,\"$type\":\"System.Double\"}", Prefs.GetString("v1_3_SoundVolume"));
        Assert.Equal("{\"$content\":0.5,\"$type\":\"System.Single\"}", Prefs.GetString("v1_3_MusicVolume"));
        Assert.Equal("{\"$content\":true,\"$type\":\"System.Boolean\"}", Prefs.GetString("v1_3_SkipTraining"));
        Assert.Equal((0.25f, 0.5f, true), (BaseProfile.SoundVolume, BaseProfile.MusicVolume, BaseProfile.SkipTraining));
    }

    [Fact]
    public void Deletes_do_not_flush_but_the_next_write_does()
    {
        BaseProfile.StoreValue(1, "A");
        BaseProfile.ClearValue("A");
        // The delete has changed only the copy in memory. Had the process ended here, the value
        // would be back at the next start.
        Assert.True(PrefsOnDisk(dataDir).ContainsKey("v1_3_A"));

        BaseProfile.StoreValue(2, "B");
        Assert.False(PrefsOnDisk(dataDir).ContainsKey("v1_3_A"));
    }

    [Fact]
    public void ClearProfile_deletes_unprefixed_keys_too()
    {
        BaseProfile.StoreValue(1, "A");
        // Planted without the prefix, under the key where the DataManager keeps its root text:
        // clearing the profile wipes that saved game as well.
        Prefs.SetString("dataKey", "{}");
        BaseProfile.ClearProfile();
        Assert.False(Prefs.HasKey("dataKey"));
        Assert.False(BaseProfile.HasKey("A"));
    }

    [Fact]
    public void Held_flushes_reach_the_disk_once_when_the_hold_ends()
    {
        // Stores inside the using block change memory only; disposing the hold writes them out
        // together.
        using (BaseProfile.HoldFlushes())
        {
            BaseProfile.StoreValue(1, "A");
            BaseProfile.StoreValue(2, "B");
            Assert.Empty(PrefsOnDisk(dataDir));
        }
        var disk = PrefsOnDisk(dataDir);
        Assert.Equal((Tagged(1), Tagged(2)), (disk["v1_3_A"], disk["v1_3_B"]));
    }

    [Fact]
    public void To_converts_plain_values_and_handles_optional_targets()
    {
        // Null is a valid answer for an optional int but not for a plain one, so the last line
        // must throw where this one does not.
        Assert.Null(BaseProfile.To<int?>(null));
        Assert.Equal(5, BaseProfile.To<int?>(5L));
        Assert.Equal("5", BaseProfile.To<string>(5));
        Assert.Equal(SkillType.Skill_2_Lightning, BaseProfile.To<SkillType>("Skill_2_Lightning"));
        Assert.Equal(SkillType.Skill_2_Lightning, BaseProfile.To<SkillType>(1L));
        Assert.Throws<InvalidCastException>(() => BaseProfile.To<int>(null));
    }
}
