namespace Engine;

/// <summary>
/// Scenes are named builder functions. Loading runs the builder with activation held, so every
/// object of the new scene has run Awake and OnEnable before any Start.
/// </summary>
public static class SceneManager
{
    private static readonly Dictionary<string, Action> builders = new(StringComparer.Ordinal);
    private static readonly List<Scene> loaded = new();
    private static readonly List<PendingLoad> pending = new();
    private static Scene? persistent;
    private static Scene? active;
    private static Scene? building;

    private sealed class PendingLoad
    {
        public required string Name;
        public required LoadSceneMode Mode;
        public required AsyncOperation Op;
        public Scene? Unload;
        public int Frames;
    }

    public static event Action<Scene, LoadSceneMode>? SceneLoaded;
    public static event Action<Scene>? SceneUnloaded;
    public static event Action<Scene, Scene>? ActiveSceneChanged;

    /// <summary>Frames a background load takes to reach 0.9.</summary>
    public static int BackgroundLoadFrames { get; set; } = 3;

    internal static void Reset()
    {
        builders.Clear();
        loaded.Clear();
        pending.Clear();
        SceneLoaded = null;
        SceneUnloaded = null;
        ActiveSceneChanged = null;
        persistent = new Scene("DontDestroyOnLoad", persistent: true);
        active = new Scene("Untitled");
        loaded.Add(active);
        building = null;
        BackgroundLoadFrames = 3;
    }

    internal static Scene CreationScene => building ?? active ?? throw new InvalidOperationException("The engine runtime is not started");

    public static void Register(string name, Action build)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(build);
        builders[name] = build;
    }

    public static bool IsRegistered(string name) => builders.ContainsKey(name);

    public static IReadOnlyCollection<string> RegisteredScenes => builders.Keys;

    public static int SceneCount => loaded.Count;

    public static Scene GetSceneAt(int index) => loaded[index];

    public static Scene? GetSceneByName(string name) => loaded.FirstOrDefault(s => s.Name == name);

    public static Scene GetActiveScene() => active ?? throw new InvalidOperationException("The engine runtime is not started");

    public static bool SetActiveScene(Scene scene)
    {
        if (!scene.IsLoaded || scene.IsPersistent) return false;
        var old = active!;
        active = scene;
        if (!ReferenceEquals(old, scene)) ActiveSceneChanged?.Invoke(old, scene);
        return true;
    }

    private static Action BuilderOf(string name)
    {
        if (string.IsNullOrEmpty(name) || !builders.TryGetValue(name, out var build))
            throw new ArgumentException($"Scene '{name}' is not registered; known scenes: {string.Join(", ", builders.Keys)}", nameof(name));
        return build;
    }

    /// <summary>Loads at once. Single replaces every loaded scene; additive adds beside them.</summary>
    public static Scene LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        EngineRuntime.CheckMainThread();
        var build = BuilderOf(name);
        return DoLoad(name, build, mode);
    }

    public static AsyncOperation LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        EngineRuntime.CheckMainThread();
        BuilderOf(name);
        var op = new AsyncOperation();
        pending.Add(new PendingLoad { Name = name, Mode = mode, Op = op });
        return op;
    }

    public static AsyncOperation UnloadSceneAsync(string name)
    {
        var scene = GetSceneByName(name) ?? throw new ArgumentException($"Scene '{name}' is not loaded", nameof(name));
        return UnloadSceneAsync(scene);
    }

    public static AsyncOperation UnloadSceneAsync(Scene scene)
    {
        var op = new AsyncOperation();
        pending.Add(new PendingLoad { Name = scene.Name, Mode = LoadSceneMode.Additive, Op = op, Unload = scene });
        return op;
    }

    /// <summary>Loads the active scene again by its name, replacing it.</summary>
    public static AsyncOperation ReloadActiveScene() => LoadSceneAsync(GetActiveScene().Name);

    private static Scene DoLoad(string name, Action build, LoadSceneMode mode)
    {
        if (mode == LoadSceneMode.Single)
        {
            foreach (var s in loaded.ToArray()) UnloadNow(s, keepActive: false);
            loaded.Clear();
            active = null;
        }
        var scene = new Scene(name);
        loaded.Add(scene);
        var old = active;
        if (mode == LoadSceneMode.Single || active is null || !active.IsLoaded) active = scene;
        var previousBuilding = building;
        building = scene;
        try
        {
            using (ActivationHold.Begin())
            {
                build();
            }
        }
        finally
        {
            building = previousBuilding;
        }
        if (mode == LoadSceneMode.Single) Time.OnLevelLoaded();
        if (old is not null && !ReferenceEquals(old, active)) ActiveSceneChanged?.Invoke(old, active!);
        SceneLoaded?.Invoke(scene, mode);
        return scene;
    }

    private static void UnloadNow(Scene s, bool keepActive = true)
    {
        if (!s.IsLoaded || s.IsPersistent) return;
        foreach (var root in s.Roots.ToArray()) Lifecycle.DestroyObject(root);
        s.Roots.Clear();
        s.IsLoaded = false;
        loaded.Remove(s);
        if (keepActive && ReferenceEquals(active, s))
        {
            active = loaded.FirstOrDefault() ?? new Scene("Untitled");
            if (!loaded.Contains(active)) loaded.Add(active);
        }
        SceneUnloaded?.Invoke(s);
    }

    /// <summary>Advances background loads once per frame; the first waiting load goes first.</summary>
    internal static void StepAsync()
    {
        if (pending.Count == 0) return;
        var p = pending[0];
        if (p.Unload is not null)
        {
            pending.RemoveAt(0);
            UnloadNow(p.Unload);
            p.Op.Complete();
            return;
        }
        p.Frames++;
        p.Op.Progress = Math.Min(0.9f, 0.9f * p.Frames / Math.Max(1, BackgroundLoadFrames));
        if (p.Op.Progress < 0.9f || !p.Op.AllowSceneActivation) return;
        pending.RemoveAt(0);
        DoLoad(p.Name, BuilderOf(p.Name), p.Mode);
        p.Op.Complete();
    }

    internal static void MoveToPersistent(SceneObject root)
    {
        if (persistent is null || ReferenceEquals(root.scene, persistent)) return;
        root.scene.RemoveRoot(root);
        root.Transform.MoveToScene(persistent);
        persistent.AddRoot(root);
    }

    internal static IEnumerable<SceneObject> AllRoots()
    {
        foreach (var s in loaded.ToArray())
            foreach (var r in s.Roots.ToArray()) yield return r;
        if (persistent is not null)
            foreach (var r in persistent.Roots.ToArray()) yield return r;
    }

    internal static IEnumerable<SceneObject> AllObjects()
    {
        foreach (var root in AllRoots())
            foreach (var so in Walk(root)) yield return so;
    }

    private static IEnumerable<SceneObject> Walk(SceneObject so)
    {
        if (so.destroyed) yield break;
        yield return so;
        var children = so.Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
            foreach (var c in Walk(children[i].SceneObject)) yield return c;
    }

    /// <summary>Every loaded scene including the kept-across-loads one.</summary>
    internal static IEnumerable<Scene> AllScenes()
    {
        foreach (var s in loaded) yield return s;
        if (persistent is not null) yield return persistent;
    }
}
