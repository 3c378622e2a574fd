using Engine;

namespace Game.Tests;

/// <summary>
/// Base of every test that uses the engine: a fresh runtime on a headless host with a temporary data
/// folder of its own, the lines that runtime logged, and a place in the collection that runs such tests
/// one at a time. Disposing it leaves a fresh runtime and removes the folder.
/// </summary>
[Collection(EngineCollection.Name)]
public abstract class EngineTest : IDisposable
{
    protected readonly string dataDir = Directory.CreateTempSubdirectory("skyward-test-").FullName;
    protected readonly HeadlessHost host;

    /// <summary>What the runtime's own thread logged during the test.</summary>
    protected readonly List<(LogLevel Level, string Text)> log = new();

    protected EngineTest()
    {
        host = HeadlessHost.Create(dataDir);
        Debug.MessageLogged += OnLogged;
    }

    // Tests outside the engine collection may run at the same time and log too; only this runtime's lines count.
    private void OnLogged(LogLevel level, string text)
    {
        if (!EngineRuntime.IsMainThread)
            return;
        lock (log) log.Add((level, text));
    }

    /// <summary>The warnings and errors logged during the test.</summary>
    protected IEnumerable<string> Problems => log.Where(l => l.Level >= LogLevel.Warning).Select(l => l.Text);

    protected void Frames(int n)
    {
        for (int i = 0; i < n; i++)
            host.Frame();
    }

    /// <summary>A key pressed for one frame and let go for the next, as a player's tap reaches the game.</summary>
    protected void Tap(KeyCode key)
    {
        Input.Device.SetKey(key, true);
        Frames(1);
        Input.Device.SetKey(key, false);
        Frames(1);
    }

    public virtual void Dispose()
    {
        Debug.MessageLogged -= OnLogged;
        host.Dispose();
        try { Directory.Delete(dataDir, recursive: true); }
        catch (IOException) { }
        GC.SuppressFinalize(this);
    }
}
