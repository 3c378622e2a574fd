/*
 * Checks which of three sources ServiceSettings.Load ends up using: the copy in the data folder,
 * the shipped text passed in, or the values built into the class. Each source carries a different
 * banner id, so the id that comes back tells which one won. Most tests call Load with their own
 * path and shipped text. One goes through PlatformServices.Settings instead, to cover the path the
 * running program takes.
 */
using Engine.Services;

namespace Engine.Tests.Services;

public sealed class ServiceSettingsTests : EngineTest
{
    // A shipped default told apart from the built-in settings by its banner id.
    private const string Shipped = """{ "ads": { "bannerID": "00112233445566aa" }, "serverTime": { "endpoint": "" } }""";
    private const string ShippedBanner = "00112233445566aa";

    /// <summary>
    /// Three ways to be damaged: escapes holding half a surrogate pair (in a value, a name, and at
    /// the end of a value), JSON cut short or empty, and well-formed JSON whose root is not an
    /// object.
    /// </summary>
    public static TheoryData<string> DamagedTexts => new()
    {
        """{ "ads": { "bannerID": "\ud800" } }""",
        """{ "ads": { "\udc00": "0123456789abcdef" } }""",
        """{ "ads": { "sdkKey": "key\ud83d" } }""",
        """{ "ads": { "bannerID": "4be0c1d27a9f3e56" """,
        "",
        "[]",
        "null",
        "\"services\"",
    };

    private string SettingsFile => Path.Combine(DataDir, "settings-test", ServiceSettings.FileName);

    [Theory]
    [MemberData(nameof(DamagedTexts))]
    public void A_damaged_copy_in_the_data_folder_is_set_aside_and_a_fresh_shipped_one_is_used(string damaged)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(SettingsFile)!);
        File.WriteAllText(SettingsFile, damaged);

        var settings = ServiceSettings.Load(SettingsFile, Shipped);

        Assert.Equal(ShippedBanner, settings.BannerId);
        // The damaged text must survive unchanged under the .bad name, so hand edits can still be
        // recovered.
        Assert.Equal(damaged, File.ReadAllText(SettingsFile + ".bad"));
        Assert.Equal(Shipped, File.ReadAllText(SettingsFile));
        Assert.Contains(Logs, l => l.Level == LogLevel.Error && l.Text.Contains(ServiceSettings.FileName + ".bad"));
        Assert.Contains(Logs, l => l.Text.Contains("made again from the shipped default"));
        // The next start finds the good copy.
        Assert.Equal(ShippedBanner, ServiceSettings.Load(SettingsFile, Shipped).BannerId);
    }

    [Theory]
    [MemberData(nameof(DamagedTexts))]
    public void A_damaged_shipped_default_is_never_copied_and_the_built_in_settings_are_used(string damaged)
    {
        var settings = ServiceSettings.Load(SettingsFile, damaged);

        Assert.Equal(new ServiceSettings().BannerId, settings.BannerId);
        // No file may be left behind here: a copy on disk is preferred over the shipped text, so
        // it would hide a later good default.
        Assert.False(File.Exists(SettingsFile));
        Assert.Contains(Logs, l => l.Level == LogLevel.Error && l.Text.Contains(ServiceSettings.DefaultResource) && l.Text.Contains("damaged"));
        // Once the build ships a good default again, it is copied.
        Assert.Equal(ShippedBanner, ServiceSettings.Load(SettingsFile, Shipped).BannerId);
        Assert.Equal(Shipped, File.ReadAllText(SettingsFile));
    }

    [Fact]
    public void A_bad_string_in_the_data_folder_never_reaches_the_services()
    {
        File.WriteAllText(ServiceSettings.FilePath, """{ "ads": { "bannerID": "\ud800" } }""");
        // Setting null drops the settings held so far, so the next read loads from FilePath, where
        // the damaged text now lies. Later reads return that same instance.
        PlatformServices.Settings = null!;
        var settings = PlatformServices.Settings;
        Assert.Same(settings, PlatformServices.Settings);
        Assert.Matches("^[0-9a-f]{16}$", settings.BannerId);
        Assert.NotNull(PlatformServices.MediationAds);
        Assert.True(File.Exists(ServiceSettings.FilePath + ".bad"));
    }

    [Fact]
    public void A_good_copy_in_the_data_folder_is_kept_over_the_shipped_one()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(SettingsFile)!);
        // Its id differs from ShippedBanner, so a Load that overwrote or ignored this copy would
        // show.
        const string own = """{ "ads": { "bannerID": "ffeeddccbbaa9988" } }""";
        File.WriteAllText(SettingsFile, own);
        Assert.Equal("ffeeddccbbaa9988", ServiceSettings.Load(SettingsFile, Shipped).BannerId);
        Assert.Equal(own, File.ReadAllText(SettingsFile));
        Assert.False(File.Exists(SettingsFile + ".bad"));
    }
}
