using Engine;
using Game.Character;

namespace Game.Tests.Camera;

/// <summary>
/// Base of the camera tests: an empty resources folder by default, so the built-in sets are what a
/// configuration holds.
/// </summary>
public abstract class CameraTest : EngineTest
{
    private readonly string previousRoot = Resources.Root;
    private readonly string emptyResources = Directory.CreateTempSubdirectory("skyward-resources-").FullName;

    protected CameraTest()
    {
        Resources.Root = emptyResources;
    }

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
        Resources.Root = previousRoot;
        base.Dispose();
        try { Directory.Delete(emptyResources, recursive: true); }
        catch (IOException) { }
    }
}
