using Engine;

namespace Game.Tests;

/// <summary>Base of engine-using tests: a fresh runtime, a headless host and a temporary data folder per test.</summary>
public abstract class EngineTest : IDisposable
{
    protected readonly string dataDir = Directory.CreateTempSubdirectory("skyward-test-").FullName;
    protected readonly HeadlessHost host;

    protected EngineTest()
    {
        EngineRuntime.Reset();
        host = HeadlessHost.Create(dataDir);
    }

    protected void Frames(int n)
    {
        for (int i = 0; i < n; i++)
            host.Frame();
    }

    public virtual void Dispose()
    {
        EngineRuntime.Reset();
        try { Directory.Delete(dataDir, recursive: true); }
        catch (IOException) { }
    }
}
