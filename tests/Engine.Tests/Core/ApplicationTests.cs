/*
 * Checks that the product name and data folder name survive an engine reset, feed the default data
 * path, and reject bad values. Both names are static, so the test that changes them puts them
 * back, and the refusal tests check that a rejected value leaves the old one in place.
 */
namespace Engine.Tests.Core;

/// <summary>The names the app gives the engine: the product's and its data folder's.</summary>
public sealed class ApplicationTests : EngineTest
{
    [Fact]
    public void The_app_names_the_product_and_the_data_folder_and_a_reset_keeps_them()
    {
        string name = Application.ProductName, folder = Application.DataFolderName;
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var home = Path.Combine(DataDir, "data-home");
        try
        {
            Application.ProductName = "Harbour Lights";
            Application.DataFolderName = "harbour-lights";
            // Pins the base folder, so the expected path does not depend on the machine's own
            // setting.
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", home);
            EngineRuntime.Reset();

            Assert.Equal("Harbour Lights", Application.ProductName);
            Assert.Equal(Path.Combine(home, "harbour-lights"), Application.DefaultDataPath());
        }
        finally
        {
            // Writing back null removes the variable if it was unset before.
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", xdg);
            Application.ProductName = name;
            Application.DataFolderName = folder;
        }
    }

    [Theory]
    [InlineData("")]
    [InlineData("  ")]
    [InlineData(".")]
    [InlineData("..")]
    [InlineData("saves/../..")]
    [InlineData("a\\b")]
    [InlineData(" padded")]
    public void A_data_folder_name_that_is_not_one_plain_name_is_refused(string bad)
    {
        // Read first, to show that the setter throws before it stores anything.
        string before = Application.DataFolderName;
        Assert.Throws<ArgumentException>(() => Application.DataFolderName = bad);
        Assert.Equal(before, Application.DataFolderName);
    }

    [Fact]
    public void A_blank_product_name_is_refused()
    {
        string before = Application.ProductName;
        Assert.Throws<ArgumentException>(() => Application.ProductName = " ");
        Assert.Equal(before, Application.ProductName);
    }
}
