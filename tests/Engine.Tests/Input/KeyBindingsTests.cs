namespace Engine.Tests;

public class KeyBindingsTests : EngineTest
{
    [Fact]
    public void Parses_axes_buttons_mouse_inputs_and_comments()
    {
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
        Assert.Equal(new[] { KeyCode.Space }, map.KeysOf("Jump"));
        Assert.Contains(Logs, l => l.Level == LogLevel.Warning && l.Text.Contains("unknown key"));
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    public void Broken_text_is_an_invalid_data_error(string json) =>
        Assert.Throws<InvalidDataException>(() => KeyBindings.Parse(json));

    [Fact]
    public void Broken_or_missing_resource_falls_back_to_the_built_in_keys()
    {
        var fallback = new KeyBindings();
        fallback.AddButton("Jump", KeyCode.Space);
        Assert.Same(fallback, KeyBindings.Load("Config/NoSuchKeyMapHere", () => fallback));

        var dir = Path.Combine(DataDir, "res");
        Directory.CreateDirectory(Path.Combine(dir, "Config"));
        File.WriteAllText(Path.Combine(dir, "Config", "BrokenKeys.json"), "{ oops");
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
