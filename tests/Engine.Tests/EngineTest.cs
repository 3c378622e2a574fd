/*
 * Log messages collect in Logs through a static event, so Dispose must unhook the handler, and a
 * derived class that overrides Dispose has to call the base version.
 */
namespace Engine.Tests;

/// <summary>A fresh runtime in a fresh data folder for every test.</summary>
[Collection("Engine")]
public abstract class EngineTest : IDisposable
{
    protected readonly HeadlessHost Host;
    protected readonly string DataDir;
    protected readonly List<(LogLevel Level, string Text)> Logs = new();

    protected EngineTest()
    {
        DataDir = Path.Combine(Path.GetTempPath(), "sc-engine-test-" + Guid.NewGuid().ToString("N"));
        Debug.ConsoleEnabled = false;
        Host = HeadlessHost.Create(DataDir);
        Debug.MessageLogged += OnLog;
    }

    private void OnLog(LogLevel level, string text) => Logs.Add((level, text));

    public virtual void Dispose()
    {
        Debug.MessageLogged -= OnLog;
        Host.Dispose();
        // Cleanup is best effort: an IOException, say from a file still open, does not fail the
        // test.
        try { Directory.Delete(DataDir, true); } catch (IOException) { }
        GC.SuppressFinalize(this);
    }
}
