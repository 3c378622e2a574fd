/*
 * Checks how a configuration file is merged over the built-in sets, and what saving writes. Most
 * tests build a text with Set, Rec and Text, store it through WriteConfigFile, and then create the
 * configuration with Make; the file has to exist before Make, since the checks read the new object
 * straight away. Damage falls into two classes. A text with a broken structure is dropped whole,
 * whereas a well-formed record with an unusable value is dropped alone and the other records
 * apply. In both cases the built-in values remain and a message names the class.
 */
using Corvel.Framework;
using Engine;
using Game.Character;

namespace Game.Tests.Camera.Config;

public sealed class ConfigFileTests : CameraTest
{
    /// <summary>
    /// Builds one parameter set as key and record pairs. A key given twice throws in ToDictionary.
    /// </summary>
    private static Dictionary<string, object?> Set(params (string Key, object? Record)[] rows) =>
        rows.ToDictionary(r => r.Key, r => r.Record);

    /// <summary>
    /// Builds one record: the kind name first, then its values, which for a Range are value, min
    /// and max.
    /// </summary>
    private static object?[] Rec(params object?[] values) => values;

    /// <summary>
    /// Serialises the root map, whose members are set names and, optionally, "Transitions". The
    /// values keep their runtime types, so a float must be written as 5f and not as 5 to be stored
    /// as a float.
    /// </summary>
    private static string Text(params (string Name, object? Value)[] members) =>
        TarsenSerializier.JSONSerialize(members.ToDictionary(m => m.Name, m => m.Value));

    [Fact]
    public void A_text_changing_one_value_changes_that_value_only()
    {
        // The record also raises the maximum from the built-in 10 to 12, which shows that bounds
        // are taken from the file along with the value.
        WriteConfigFile("ThirdPersonConfig", Text(("Default", Set(("Distance", Rec("Range", 5.5f, 0f, 12f))))));
        var config = Make<ThirdPersonConfig>();

        Assert.Equal(5.5f, config.GetFloat("Distance"));
        Assert.Equal(12f, config.GetFloatMax("Default", "Distance"));
        // "Aim" keeps the built-in 2: a change to "Default" in the file does not spread to the
        // other built-in sets.
        Assert.Equal(2f, config.GetFloat("Aim", "Distance"));
        Assert.Equal(60f, config.GetFloat("FOV"));
        Assert.All(config.Transitions.Values, t => Assert.Equal(0.25f, t));
        Assert.Empty(Problems);
    }

    [Fact]
    public void The_data_folder_file_wins_over_the_resource()
    {
        // The resource file is checked alone first, to show that it is read at all. It stays in
        // place for the second half, where 70 instead of 30 proves that the data folder has
        // precedence.
        Directory.CreateDirectory(Path.Combine(Resources.Root, "Config"));
        File.WriteAllText(Path.Combine(Resources.Root, "Config", "DeadConfig.json"), Text(("Default", Set(("Angle", Rec("Range", 30f, 0f, 80f))))));
        Assert.Equal(30f, Make<DeadConfig>().GetFloat("Angle"));

        WriteConfigFile("DeadConfig", Text(("Default", Set(("Angle", Rec("Range", 70f, 0f, 80f))))));
        Assert.Equal(70f, Make<DeadConfig>().GetFloat("Angle"));
    }

    [Fact]
    public void Saving_writes_transitions_only_for_several_sets_and_reads_them_back()
    {
        var single = Make<DeadConfig>();
        string singleFile = Path.Combine(dataDir, "dead.json");
        single.Serialize(singleFile);
        var singleRoot = (Dictionary<string, object?>)TarsenSerializier.JSONDeserialize(File.ReadAllText(singleFile))!;
        // A configuration with one set has nothing to blend to, and its file carries no
        // "Transitions" member.
        Assert.Equal(new[] { "Default" }, singleRoot.Keys);

        var car = Make<CarConfig>();
        car.SetFloat("Tank", "Distance", 9f);
        car.Transitions["Tank"] = 0.7f;
        // AddMode has to come before the next two statements: it gives the new set its own 0.25
        // transition, and SetBool on a set that does not exist does nothing.
        car.AddMode("Boat");
        car.Transitions["Boat"] = 0.4f;
        car.SetBool("Boat", "AutoReset", false);
        Directory.CreateDirectory(ConfigDir);
        car.Serialize(car.DefaultConfigPath);
        // Saving must leave no temporary file beside the finished one.
        Assert.Empty(Directory.GetFiles(ConfigDir, "*.tmp"));

        var root = (Dictionary<string, object?>)TarsenSerializier.JSONDeserialize(File.ReadAllText(car.DefaultConfigPath))!;
        // Sets appear in the order they were added, with "Transitions" after them.
        Assert.Equal(new[] { "Default", "Bike", "Tank", "Helicopter", "Boat", "Transitions" }, root.Keys);

        var loaded = Make<CarConfig>();
        Assert.Equal(9f, loaded.GetFloat("Tank", "Distance"));
        Assert.Equal(0.7f, loaded.Transitions["Tank"]);
        Assert.Equal(0.4f, loaded.Transitions["Boat"]);
        Assert.False(loaded.GetBool("Boat", "AutoReset"));
        // Compares the keys as sequences, so a set that was saved and loaded again must also keep
        // the parameter order of "Default".
        Assert.Equal(loaded.Params["Default"].Keys, loaded.Params["Boat"].Keys);
        Assert.Empty(Problems);
    }

    [Fact]
    public void Saved_text_is_the_same_under_a_comma_decimal_culture()
    {
        var config = Make<CollisionConfig>();
        string invariant = Path.Combine(dataDir, "a.json");
        string comma = Path.Combine(dataDir, "b.json");
        config.Serialize(invariant);
        // Writing and reading both happen inside the scope, so a culture-dependent step on either
        // side is exercised. The first file was written outside it and serves as the reference.
        using (new CultureScope())
        {
            config.Serialize(comma);
            WriteConfigFile("CollisionConfig", File.ReadAllText(comma));
            Assert.Equal(0.05f, Make<CollisionConfig>().GetFloat("ClipSpeed"));
        }
        Assert.Equal(File.ReadAllText(invariant), File.ReadAllText(comma));
        Assert.Contains("0.05", File.ReadAllText(comma));
    }

    public static TheoryData<string, string> BrokenTexts()
    {
        // A valid text that sets FOV to 90, where the built-in value is 60. Most cases carry this
        // good record in some form, so a loader that applied part of a broken text would show 90.
        string good = Text(("Default", Set(("FOV", Rec("Range", 90f, 20f, 100f)))));
        // The first string labels the case and the second is the text. The type tag case swaps the
        // tag of the floats for a type that is no parameter value. The last four cases are valid
        // JSON whose root is not a map.
        return new TheoryData<string, string>
        {
            { "not JSON", "{\"Default\": {" },
            { "record is not an array", Text(("Default", Set(("FOV", Rec("Range", 90f, 20f, 100f)), ("Distance", 3f)))) },
            { "unknown kind", Text(("Default", Set(("FOV", Rec("Range", 90f, 20f, 100f)), ("Distance", Rec("Slider", 3f))))) },
            { "kind name in another case", Text(("Default", Set(("FOV", Rec("range", 90f, 20f, 100f))))) },
            { "short record", Text(("Default", Set(("FOV", Rec("Range", 90f))))) },
            { "record without kind", Text(("Default", Set(("FOV", Rec(5f, 90f))))) },
            { "foreign type tag", good.Replace("System.Single", "System.IO.FileInfo") },
            { "transition that is no number", Text(("Default", Set(("FOV", Rec("Range", 90f, 20f, 100f)))), ("Transitions", new Dictionary<string, object?> { ["Aim"] = "soon" })) },
            { "root is a list", "[]" },
            { "root is null", "null" },
            { "root is a text", "\"Default\"" },
            { "root is a number", "{\"$content\":5,\"$type\":\"System.Int32\"}" },
        };
    }

    [Theory]
    [MemberData(nameof(BrokenTexts))]
    public void A_broken_text_is_reported_and_the_built_in_sets_stay_whole(string what, string text)
    {
        WriteConfigFile("ThirdPersonConfig", text);
        var config = Make<ThirdPersonConfig>();

        Assert.Contains(log, l => l.Level == LogLevel.Error && l.Text.Contains("ThirdPersonConfig"));
        Assert.Equal("Default", config.GetCurrentMode());
        // 60 and not 90: the good FOV record is not applied either when another part of the text
        // is broken.
        Assert.Equal(60f, config.GetFloat("FOV"));
        Assert.Equal(2f, config.GetFloat("Distance"));
        Assert.Equal(13, config.currParams.Count);

        // The camera keeps working on the built-ins.
        Assert.True(config.SetCameraMode("Aim"));
        // Long enough for the 0.25 second blend to finish, so FOV arrives at the built-in 40 of
        // "Aim".
        Frames(30);
        Assert.Equal(40f, config.GetFloat("FOV"), 4);
        // Uses the label, which has no other part in the check.
        Assert.False(string.IsNullOrEmpty(what));
    }

    /// <summary>
    /// The inner With pastes its argument unquoted into hand-written JSON, because some of these
    /// numbers, such as 1e308, cannot be produced by serialising a float. Text input has to bring
    /// its own escaped quotes.
    /// </summary>
    public static TheoryData<string, string> UnusableNumbers()
    {
        // Each text sets Distance to something a camera cannot stand at, and FOV to a good value.
        static string With(string distance) =>
            "{\"Default\":{\"Distance\":{\"$content\":[\"Range\"," + distance + ",0.0,12.0],\"$type\":\"System.Collections.Generic.List<System.Object>\"},"
            + "\"FOV\":{\"$content\":[\"Range\",75.0,20.0,100.0],\"$type\":\"System.Collections.Generic.List<System.Object>\"},"
            + "\"$type\":\"System.Collections.Generic.Dictionary<System.String,System.Object>\"},"
            + "\"$type\":\"System.Collections.Generic.Dictionary<System.String,System.Object>\"}";
        // 1e308 is beyond the float range of about 3.4e38. 3e30 fits in a float and is still
        // refused, so being finite is not enough. In the last case the value 3 is fine but its
        // maximum is infinite, and the whole record is dropped.
        return new TheoryData<string, string>
        {
            { "Infinity as text", With("\"Infinity\"") },
            { "-Infinity as text", With("\"-Infinity\"") },
            { "NaN as text", With("\"NaN\"") },
            { "tagged NaN", Text(("Default", Set(("Distance", Rec("Range", float.NaN, 0f, 12f)), ("FOV", Rec("Range", 75f, 20f, 100f))))) },
            { "too large for a float", With("1e308") },
            { "huge but finite", With("3e30") },
            { "infinite bound", Text(("Default", Set(("Distance", Rec("Range", 3f, 0f, float.PositiveInfinity)), ("FOV", Rec("Range", 75f, 20f, 100f))))) },
        };
    }

    [Theory]
    [MemberData(nameof(UnusableNumbers))]
    public void A_number_the_camera_cannot_use_keeps_the_built_in_value_with_a_message(string what, string text)
    {
        // Read before the file is written, so it is the value without any file.
        float builtIn = Make<ThirdPersonConfig>().GetFloat("Distance");
        WriteConfigFile("ThirdPersonConfig", text);
        var config = Make<ThirdPersonConfig>();

        Assert.Equal(builtIn, config.GetFloat("Distance"));
        // The good record beside the bad one is applied, unlike in a text with a broken structure.
        Assert.Equal(75f, config.GetFloat("FOV"));
        Assert.Contains(Problems, p => p.Contains("ThirdPersonConfig") && p.Contains("\"Distance\""));
        Frames(10);
        // Checks the blended values too, since one NaN or infinity in a set would carry over into
        // them through the interpolation.
        Assert.All(config.currParams.Values.OfType<RangeParam>(), r => Assert.True(float.IsFinite(r.value), what));
    }

    [Fact]
    public void A_vector_with_a_number_that_is_not_finite_is_left_out()
    {
        var builtIn = Make<ThirdPersonConfig>().Params["Default"];
        var vectorKey = builtIn.First(p => p.Value is Vector3Param).Key;
        // FirstOrDefault on key and value pairs gives a pair with a null key when nothing matches,
        // hence the null checks below.
        var vector2Key = builtIn.FirstOrDefault(p => p.Value is Vector2Param).Key;
        var rows = new List<(string, object?)> { (vectorKey, Rec("Vector3", 1f, float.NaN, 0f)) };
        if (vector2Key != null)
            rows.Add((vector2Key, Rec("Vector2", float.NegativeInfinity, 0f)));
        WriteConfigFile("ThirdPersonConfig", Text(("Default", Set(rows.ToArray()))));
        var config = Make<ThirdPersonConfig>();

        // The vector is kept or replaced as a whole: the usable X of 1 is dropped together with
        // the NaN in Y.
        Assert.Equal(((Vector3Param)builtIn[vectorKey]).value, ((Vector3Param)config.Params["Default"][vectorKey]).value);
        Assert.Contains(Problems, p => p.Contains(vectorKey) && p.Contains("not finite"));
        if (vector2Key != null)
            Assert.Contains(Problems, p => p.Contains(vector2Key) && p.Contains("not finite"));
    }

    [Fact]
    public void A_record_of_another_kind_than_the_key_is_left_out_and_the_rest_applies()
    {
        WriteConfigFile("ThirdPersonConfig", Text(("Default", Set(
            ("FOV", Rec("Bool", true)),
            ("Distance", Rec("Range", 3f, 0f, 10f))))));
        var config = Make<ThirdPersonConfig>();

        // The kind is fixed by the built-in key. A Bool record for the Range key FOV leaves 60 in
        // place, and Distance from the same set still becomes 3.
        Assert.Equal(60f, config.GetFloat("FOV"));
        Assert.Equal(3f, config.GetFloat("Distance"));
        Assert.Contains(Problems, p => p.Contains("ThirdPersonConfig") && p.Contains("FOV"));
        Frames(3);
    }

    /// <summary>
    /// The index counts in the text's own option list, or in the built-in list if the text gives
    /// none: 2 with no options is "Volumetric". An index outside the list (7 or -1) or a name that
    /// is not built in ("Cone") leaves "Simple" and gives a warning.
    /// </summary>
    [Theory]
    [InlineData(7, new[] { "Simple", "Spherical", "Volumetric" }, "Simple", true)]
    [InlineData(-1, new string[0], "Simple", true)]
    [InlineData(0, new[] { "Cone" }, "Simple", true)]
    [InlineData(1, new[] { "Volumetric", "Spherical" }, "Spherical", false)]
    [InlineData(2, new string[0], "Volumetric", false)]
    public void A_selection_from_a_text_must_name_a_known_option(int index, string[] options, string expected, bool warned)
    {
        // Options follow the index directly in the record and are not nested in a list of their
        // own.
        var record = new object?[] { "Selection", index }.Concat(options).ToArray();
        WriteConfigFile("CollisionConfig", Text(("Default", Set(("CollisionAlgorithm", record)))));
        var config = Make<CollisionConfig>();

        Assert.Equal(expected, config.GetSelection("CollisionAlgorithm"));
        // The option list stays the built-in one, in its own order, even where the text lists
        // fewer or reordered names.
        Assert.Equal(new[] { "Simple", "Spherical", "Volumetric" }, ((SelectionParam)config.Params["Default"]["CollisionAlgorithm"]).value);
        Assert.Equal(warned, Problems.Any(p => p.Contains("CollisionConfig") && p.Contains("CollisionAlgorithm")));
    }

    [Fact]
    public void A_set_only_in_the_text_gets_a_transition_and_every_key_of_Default()
    {
        host.FrameDelta = 0.025f;
        // "Default" is not in this text, so the missing keys of "Boat" must come from the built-in
        // "Default". The -1 for "Crouch" is an unusable time: it is reported and 0.25 remains.
        WriteConfigFile("ThirdPersonConfig", Text(
            ("Boat", Set(("Distance", Rec("Range", 8f, 0f, 10f)))),
            ("Transitions", new Dictionary<string, float> { ["Aim"] = 0.5f, ["Crouch"] = -1f })));
        var config = Make<ThirdPersonConfig>();

        Assert.Equal(0.25f, config.Transitions["Boat"]);
        Assert.Equal(0.5f, config.Transitions["Aim"]);
        Assert.Equal(0.25f, config.Transitions["Crouch"]);
        Assert.Contains(Problems, p => p.Contains("Crouch"));
        Assert.Equal(config.Params["Default"].Keys, config.Params["Boat"].Keys);
        Assert.Equal(8f, config.GetFloat("Boat", "Distance"));

        Assert.True(config.SetCameraMode("Boat"));
        // 20 frames of 0.025 seconds are 0.5 seconds, twice the transition of "Boat".
        Frames(20);
        Assert.Equal(8f, config.GetFloat("Distance"));
        Assert.Equal(60f, config.GetFloat("FOV"));
    }

    [Fact]
    public void A_text_that_is_not_a_map_of_sets_is_reported_and_changes_nothing()
    {
        WriteConfigFile("DeadConfig", TarsenSerializier.JSONSerialize(new List<float> { 1f, 2f }));
        Assert.Equal(2f, Make<DeadConfig>().GetFloat("Distance"));
        Assert.Contains(log, l => l.Level == LogLevel.Error && l.Text.Contains("DeadConfig") && l.Text.Contains("not a map of parameter sets"));

        log.Clear();
        // Here the root is a map but the set inside it is a number, so the fault is found one
        // level deeper and the message names the set.
        WriteConfigFile("DeadConfig", Text(("Default", 5f)));
        Assert.Equal(2f, Make<DeadConfig>().GetFloat("Distance"));
        Assert.Contains(Problems, p => p.Contains("DeadConfig") && p.Contains("\"Default\" is not a map of parameters"));
    }
}
