using Engine;
using Game.Character;

namespace Game.Tests.Camera;

/// <summary>
/// Base of the camera tests: a fresh runtime and data folder, the log lines of the test, and an
/// empty resources folder by default so the built-in sets are what a configuration holds.
/// </summary>
public abstract class CameraTest : EngineTest
{
    private readonly string previousRoot = Resources.Root;
    private readonly string emptyResources = Directory.CreateTempSubdirectory("skyward-resources-").FullName;
    protected readonly List<(LogLevel Level, string Text)> log = new();

    protected CameraTest()
    {
        Resources.Root = emptyResources;
        Engine.Debug.MessageLogged += OnLogged;
    }

    // Tests outside the engine collection run in parallel and log too; only this runtime's lines count.
    private void OnLogged(LogLevel level, string text)
    {
        if (!EngineRuntime.IsMainThread)
            return;
        lock (log) log.Add((level, text));
    }

    protected IEnumerable<string> Problems => log.Where(l => l.Level >= LogLevel.Warning).Select(l => l.Text);

    /// <summary>Reads the resources the game ships instead of the empty folder.</summary>
    protected void UseShippedResources() => Resources.Root = previousRoot;

    /// <summary>The folder in the data directory where a configuration file overrides the shipped text.</summary>
    protected string ConfigDir => Path.Combine(dataDir, "Prefabs", "Managers", "GameCamera", "Resources", "Config");

    protected void WriteConfigFile(string className, string text)
    {
        Directory.CreateDirectory(ConfigDir);
        File.WriteAllText(Path.Combine(ConfigDir, className + ".json"), text);
    }

    protected static T Make<T>() where T : Game.Character.Config, new() => new SceneObject(typeof(T).Name).AddComponent<T>();

    protected static Game.Character.Config Make(System.Type type) => (Game.Character.Config)new SceneObject(type.Name).AddComponent(type);

    public override void Dispose()
    {
        Engine.Debug.MessageLogged -= OnLogged;
        Resources.Root = previousRoot;
        base.Dispose();
        try { Directory.Delete(emptyResources, recursive: true); }
        catch (IOException) { }
    }
}
