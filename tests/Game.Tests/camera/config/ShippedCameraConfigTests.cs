/*
 * Guards the camera tuning in resources/Config from two sides. One test has
 * ShippedCameraConfigs.Write produce the JSON afresh and compares it, text for text, with the
 * copies beside the test binaries; the other loads those copies through the configurations and
 * spot-checks tuned values. Both walk ShippedCameraConfigs.All, so a type added to that list is
 * covered by both loops at once.
 */
using Engine;
using Game.Character;

namespace Game.Tests.Camera.Config;

public sealed class ShippedCameraConfigTests : CameraTest
{
    /// <summary>
    /// Climbs from the test binaries until a folder holds the solution file. Passing the drive root
    /// leaves dir null, which ends the loop and turns into the exception below.
    /// </summary>
    private static string RepositoryConfigDir()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "SkywardCity.slnx")))
            dir = dir.Parent;
        return Path.Combine(dir?.FullName ?? throw new DirectoryNotFoundException("repository root"), "resources", "Config");
    }

    [Fact]
    public void Shipped_files_are_what_the_generator_writes_even_under_a_comma_culture()
    {
        string generated = Path.Combine(dataDir, "generated");
        using (new CultureScope())
            ShippedCameraConfigs.Write(generated);

        // Updates the sources in the repository, while the comparison below reads the copy beside
        // the binaries, so this run still judges the old copy.
        if (Environment.GetEnvironmentVariable("SKYWARD_WRITE_CAMERA_CONFIGS") == "1")
            foreach (var file in Directory.GetFiles(generated))
                File.Copy(file, Path.Combine(RepositoryConfigDir(), Path.GetFileName(file)), overwrite: true);

        foreach (var (type, _) in ShippedCameraConfigs.All)
        {
            string shipped = Path.Combine(AppContext.BaseDirectory, "resources", "Config", type.Name + ".json");
            Assert.True(File.Exists(shipped), $"{type.Name}.json is not shipped");
            Assert.Equal(File.ReadAllText(Path.Combine(generated, type.Name + ".json")), File.ReadAllText(shipped));
        }
    }

    [Fact]
    public void Shipped_files_load_without_a_log_line_and_override_the_built_ins()
    {
        UseShippedResources();
        foreach (var (type, _) in ShippedCameraConfigs.All)
        {
            var config = Make(type);
            Assert.Equal("Default", config.GetCurrentMode());
            Assert.NotNull(config.ResourceAsset);
        }
        Assert.Empty(Problems);

        var onFoot = Make<ThirdPersonConfig>();
        Assert.Equal(4.5f, onFoot.GetFloat("Distance"));
        Assert.Equal(1.6f, onFoot.GetVector3("TargetOffset").Y, 5);
        Assert.Equal(0.6f, onFoot.GetVector3("Aim", "TargetOffset").X, 5);
        Assert.Equal(40f, onFoot.GetFloat("Aim", "FOV"));
        Assert.Equal(0.25f, onFoot.Transitions["Aim"]);

        // The big camera reads its own text: same built-ins, a different tuning.
        var big = Make<ThirdPersonConfigBIG>();
        // TuneBig multiplies the on-foot distance by 1.6: 4.5 becomes 7.2.
        Assert.True(big.GetFloat("Distance") > onFoot.GetFloat("Distance"));

        var collision = Make<CollisionConfig>();
        Assert.Equal("Spherical", collision.GetSelection("CollisionAlgorithm"));
        Assert.Equal("Player", collision.GetString("IgnoreCollisionTag"));

        // A configuration without a shipped text keeps its built-in sets, silently.
        var orbit = Make<OrbitConfig>();
        Assert.Null(orbit.ResourceAsset);
        Assert.Equal(60f, orbit.GetFloat("FOV"));
        Assert.Empty(Problems);
    }
}
