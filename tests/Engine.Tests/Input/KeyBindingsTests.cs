/*
 * Checks how key map JSON becomes axes and buttons, and how much a fault in it costs. An unknown
 * key is skipped with a warning, while damaged JSON or a bad value makes Parse throw
 * InvalidDataException. Load turns that exception into a logged error and returns the caller's
 * built-in map instead. Tests that need a resource file point the static Resources.Root at a
 * folder of their own and must put the old root back afterwards.
 */
namespace Engine.Tests;

public class KeyBindingsTests : EngineTest
{
    [Fact]
    public void Parses_axes_buttons_mouse_inputs_and_comments()
    {
        // The text holds the liberties the parser has to accept: a comment line, a trailing comma
        // after the Fire list, a lone string where a list may stand ("S"), and a key name in other
        // letter case ("uparrow" for UpArrow).
        var map = KeyBindings.Parse("""
            // player's own rebinding
            { "Axes": {
                "Vertical": { "Positive": ["W", "uparrow"], "Negative": "S" },
                "Mouse ScrollWheel": { "Mouse": "Wheel", "Scale": 0.1 },
                "Mouse X": { "Mouse": "x", "PerPixel": true, "Scale": 0.1 } },
              "Buttons": { "Jump": ["Space"], "Fire": ["Mouse0", "LeftControl"], } }
            """);
        var vertical = Assert.Single(map.Axes, a => a.Name == "Vertical");
        Assert.Equal(new[] { KeyCode.W, KeyCode.UpArrow }, vertical.Positive);
        Assert.Equal(new[] { KeyCode.S }, vertical.Negative);
        var wheel = Assert.Single(map.Axes, a => a.Name == "Mouse ScrollWheel");
        // WhenLocked is absent from the text and reads as false.
        Assert.Equal((MouseAxisKind.Wheel, 0.1f, false), (wheel.Mouse, wheel.Scale, wheel.WhenLocked));
        Assert.True(Assert.Single(map.Axes, a => a.Name == "Mouse X").PerPixel);
        Assert.Equal(new[] { KeyCode.Mouse0, KeyCode.LeftControl }, map.KeysOf("Fire"));
        Assert.Equal(new[] { KeyCode.Space }, map.KeysOf("Jump"));
    }

    [Theory]
    [InlineData("""{ "Buttons": { "Jump": ["Spacebar", "Space"] } }""")]
    [InlineData("""{ "Buttons": { "Jump": ["Space", "7", "Count"] } }""")]
    [InlineData("""{ "Buttons": { "Jump": ["Space", 12] } }""")]
    public void Unknown_key_costs_only_that_key_and_is_logged(string json)
    {
        var map = KeyBindings.Parse(json);
        // Entries are judged one at a time, so Space survives wherever it stands in the list. "7"
        // has to be refused on purpose, since Enum.TryParse takes numeric text as a value.
        Assert.Equal(new[] { KeyCode.Space }, map.KeysOf("Jump"));
        Assert.Contains(Logs, l => l.Level == LogLevel.Warning && l.Text.Contains("unknown key"));
    }

    // A damaged key map and the words of the message that must name what is wrong in it.
    public static TheoryData<string, string> DamagedKeyMaps => new()
    {
        { "{ not json", "not valid JSON" },
        { "", "not valid JSON" },
        { "[1, 2]", "must be a JSON object" },
        { """{ "Buttons": { "Jump": ["\ud800"] } }""", "'Buttons.Jump[0]' is not valid Unicode text" },
        { """{ "Buttons": { "Fire": { "Keys": ["Mouse0", "\udc00x"] } } }""", "'Buttons.Fire.Keys[1]' is not valid Unicode text" },
        { """{ "Buttons": { "\ud83d": ["Space"] } }""", "a name in 'Buttons' is not valid Unicode text" },
        { """{ "Axes": { "Mouse X": { "Mouse": "\ud800" } } }""", "'Axes.Mouse X.Mouse' is not valid Unicode text" },
        { """{ "Axes": { "Mouse X": { "Mouse": "X", "Scale": 1e39 } } }""", "axis 'Mouse X' has a Scale of 1e39" },
        { """{ "Axes": { "Mouse X": { "Mouse": "X", "Scale": -1e400 } } }""", "axis 'Mouse X' has a Scale of -1e400" },
        { """{ "Axes": { "Mouse X": { "Mouse": "X", "Scale": 5000 } } }""", "axis 'Mouse X' has a Scale of 5000" },
        { """{ "Axes": { "Mouse X": { "Mouse": "X", "Scale": "fast" } } }""", "axis 'Mouse X' has a Scale of \"fast\"" },
    };

    [Theory]
    [MemberData(nameof(DamagedKeyMaps))]
    public void A_damaged_key_map_is_an_invalid_data_error_naming_the_entry_and_the_built_in_keys_are_used(string json, string named)
    {
        // The second argument names the source and opens the message, so a log reader can tell
        // which map is damaged.
        var e = Assert.Throws<InvalidDataException>(() => KeyBindings.Parse(json, "Config/DamagedKeys"));
        Assert.Contains(named, e.Message);
        Assert.StartsWith("Config/DamagedKeys", e.Message);

        // An empty map is enough here, because the check below is for this very instance and not
        // for equal contents.
        var fallback = new KeyBindings();
        var dir = Path.Combine(DataDir, "res");
        Directory.CreateDirectory(Path.Combine(dir, "Config"));
        // Load is given the resource name without its extension, and the file on disk carries
        // .json.
        File.WriteAllText(Path.Combine(dir, "Config", "DamagedKeys.json"), json);
        var oldRoot = Resources.Root;
        Resources.Root = dir;
        try
        {
            Assert.Same(fallback, KeyBindings.Load("Config/DamagedKeys", () => fallback));
        }
        finally
        {
            // The root is static, so leaving it changed would send later resource loads to this
            // test's folder.
            Resources.Root = oldRoot;
        }
        // The same wording that Parse threw must reach the log, together with the resource name
        // and the note that built-in keys are in use.
        Assert.Contains(Logs, l => l.Level == LogLevel.Error && l.Text.Contains("Config/DamagedKeys") && l.Text.Contains(named) && l.Text.Contains("built-in keys"));
    }

    [Fact]
    public void A_scale_within_bounds_is_taken_and_a_missing_one_is_one()
    {
        var map = KeyBindings.Parse("""{ "Axes": { "Mouse X": { "Mouse": "X", "Scale": -1000 }, "Mouse Y": { "Mouse": "Y" } } }""");
        // The sign is free and a size of 1000 is still accepted, while the damaged maps above show
        // 5000 being refused.
        Assert.Equal(-1000f, Assert.Single(map.Axes, a => a.Name == "Mouse X").Scale);
        Assert.Equal(1f, Assert.Single(map.Axes, a => a.Name == "Mouse Y").Scale);
    }

    [Fact]
    public void Broken_or_missing_resource_falls_back_to_the_built_in_keys()
    {
        var fallback = new KeyBindings();
        fallback.AddButton("Jump", KeyCode.Space);
        // A resource that does not exist gives the fallback too, without an exception reaching the
        // caller.
        Assert.Same(fallback, KeyBindings.Load("Config/NoSuchKeyMapHere", () => fallback));

        var dir = Path.Combine(DataDir, "res");
        Directory.CreateDirectory(Path.Combine(dir, "Config"));
        File.WriteAllText(Path.Combine(dir, "Config", "BrokenKeys.json"), "{ oops");
        // Remember the root before changing it, so the finally block can restore it even when an
        // assertion fails.
        var oldRoot = Resources.Root;
        Resources.Root = dir;
        try
        {
            Assert.Same(fallback, KeyBindings.Load("Config/BrokenKeys", () => fallback));
            Assert.Contains(Logs, l => l.Level == LogLevel.Error && l.Text.Contains("Config/BrokenKeys"));
        }
        finally
        {
            Resources.Root = oldRoot;
        }
    }
}
