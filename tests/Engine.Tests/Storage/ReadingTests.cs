/*
 * Checks that DataFile reads only regular files of bounded size and reports anything else as an
 * UnreadableFileException, and that Resources turns such a failure into a logged error and a null
 * result. SpecialFiles supplies the kinds of non-regular things and puts one at a given path.
 * Reads of them run inside SpecialFiles.Within, because opening a pipe that has no writer can
 * block.
 */
namespace Engine.Tests.Storage;

public sealed class ReadingTests : EngineTest
{
    public static TheoryData<string> Kinds => SpecialFiles.Kinds();

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Only_regular_files_are_read_anything_else_is_reported_unreadable_at_once(string kind)
    {
        var path = Path.Combine(DataDir, "special", "thing.json");
        SpecialFiles.Stage(path, kind);

        var error = SpecialFiles.Within(() => Assert.Throws<UnreadableFileException>(() => DataFile.ReadAllText(path)));

        Assert.Equal(path, error.Path);
        Assert.False(string.IsNullOrWhiteSpace(error.Reason));
        // Exists answers whether anything is at the path, so it is true even for a folder;
        // IsRegular is the one that tells whether it can be read.
        Assert.True(DataFile.Exists(path));
        Assert.False(DataFile.IsRegular(path));
        Assert.Equal(kind == "pipe", DataFile.IsNamedPipe(path));
        SpecialFiles.Within(() => Assert.Throws<UnreadableFileException>(() => DataFile.ReadAllBytes(path)));
    }

    [Fact]
    public void A_regular_file_reads_like_the_standard_reader_byte_order_marks_included()
    {
        var path = Path.Combine(DataDir, "plain.txt");
        // Writes UTF-16, little-endian with a byte order mark, so the reader must pick the
        // encoding from the mark.
        File.WriteAllText(path, "héllo ✓", new System.Text.UnicodeEncoding(false, true));
        Assert.Equal("héllo ✓", DataFile.ReadAllText(path));
        Assert.True(DataFile.IsRegular(path) && !DataFile.IsNamedPipe(path));
        // A UTF-8 mark, one letter and a byte that is invalid in UTF-8. The standard reader's own
        // result is the expectation, so both must treat the bad byte alike.
        File.WriteAllBytes(path, new byte[] { 0xEF, 0xBB, 0xBF, (byte)'a', 0xFF });
        Assert.Equal(File.ReadAllText(path), DataFile.ReadAllText(path));

        var missing = Path.Combine(DataDir, "missing.txt");
        Assert.False(DataFile.Exists(missing) || DataFile.IsRegular(missing));
        Assert.Throws<UnreadableFileException>(() => DataFile.ReadAllText(missing));
    }

    [Fact]
    public void A_file_larger_than_any_of_ours_is_not_read_whole()
    {
        var path = Path.Combine(DataDir, "huge.bytes");
        // One byte past the limit, the smallest size that must be refused.
        using (var fs = File.Create(path)) fs.SetLength(DataFile.MaxBytes + 1);   // sparse: costs no disk
        var error = Assert.Throws<UnreadableFileException>(() => DataFile.ReadAllBytes(path));
        Assert.Contains("larger than", error.Reason);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void An_unreadable_resource_is_reported_by_path_and_read_as_missing_so_its_caller_falls_back(string kind)
    {
        // Root is shared static state, so it is put back in the finally block even when an
        // assertion fails; otherwise later tests would look in this folder.
        var oldRoot = Resources.Root;
        var root = Path.Combine(DataDir, "resources");
        try
        {
            Resources.Root = root;
            // Files are staged with their extensions, while the loads below name them without:
            // "Config/KeyMap" must lead to KeyMap.json and "Textures/icon" to icon.png.
            SpecialFiles.Stage(Path.Combine(root, "Config", "KeyMap.json"), kind);
            SpecialFiles.Stage(Path.Combine(root, "City", "CityLayout.json"), kind);
            SpecialFiles.Stage(Path.Combine(root, "Textures", "icon.png"), kind);

            Assert.Null(SpecialFiles.Within(() => Resources.TryLoadText("Config/KeyMap")));
            Assert.Null(SpecialFiles.Within(() => Resources.LoadJson<Dictionary<string, string>>("City/CityLayout")));
            Assert.Null(SpecialFiles.Within(() => Resources.LoadTexture("Textures/icon")));
            // The renderer hands a sprite's file to a library that would block on a pipe: it never gets one.
            Assert.Null(SpecialFiles.Within(() => Engine.UI.Sprite.FromTexture("Textures/icon").ResolveFile()));
        }
        finally { Resources.Root = oldRoot; }

        // A folder in place of the file is simply not found (and an optional file's absence is no error);
        // everything else is there and named unreadable, even for an optional file.
        if (kind == "folder")
        {
            Assert.Contains(Logs, l => l.Level == LogLevel.Error && l.Text.Contains("City/CityLayout") && l.Text.Contains("not found"));
            // A folder counts as not found here, so the "unreadable" messages checked below do not
            // apply to it.
            return;
        }
        Assert.Contains(Logs, l => l.Level == LogLevel.Error && l.Text.Contains("Config/KeyMap") && l.Text.Contains("unreadable"));
        Assert.Contains(Logs, l => l.Level == LogLevel.Error && l.Text.Contains("City/CityLayout") && l.Text.Contains("unreadable"));
    }
}
