/*
 * Exercises preferences, save files, resources, the log file, link opening and screenshots through
 * the engine's static classes, checking both the values they return and the files they leave in
 * DataDir. A typical test changes something, saves it, calls Restart and reads it back, so that
 * the answer has to come from the disk. Damaged or half-written files are planted directly with
 * File.WriteAllText. The delegates set on Application are static, so the tests that set them clear
 * them again in a finally block.
 */
namespace Engine.Tests.Storage;

public sealed class StorageTests : EngineTest
{
    private string PrefsFile => Path.Combine(DataDir, Prefs.FileName);

    /// <summary>
    /// Closes the log before the engine state is reset, and sets the data path after the reset, so
    /// the next use of Prefs starts from the files in DataDir.
    /// </summary>
    private void Restart()
    {
        // A new run of the game over the same data folder.
        Debug.CloseFile();
        EngineRuntime.Reset();
        Application.SetDataPath(DataDir);
    }

    [Fact]
    public void Preferences_survive_a_restart_and_keep_numbers_in_the_invariant_culture()
    {
        var culture = Thread.CurrentThread.CurrentCulture;
        try
        {
            // German writes a decimal comma, so a number formatted with the current culture would
            // be saved as 0,75 and the search for 0.75 would fail. The finally block restores the
            // thread's culture for whatever runs on it next.
            Thread.CurrentThread.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
            Prefs.SetString("name", "Hero");
            Prefs.SetFloat("volume", 0.75f);
            Prefs.SetInt("level", 12);
            Prefs.Save();
            Assert.Contains("0.75", File.ReadAllText(PrefsFile));
            Restart();
            Assert.Equal("Hero", Prefs.GetString("name"));
            Assert.Equal(0.75f, Prefs.GetFloat("volume"));
            Assert.Equal(12, Prefs.GetInt("level"));
            Assert.Equal("fallback", Prefs.GetString("missing", "fallback"));
        }
        finally { Thread.CurrentThread.CurrentCulture = culture; }
    }

    [Fact]
    public void The_store_counts_its_writes_and_a_save_with_nothing_changed_writes_nothing()
    {
        // Counts are taken relative to this start. Two changes and the first Save make one write,
        // the second Save adds none, and the later change of a makes the second write.
        int before = Prefs.Writes;
        Prefs.SetString("a", "1");
        Prefs.SetString("b", "2");
        Prefs.Save();
        Prefs.Save();
        Assert.Equal(before + 1, Prefs.Writes);
        Prefs.SetString("a", "3");
        Prefs.Save();
        Assert.Equal(before + 2, Prefs.Writes);
        // The same instance of the writer's options serves every save; the text stays sorted and indented.
        Assert.Equal("{\n  \"a\": \"3\",\n  \"b\": \"2\"\n}", File.ReadAllText(PrefsFile).ReplaceLineEndings("\n"));
    }

    [Fact]
    public void Delete_one_and_delete_all()
    {
        Prefs.SetString("a", "1");
        Prefs.SetString("b", "2");
        Prefs.DeleteKey("a");
        Assert.False(Prefs.HasKey("a"));
        Assert.True(Prefs.HasKey("b"));
        Prefs.DeleteAll();
        Prefs.Save();
        Restart();
        Assert.Empty(Prefs.Keys);
    }

    [Theory]
    [InlineData("{\"a\": \"1\", \"b\"")]
    [InlineData("")]
    [InlineData("[1, 2, 3]")]
    [InlineData("\u0000\u0001garbage")]
    public void An_unreadable_preference_file_is_moved_aside_and_the_game_starts_with_defaults(string damaged)
    {
        Directory.CreateDirectory(DataDir);
        File.WriteAllText(PrefsFile, damaged);
        Restart();
        // The first damaged text holds a complete pair for a before it breaks off, so this also
        // shows that nothing is salvaged from a broken file.
        Assert.False(Prefs.HasKey("a"));
        Assert.True(File.Exists(PrefsFile + ".bad"));
        Assert.Equal(damaged, File.ReadAllText(PrefsFile + ".bad"));
        Assert.Contains(Logs, l => l.Level == LogLevel.Error && l.Text.Contains("prefs.json"));
        // After the damaged file has gone to .bad, the normal path must work again: a new value is
        // saved there and survives another restart.
        Prefs.SetString("a", "fresh");
        Prefs.Save();
        Restart();
        Assert.Equal("fresh", Prefs.GetString("a"));
    }

    [Fact]
    public void A_crash_between_writing_the_temporary_file_and_the_rename_keeps_the_old_store()
    {
        Prefs.SetString("coins", "100");
        Prefs.Save();
        // The temporary file of an interrupted write is left half written beside the store.
        File.WriteAllText(PrefsFile + ".tmp", "{\"coins\": \"2");
        // The leftover holds a different start of a number, 2 against 100, so reading it in place
        // of the store would show in the next line.
        Restart();
        Assert.Equal("100", Prefs.GetString("coins"));
    }

    [Fact]
    public void Changed_preferences_reach_the_disk_at_the_end_of_a_frame_without_an_explicit_save()
    {
        Prefs.SetString("quest", "done");
        // Nothing calls Save here; running one frame has to write the change.
        Host.Frame();
        Assert.Contains("done", File.ReadAllText(PrefsFile));
    }

    private sealed record SaveRecord(int Level, List<string> Items)
    {
        public SaveRecord() : this(0, new List<string>()) { }
    }

    [Fact]
    public void Save_files_hold_an_object_under_a_key_and_a_key_cannot_leave_the_folder()
    {
        SaveFiles.Save("dataKey", new SaveRecord(3, new List<string> { "rope" }));
        Assert.True(SaveFiles.Exists("dataKey"));
        // The fields are compared one by one because record equality would compare the two Items
        // lists by reference and fail.
        var back = SaveFiles.Load<SaveRecord>("dataKey")!;
        Assert.Equal(3, back.Level);
        Assert.Equal(new[] { "rope" }, back.Items);

        var hostile = SaveFiles.PathOf("../../etc/passwd");
        Assert.StartsWith(Path.Combine(DataDir, "saves"), hostile);
        Assert.DoesNotContain("..", Path.GetFileName(hostile));

        // Written straight to the path to bypass the serializer; the Save above has already
        // created the folder.
        File.WriteAllText(SaveFiles.PathOf("broken"), "{ not json");
        Assert.Null(SaveFiles.Load<SaveRecord>("broken"));
        Assert.True(File.Exists(SaveFiles.PathOf("broken") + ".bad"));
    }

    [Fact]
    public void Missing_resources_are_errors_naming_the_path()
    {
        Assert.Null(Resources.LoadText("Config/NoSuchThing"));
        Assert.Contains(Logs, l => l.Level == LogLevel.Error && l.Text.Contains("Config/NoSuchThing"));
        // A path that climbs out of the resources gives null as well, while the last line proves
        // that an existing resource does load.
        Assert.Null(Resources.LoadText("../secrets"));
        Assert.NotNull(Resources.LoadText("fonts/DejaVu-LICENSE.txt"));
    }

    [Fact]
    public void The_log_goes_to_game_log_in_the_data_folder()
    {
        Debug.LogWarning("a warning for the file");
        Debug.CloseFile();
        var text = File.ReadAllText(Path.Combine(DataDir, "game.log"));
        Assert.Contains("[WARN] a warning for the file", text);
    }

    [Fact]
    public void Only_http_and_https_links_go_to_the_opener()
    {
        var opened = new List<string>();
        Application.UrlOpener = opened.Add;
        try
        {
            // One link out of four reaches the opener, yet OpenedUrls ends at 4 because refused
            // links are recorded too.
            Assert.True(Application.OpenURL("https://example.org/page?q=1"));
            Assert.False(Application.OpenURL("file:///etc/passwd"));
            Assert.False(Application.OpenURL("javascript:alert(1)"));
            Assert.False(Application.OpenURL("not a link"));
            Assert.Equal(new[] { "https://example.org/page?q=1" }, opened);
            Assert.Equal(4, Application.OpenedUrls.Count);
        }
        finally { Application.UrlOpener = null; }
    }

    [Theory]
    [InlineData(-1, 1, 640, 360)]
    [InlineData(0, 1, 640, 360)]
    [InlineData(1, 1, 640, 360)]
    [InlineData(2, 2, 1280, 720)]
    [InlineData(4, 4, 2560, 1440)]
    public void A_screenshot_is_asked_of_the_host_at_its_super_size(int superSize, int factor, int width, int height)
    {
        var asked = new List<(string Path, int SuperSize)>();
        // The expected sizes are this size times the factor: 4 gives 2560 by 1440, while -1 and 0
        // are raised to 1 and keep 640 by 360.
        Screen.SetSize(640, 360);
        Application.ScreenshotWriter = (path, size) => asked.Add((path, size));
        try
        {
            Application.CaptureScreenshot("/shots/a.png", superSize);
            Assert.Equal(new[] { ("/shots/a.png", factor) }, asked);
            Assert.Equal((width, height), Application.ScreenshotSize(superSize));
        }
        finally { Application.ScreenshotWriter = null; }
    }
}
