namespace Engine;

/// <summary>A runtime's scenes: the builders registered by name, the scenes loaded, the loads waiting and the scene objects go to when made.</summary>
internal sealed class SceneState
{
    public readonly Dictionary<string, Action> Builders = new(StringComparer.Ordinal);
    public readonly List<Scene> Loaded = new();
    public readonly List<SceneManager.PendingLoad> Pending = new();
    public readonly Scene Persistent = new("DontDestroyOnLoad", persistent: true);
    public Scene? Active;
    public Scene? Building;
    public Action<Scene, LoadSceneMode>? SceneLoaded;
    public Action<Scene>? SceneUnloaded;
    public Action<Scene, Scene>? ActiveSceneChanged;
    public int BackgroundLoadFrames = 3;

    public SceneState()
    {
        Active = new Scene("Untitled");
        Loaded.Add(Active);
    }
}
