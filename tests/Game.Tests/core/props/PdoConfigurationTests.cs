/*
 * Feeds PdoConfiguration.Parse and PDOManager.SharedConfiguration with good and damaged JSON
 * texts. The bad cases run twice, once straight through the parser and once from a file that
 * WithResource puts under a temporary resource root, so both the returned problems and the logged
 * errors are checked. A bad value falls back alone to its shipped default, while a text that
 * cannot be used as a whole falls back completely.
 */
using Engine;
using Game.GlobalComponent;

namespace Game.Tests.Core.Props;

/// <summary>The props' tuning file: a designer's mistake in it is reported by name and never stops the city.</summary>
public class PdoConfigurationTests : EngineTest
{
    /// <summary>
    /// The numbers differ from the defaults 190, 9000 and 75, so a result shows whether it came
    /// from the file or from the fallback. The cases below edit this text with Replace, so each
    /// number must occur only once in it.
    /// </summary>
    private const string Good = """{ "BodyMass": 150, "StayImpulse": 5000, "MaxVelocity": 40, "isAnimated": true, "IsDebug": false }""";

    // Each text, the value the game must end with (mass, impulse, cap) and the problem that names the bad value.
    public static TheoryData<string, int, float, float, string> BadFiles => new()
    {
        { "", 190, 9000f, 75f, "the text is not valid JSON" },
        { "   // only a comment", 190, 9000f, 75f, "the text is not valid JSON" },
        { "[190, 9000, 75]", 190, 9000f, 75f, "the text is not a JSON object" },
        { "null", 190, 9000f, 75f, "the text is not a JSON object" },
        { Good.Replace("150", "1.5"), 190, 5000f, 40f, "value 'BodyMass' = 1.5 is not a whole number" },
        { Good.Replace("150", "\"heavy\""), 190, 5000f, 40f, "value 'BodyMass' is not a number" },
        { Good.Replace("150", "-5"), 190, 5000f, 40f, "value 'BodyMass' = -5 is outside 1 .. 100000" },
        { Good.Replace("40", "-1"), 150, 5000f, 75f, "value 'MaxVelocity' = -1 is outside 1 .. 1000" },
        { Good.Replace("5000", "1e400"), 150, 9000f, 40f, "value 'StayImpulse' = 1e400 is not a finite number" },
        { Good.Replace("5000", "1e39"), 150, 9000f, 40f, "value 'StayImpulse' = 1e39 is outside 0 .. 10000000" },
        { Good.Replace("\"MaxVelocity\": 40,", ""), 150, 5000f, 75f, "missing value 'MaxVelocity'" },
        { Good.Replace("true", "1"), 150, 5000f, 40f, "value 'isAnimated' is not true or false" },
        { Good.Replace("\"IsDebug\"", "\"\\ud800\": 1, \"IsDebug\""), 190, 9000f, 75f, "a name at the top is not valid Unicode text" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void ABadValueIsReportedByNameAndTheShippedOneIsKept(string json, int mass, float impulse, float cap, string problem)
    {
        var parsed = PdoConfiguration.Parse(json, out var problems);
        Assert.Contains(problems, p => p.Contains(problem, StringComparison.Ordinal));
        Assert.Equal((mass, impulse, cap), (parsed.BodyMass, parsed.StayImpulse, parsed.MaxVelocity));

        using var log = new LogCapture();
        var shared = WithResource(json, PDOManager.SharedConfiguration);
        // The squared cap must follow the value in force: 40 gives 1600, while a rejected cap
        // gives 75 * 75 = 5625.
        Assert.Equal((mass, impulse, cap, cap * cap), (shared.BodyMass, shared.StayImpulse, shared.MaxVelocity, shared.MaxSqrVelocity));
        Assert.Contains(log.Lines, m => m.Level == LogLevel.Error && m.Text.Contains(PDOManager.ConfigurationPath) && m.Text.Contains(problem));
        // WithResource has put the old root back by now, so getting the same object proves that
        // the configuration is kept and not read again.
        Assert.Same(shared, PDOManager.SharedConfiguration());
    }

    [Fact]
    public void AGoodFileIsTakenWhole()
    {
        using var log = new LogCapture();
        var shared = WithResource(Good, PDOManager.SharedConfiguration);
        Assert.Equal((150, 5000f, 40f, 1600f, true), (shared.BodyMass, shared.StayImpulse, shared.MaxVelocity, shared.MaxSqrVelocity, shared.isAnimated));
        // The comparison relies on log levels being ordered by severity, so errors are covered
        // too.
        Assert.DoesNotContain(log.Lines, m => m.Level >= LogLevel.Warning);
    }

    [Fact]
    public void TheShippedFileHoldsTheValuesOfANewAsset()
    {
        // Reads the real file, not one made by the test: the defaults in the class and the shipped
        // numbers must be changed together.
        var parsed = PdoConfiguration.Parse(Resources.LoadText(PDOManager.ConfigurationPath)!, out var problems);
        Assert.Empty(problems);
        var fresh = new PdoConfiguration();
        Assert.Equal((fresh.BodyMass, fresh.StayImpulse, fresh.MaxVelocity), (parsed.BodyMass, parsed.StayImpulse, parsed.MaxVelocity));
    }

    /// <summary>
    /// Runs read while Resources.Root points to a folder holding json as the configuration file.
    /// The root is static, so it is restored even if read throws, and anything loaded lazily after
    /// the return would come from the old root.
    /// </summary>
    private T WithResource<T>(string json, Func<T> read)
    {
        string root = Path.Combine(dataDir, "resources");
        // WriteAllText does not create folders, so the one named in the configuration path has to
        // exist first.
        Directory.CreateDirectory(Path.Combine(root, "City"));
        File.WriteAllText(Path.Combine(root, PDOManager.ConfigurationPath + ".json"), json);
        var oldRoot = Resources.Root;
        Resources.Root = root;
        try
        {
            return read();
        }
        finally
        {
            Resources.Root = oldRoot;
        }
    }
}
