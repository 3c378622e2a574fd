using Corvel.Framework;
using Engine;

namespace Game.Tests.Core.Save;

/// <summary>Engine tests of the save data: a game clock the test sets, and launches of the game on one data folder.</summary>
public abstract class SaveTest : EngineTest
{
    protected DateTime now = new(2026, 5, 14, 10, 30, 0, DateTimeKind.Local);
    protected HeadlessHost current;

    protected SaveTest()
    {
        current = host;
        GameClock.Use(() => now);
    }

    /// <summary>The data manager of this run (made, and the save loaded, on first use).</summary>
    protected DataManager Launch()
    {
        var manager = DataManager.Instance;
        current.Frame();
        return manager;
    }

    /// <summary>Quits this run and starts the game again on the same data folder.</summary>
    protected DataManager Relaunch()
    {
        EngineRuntime.NotifyQuit();
        current = HeadlessHost.Create(dataDir);
        return Launch();
    }

    protected string SavedRoot() => SaveTestSupport.PrefsOnDisk(dataDir).GetValueOrDefault("dataKey", "");

    protected string SaveFilePath => Path.Combine(dataDir, "saves", "dataKey.json");

    public override void Dispose()
    {
        GameClock.Reset();
        base.Dispose();
    }
}
