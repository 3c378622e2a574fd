namespace Engine.Tests.Hosting;

/// <summary>What a headless host leaves behind when its run is over.</summary>
public sealed class HostDisposalTests : EngineTest
{
    private sealed class Marker : Behaviour { }

    /// <summary>Runs a few frames with an object in the scene and a line in the log file.</summary>
    private static string RunSome(HeadlessHost host)
    {
        new SceneObject("Marker").AddComponent<Marker>();
        host.RunFrames(3);
        Debug.Log("before the end");
        string logFile = Path.Combine(Application.PersistentDataPath, "game.log");
        Assert.Contains("before the end", File.ReadAllText(logFile));
        Assert.Equal(3, Time.FrameCount);
        return logFile;
    }

    private static void AssertFreshRuntime()
    {
        Assert.Equal(0, Time.FrameCount);
        Assert.Empty(EngineObject.FindObjectsOfType<Marker>(includeInactive: true));
    }

    [Fact]
    public void A_host_that_made_its_data_folder_removes_it_and_leaves_a_fresh_runtime()
    {
        var host = HeadlessHost.Create();
        string folder = Application.PersistentDataPath;
        Assert.StartsWith(Path.GetFullPath(Path.GetTempPath()), folder);
        RunSome(host);

        host.Dispose();

        Assert.False(Directory.Exists(folder));
        AssertFreshRuntime();
        host.Dispose();   // a second dispose, as a using block after an explicit one does, is harmless
    }

    [Fact]
    public void A_host_on_the_callers_folder_keeps_the_folder_and_stops_writing_its_log()
    {
        string folder = Path.Combine(DataDir, "kept");
        var host = HeadlessHost.Create(folder);
        File.WriteAllText(Path.Combine(folder, "note.txt"), "mine");
        string logFile = RunSome(host);

        host.Dispose();

        Assert.Equal("mine", File.ReadAllText(Path.Combine(folder, "note.txt")));
        AssertFreshRuntime();
        long length = new FileInfo(logFile).Length;
        Debug.Log("after the end");
        Assert.Equal(length, new FileInfo(logFile).Length);
    }
}
