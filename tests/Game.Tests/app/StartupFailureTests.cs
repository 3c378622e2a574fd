/*
 * Runs the real Program.Main in this process against data folders, logs, preferences and saves
 * that cannot be used, and checks the exit code and the text on the error stream. Each test spoils
 * something under its own scratch folder, or names a bad path, and then starts the game headless
 * through Run. Exit code 2 is expected for a folder or log that is refused, 1 for a preference or
 * save file that cannot be read. The display check is tested apart, without starting the game.
 */
using App;
using Engine;

namespace Game.Tests.App;

/// <summary>Start-ups that cannot go on end with a message and an exit code, never a crash.</summary>
public sealed class StartupFailureTests : EngineTest
{
    private readonly string scratch = Directory.CreateTempSubdirectory("skyward-app-").FullName;

    public override void Dispose()
    {
        base.Dispose();
        // A folder that cannot be deleted is left behind rather than failing a test that has
        // already passed.
        try { Directory.Delete(scratch, recursive: true); }
        catch (IOException) { }
    }

    private static (int Code, string Error) Run(params string[] args)
    {
        var err = new StringWriter();
        var old = Console.Error;
        // Console.Error belongs to the whole process, so the finally block puts the old writer
        // back even when Main throws.
        Console.SetError(err);
        try { return (Program.Main(args), err.ToString()); }
        finally { Console.SetError(old); }
    }

    public static TheoryData<string> BadDataFolders()
    {
        // The rows are static while the scratch folder belongs to one test instance, so A_FILE and
        // SCRATCH are placeholders that the test replaces with real paths. A name of 300
        // characters is longer than common file systems allow.
        var data = new TheoryData<string> { "/dev/null", "A_FILE", "A_FILE/under", "SCRATCH/" + new string('d', 300) };
        if (OperatingSystem.IsLinux())
        {
            data.Add("/proc/self/skyward");   // cannot be made
            data.Add("/proc/self");           // is there, but nothing can be written in it, not even by root
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(BadDataFolders))]
    public void A_data_folder_that_cannot_be_made_is_a_bad_switch(string folder)
    {
        var file = Path.Combine(scratch, "a file");
        File.WriteAllText(file, "not a folder");
        folder = folder.Replace("A_FILE", file).Replace("SCRATCH", scratch);

        var (code, error) = Run("--headless", "--frames", "1", "--data-dir", folder);

        Assert.Equal(2, code);
        Assert.Contains($"The data folder \"{folder}\" cannot be used", error);
        Assert.Contains("--data-dir", error);
    }

    [Fact]
    public async Task A_named_pipe_in_place_of_the_log_is_refused_rather_than_waited_on()
    {
        if (!OperatingSystem.IsLinux()) return;
        var log = Path.Combine(scratch, "game.log");
        // Opening a pipe normally blocks until the other end is opened too, and nothing here ever
        // opens it.
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", log)) mkfifo.WaitForExit();
        Assert.True(File.Exists(log));

        // The run goes on another thread so that a blocked start-up fails the test after 20
        // seconds instead of hanging it.
        var run = Task.Run(() => Run("--headless", "--frames", "1", "--data-dir", scratch));
        Assert.True(await Task.WhenAny(run, Task.Delay(TimeSpan.FromSeconds(20))) == run, "start-up waited on the pipe");

        var (code, error) = await run;
        Assert.Equal(2, code);
        Assert.Contains($"{log} is a named pipe", error);
    }

    [Fact]
    public void An_unreadable_preference_file_stops_start_up_with_its_name_and_exit_one()
    {
        var prefs = Path.Combine(scratch, Prefs.FileName);
        // A folder standing where the file should be makes reading fail whatever rights the user
        // has, root included.
        Directory.CreateDirectory(prefs);

        var (code, error) = Run("--headless", "--frames", "30", "--data-dir", scratch);

        Assert.Equal(1, code);
        Assert.Contains(prefs, error);
        Assert.Contains("left as it is", error);
        Assert.True(Directory.Exists(prefs));
        // The unreadable item must not be moved aside under a .bad name either.
        Assert.False(Directory.Exists(prefs + ".bad") || File.Exists(prefs + ".bad"));
    }

    [Fact]
    public void An_unreadable_save_file_stops_the_game_after_its_first_frame_with_exit_one()
    {
        var save = Path.Combine(scratch, "saves", "dataKey.json");
        Directory.CreateDirectory(save);

        var (code, error) = Run("--headless", "--frames", "600", "--data-dir", scratch);

        Assert.Equal(1, code);
        Assert.Contains(save, error);
        Assert.True(Directory.Exists(save));
        // The new game this run started with never reaches the disk without its save file.
        var prefs = Path.Combine(scratch, Prefs.FileName);
        // A preference file that was never written passes as well.
        Assert.DoesNotContain("dataKey", File.Exists(prefs) ? File.ReadAllText(prefs) : "");
    }

    public static TheoryData<bool, string?, string?, bool> Displays => new()
    {
        { true, null, null, true },
        { true, "", "", true },
        { true, ":0", null, false },
        { true, null, "wayland-0", false },
        { false, null, null, false },       // a platform whose window needs no display server named
    };

    [Theory]
    [MemberData(nameof(Displays))]
    public void A_window_is_not_asked_for_without_a_display(bool usesDisplayServer, string? display, string? wayland, bool missing)
    {
        var env = new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland };
        // The lookup is passed in, so the cases neither read nor change the real environment.
        // Either variable alone is enough for a display.
        var reason = DisplayCheck.Missing(usesDisplayServer, name => env.GetValueOrDefault(name));
        Assert.Equal(missing, reason is not null);
        if (missing) Assert.Contains("--headless", reason);
    }
}
