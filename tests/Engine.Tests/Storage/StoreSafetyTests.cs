namespace Engine.Tests.Storage;

/// <summary>What the stores do when the disk lets them down: unreadable files, kills in the middle of a save, leftovers.</summary>
public sealed class StoreSafetyTests : EngineTest
{
    private string PrefsFile => Path.Combine(DataDir, Prefs.FileName);

    private void Restart()
    {
        Debug.CloseFile();
        EngineRuntime.Reset();
        Application.SetDataPath(DataDir);
    }

    public override void Dispose()
    {
        AtomicFile.AfterStep = null;
        AtomicFile.Release();
        base.Dispose();
    }

    public static TheoryData<string> Kinds => SpecialFiles.Kinds();

    [Theory]
    [MemberData(nameof(Kinds))]
    public void An_unreadable_preference_file_is_left_untouched_and_stops_the_run_instead_of_being_replaced(string kind)
    {
        SpecialFiles.Stage(PrefsFile, kind);
        Restart();

        SpecialFiles.Within(Prefs.Load);

        Assert.NotNull(AtomicFile.Unreadable);
        Assert.Contains(PrefsFile, AtomicFile.Unreadable);
        Assert.True(Application.QuitRequested);
        Assert.Contains(Logs, l => l.Level == LogLevel.Error && l.Text.Contains(PrefsFile) && l.Text.Contains("left as it is"));
        // The defaults of this run must never reach the disk over the real progress, alone or in a joint save.
        Prefs.SetString("coins", "0");
        Prefs.Save();
        Assert.Throws<IOException>(() => SaveFiles.SaveWithPrefs("slot", new Slot(1)));
        Assert.True(SpecialFiles.Untouched(PrefsFile, kind));
        Assert.False(DataFile.Exists(PrefsFile + ".bad"));
        Assert.False(DataFile.Exists(SaveFiles.PathOf("slot")));
        // A joint save refused for its partner holds the save file too, so the pair never gets out of step...
        Assert.Throws<IOException>(() => SaveFiles.Save("slot", new Slot(1)));
        // ...while a file that has nothing to do with it is still written.
        SaveFiles.Save("other", new Slot(1));
        Assert.Equal(1, SaveFiles.Load<Slot>("other")!.Level);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void An_unreadable_save_file_is_left_untouched_and_stops_the_run(string kind)
    {
        var path = SaveFiles.PathOf("slot");
        SpecialFiles.Stage(path, kind);

        Assert.Null(SpecialFiles.Within(() => SaveFiles.Load<Slot>("slot")));

        Assert.Contains(path, AtomicFile.Unreadable);
        Assert.True(SpecialFiles.Untouched(path, kind));
        Assert.False(DataFile.Exists(path + ".bad"));
        Assert.Throws<IOException>(() => SaveFiles.Save("slot", new Slot(0)));
        Assert.True(SpecialFiles.Untouched(path, kind));

        // The next start over a mended folder saves again.
        if (Directory.Exists(path)) Directory.Delete(path, true); else File.Delete(path);
        Restart();
        SaveFiles.Save("slot", new Slot(2));
        Assert.Equal(2, SaveFiles.Load<Slot>("slot")!.Level);
    }

    private sealed record Slot(int Level);

    public static TheoryData<string, bool> KillPoints => new()
    {
        { "temporaries", false },              // before anything was replaced: the old pair
        { "replaced save-commit.json", true }, // journal down, no file replaced yet: finished at start
        { "replaced prefs.json", true },       // one file replaced, the other not: finished at start
        { "replaced slot.json", true },        // both replaced, the journal not yet removed
    };

    [Theory]
    [MemberData(nameof(KillPoints))]
    public void A_kill_anywhere_in_a_joint_save_leaves_both_files_old_or_both_new(string killedAfter, bool newPair)
    {
        Prefs.SetString("coins", "1");
        SaveFiles.SaveWithPrefs("slot", new Slot(1));

        Prefs.SetString("coins", "2");
        AtomicFile.AfterStep = step => { if (step == killedAfter) throw new OperationCanceledException("killed"); };
        Assert.Throws<OperationCanceledException>(() => SaveFiles.SaveWithPrefs("slot", new Slot(2)));
        AtomicFile.AfterStep = null;

        Restart();

        var expected = newPair ? 2 : 1;
        Assert.Equal(expected.ToString(), Prefs.GetString("coins"));
        Assert.Equal(expected, SaveFiles.Load<Slot>("slot")!.Level);
        Assert.False(File.Exists(Path.Combine(DataDir, SaveFiles.JournalName)));
        Assert.Empty(Directory.GetFiles(DataDir, "*.tmp", SearchOption.AllDirectories));
    }

    [Fact]
    public void A_joint_save_writes_the_preference_store_and_the_save_file()
    {
        Prefs.SetString("coins", "5");
        SaveFiles.SaveWithPrefs("slot", new Slot(5));
        Assert.Contains("\"coins\": \"5\"", File.ReadAllText(PrefsFile));
        Assert.Equal(5, SaveFiles.Load<Slot>("slot")!.Level);
        Assert.False(File.Exists(Path.Combine(DataDir, SaveFiles.JournalName)));
    }

    [Theory]
    [InlineData("[\"../OUTSIDE\"]")]
    [InlineData("[\"/ROOTED\"]")]
    [InlineData("{\"not\": \"a list\"}")]
    [InlineData("[\"prefs.js")]
    public void A_journal_that_cannot_be_trusted_is_dropped_and_the_old_files_stand(string journal)
    {
        Prefs.SetString("coins", "1");
        Prefs.Save();
        // A temporary waits beside the file the journal points outside at: it must stay where it is.
        var outside = Path.Combine(Path.GetDirectoryName(DataDir)!, Path.GetFileName(DataDir) + "-outside.json");
        File.WriteAllText(outside + ".tmp", "planted");
        journal = journal.Replace("OUTSIDE", Path.GetFileName(outside)).Replace("/ROOTED", outside);
        File.WriteAllText(Path.Combine(DataDir, SaveFiles.JournalName), journal);
        File.WriteAllText(PrefsFile + ".tmp", "{\"coins\": \"2\"}");

        try
        {
            Restart();
            Assert.False(File.Exists(outside));
            Assert.True(File.Exists(outside + ".tmp"));
        }
        finally { File.Delete(outside + ".tmp"); File.Delete(outside); }

        Assert.Equal("1", Prefs.GetString("coins"));
        Assert.False(File.Exists(Path.Combine(DataDir, SaveFiles.JournalName)));
        Assert.Contains(Logs, l => l.Level == LogLevel.Error && l.Text.Contains(SaveFiles.JournalName));
    }

    [Fact]
    public void Temporaries_left_by_a_killed_run_are_removed_at_start_and_nothing_else()
    {
        Prefs.SetString("coins", "3");
        Prefs.Save();
        SaveFiles.Save("slot", new Slot(3));
        File.WriteAllText(PrefsFile + ".tmp", "{\"coi");
        File.WriteAllText(SaveFiles.PathOf("slot") + ".tmp", "{");
        File.WriteAllText(Path.Combine(DataDir, "notes.txt"), "mine");

        Restart();

        Assert.False(File.Exists(PrefsFile + ".tmp"));
        Assert.False(File.Exists(SaveFiles.PathOf("slot") + ".tmp"));
        Assert.True(File.Exists(Path.Combine(DataDir, "notes.txt")));
        Assert.Equal("3", Prefs.GetString("coins"));
        Assert.Equal(3, SaveFiles.Load<Slot>("slot")!.Level);
    }

    [Fact]
    public void The_folder_of_a_replaced_file_is_synced_where_the_platform_allows_and_a_failure_is_no_error()
    {
        Assert.Equal(Posix.HasFolderSync, AtomicFile.SyncFolder(DataDir));
        Assert.False(AtomicFile.SyncFolder(Path.Combine(DataDir, "no such folder")));
    }

    public static TheoryData<string> LongKeys => new()
    {
        new string('a', 300),                             // long plain name
        new string('/', 60),                              // short key, long once escaped
        string.Concat(Enumerable.Repeat("../", 100)),      // long and hostile
        new string('é', 49) + "x",                          // the cut falls inside an escape
        new string('b', SaveFiles.MaxNameLength + 1),     // one past the longest kept name
    };

    [Theory]
    [MemberData(nameof(LongKeys))]
    public void Every_key_has_a_file_within_the_file_system_limit_inside_the_folder(string key)
    {
        var path = SaveFiles.PathOf(key);
        var name = Path.GetFileName(path);
        Assert.Equal(Path.Combine(DataDir, "saves"), Path.GetDirectoryName(path));
        Assert.True(System.Text.Encoding.UTF8.GetByteCount(name + ".tmp") <= 255, name);
        Assert.DoesNotContain("..", name);

        SaveFiles.Save(key, new Slot(7));
        Assert.Equal(7, SaveFiles.Load<Slot>(key)!.Level);
        Assert.True(SaveFiles.Exists(key));
        // A key that differs only past the cut has a file of its own.
        var sibling = key[..^1] + (key[^1] == 'z' ? 'y' : 'z');
        Assert.NotEqual(path, SaveFiles.PathOf(sibling));
        Assert.Null(SaveFiles.Load<Slot>(sibling));
    }

    [Theory]
    [InlineData("dataKey", "dataKey.json")]
    [InlineData("a/b", "a%002Fb.json")]
    [InlineData(".hidden", "%002Ehidden.json")]
    public void Short_keys_keep_the_names_saved_files_already_have(string key, string file)
    {
        Assert.Equal(file, Path.GetFileName(SaveFiles.PathOf(key)));
        var longest = new string('k', SaveFiles.MaxNameLength);
        Assert.Equal(longest + ".json", Path.GetFileName(SaveFiles.PathOf(longest)));
    }
}
