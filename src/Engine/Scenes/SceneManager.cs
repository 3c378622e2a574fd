/*
 * Loads, unloads and enumerates scenes, keeping its state in the current runtime's SceneState
 * rather than in static fields. LoadScene runs DoLoad at once, while LoadSceneAsync and
 * UnloadSceneAsync only queue a PendingLoad that StepAsync later takes from the head of the queue.
 * DoLoad first unloads the old scenes in Single mode, then runs the builder with Building set to
 * the new scene, which is how CreationScene directs new objects there. The persistent scene stands
 * outside Loaded, so a Single load leaves its roots alone.
 */
namespace Engine;

/// <summary>
/// Scenes are named builder functions. Loading runs the builder with activation held, so every
/// object of the new scene has run Awake and OnEnable before any Start.
/// </summary>
public static class SceneManager
{
    private static SceneState S => EngineRuntime.Current.Scenes;

    /// <summary>
    /// A queued request of either kind: a non-null Unload marks an unload, otherwise Name and Mode
    /// describe a load and Frames counts the steps it has had.
    /// </summary>
    internal sealed class PendingLoad
    {
        public required string Name;
        public required LoadSceneMode Mode;
        public required AsyncOperation Op;
        public Scene? Unload;
        public int Frames;
    }

    public static event Action<Scene, LoadSceneMode>? SceneLoaded
    {
        add => S.SceneLoaded += value;
        remove => S.SceneLoaded -= value;
    }

    public static event Action<Scene>? SceneUnloaded
    {
        add => S.SceneUnloaded += value;
        remove => S.SceneUnloaded -= value;
    }

    public static event Action<Scene, Scene>? ActiveSceneChanged
    {
        add => S.ActiveSceneChanged += value;
        remove => S.ActiveSceneChanged -= value;
    }

    /// <summary>Frames a background load takes to reach 0.9.</summary>
    public static int BackgroundLoadFrames { get => S.BackgroundLoadFrames; set => S.BackgroundLoadFrames = value; }

    internal static Scene CreationScene
    {
        get
        {
            var s = S;
            // Building comes first because an additive load leaves the old scene active while its
            // builder runs; with Active first, the new objects would land in the old scene.
            return s.Building ?? s.Active ?? throw new InvalidOperationException("The engine runtime is not started");
        }
    }

    public static void Register(string name, Action build)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(build);
        S.Builders[name] = build;
    }

    public static bool IsRegistered(string name) => S.Builders.ContainsKey(name);

    /// <summary>
    /// A live view of the builder table's keys, so later registrations show up in it.
    /// </summary>
    public static IReadOnlyCollection<string> RegisteredScenes => S.Builders.Keys;

    public static int SceneCount => S.Loaded.Count;

    public static Scene GetSceneAt(int index) => S.Loaded[index];

    /// <summary>
    /// The same name can be loaded more than once additively; the earliest loaded match wins.
    /// </summary>
    public static Scene? GetSceneByName(string name) => S.Loaded.FirstOrDefault(s => s.Name == name);

    public static Scene GetActiveScene() => S.Active ?? throw new InvalidOperationException("The engine runtime is not started");

    public static bool SetActiveScene(Scene scene)
    {
        // An unloaded scene or the persistent one is refused with false and no event; setting the
        // scene that is already active returns true, also without an event.
        if (!scene.IsLoaded || scene.IsPersistent) return false;
        var old = S.Active!;
        S.Active = scene;
        if (!ReferenceEquals(old, scene)) S.ActiveSceneChanged?.Invoke(old, scene);
        return true;
    }

    private static Action BuilderOf(string name)
    {
        if (string.IsNullOrEmpty(name) || !S.Builders.TryGetValue(name, out var build))
            throw new ArgumentException($"Scene '{name}' is not registered; known scenes: {string.Join(", ", S.Builders.Keys)}", nameof(name));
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
        // Called only for its check, so an unknown name throws here at the caller and not frames
        // later in StepAsync.
        BuilderOf(name);
        var op = new AsyncOperation();
        S.Pending.Add(new PendingLoad { Name = name, Mode = mode, Op = op });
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
        // Unloads share the queue with loads, so this one waits until the requests made before it
        // are done.
        S.Pending.Add(new PendingLoad { Name = scene.Name, Mode = LoadSceneMode.Additive, Op = op, Unload = scene });
        return op;
    }

    /// <summary>Loads the active scene again by its name, replacing it.</summary>
    public static AsyncOperation ReloadActiveScene() => LoadSceneAsync(GetActiveScene().Name);

    private static Scene DoLoad(string name, Action build, LoadSceneMode mode)
    {
        if (mode == LoadSceneMode.Single)
        {
            // Iterates over a copy because UnloadNow removes from Loaded. With keepActive false it
            // does not make a substitute active scene, which the new scene would only replace.
            foreach (var s in S.Loaded.ToArray()) UnloadNow(s, keepActive: false);
            S.Loaded.Clear();
            S.Active = null;
        }
        var scene = new Scene(name);
        S.Loaded.Add(scene);
        var old = S.Active;
        if (mode == LoadSceneMode.Single || S.Active is null || !S.Active.IsLoaded) S.Active = scene;
        // Saved and put back in the finally block, so a builder that itself loads a scene gets its
        // own scene back as the creation target, and a builder that throws does not leave Building
        // pointing at its scene.
        var previousBuilding = S.Building;
        S.Building = scene;
        try
        {
            using (ActivationHold.Begin())
            {
                build();
            }
        }
        finally
        {
            S.Building = previousBuilding;
        }
        if (mode == LoadSceneMode.Single) Time.OnLevelLoaded();
        if (old is not null && !ReferenceEquals(old, S.Active)) S.ActiveSceneChanged?.Invoke(old, S.Active!);
        S.SceneLoaded?.Invoke(scene, mode);
        return scene;
    }

    private static void UnloadNow(Scene s, bool keepActive = true)
    {
        // Makes a repeated unload harmless: a scene queued twice, or already replaced by a Single
        // load, is skipped and raises no second SceneUnloaded.
        if (!s.IsLoaded || s.IsPersistent) return;
        foreach (var root in s.Roots.ToArray()) Lifecycle.DestroyObject(root);
        s.Roots.Clear();
        s.IsLoaded = false;
        S.Loaded.Remove(s);
        if (keepActive && ReferenceEquals(S.Active, s))
        {
            // Something must stay active for GetActiveScene and CreationScene: the first scene
            // left takes over, or an empty "Untitled" one is made and listed as loaded.
            S.Active = S.Loaded.FirstOrDefault() ?? new Scene("Untitled");
            if (!S.Loaded.Contains(S.Active)) S.Loaded.Add(S.Active);
        }
        S.SceneUnloaded?.Invoke(s);
    }

    /// <summary>Advances background loads once per frame; the first waiting load goes first.</summary>
    internal static void StepAsync()
    {
        if (S.Pending.Count == 0) return;
        var p = S.Pending[0];
        if (p.Unload is not null)
        {
            // An unload needs no waiting frames, but it uses up this step; the next request starts
            // on the following one.
            S.Pending.RemoveAt(0);
            UnloadNow(p.Unload);
            p.Op.Complete();
            return;
        }
        p.Frames++;
        // With 3 background frames the steps give 0.3, 0.6 and 0.9, and the third may activate at
        // once. Max(1, ...) keeps a setting of zero or less from dividing by zero or running
        // backwards; Min holds progress at 0.9 while activation is withheld.
        p.Op.Progress = Math.Min(0.9f, 0.9f * p.Frames / Math.Max(1, S.BackgroundLoadFrames));
        // A load held back by AllowSceneActivation stays at the head and blocks the requests
        // behind it, unloads included.
        if (p.Op.Progress < 0.9f || !p.Op.AllowSceneActivation) return;
        // Removed before the builder runs, so a load that throws is not tried again next frame.
        // The builder is looked up afresh, so one registered since the request is the one used.
        S.Pending.RemoveAt(0);
        DoLoad(p.Name, BuilderOf(p.Name), p.Mode);
        p.Op.Complete();
    }

    internal static void MoveToPersistent(SceneObject root)
    {
        var persistent = S.Persistent;
        if (ReferenceEquals(root.scene, persistent)) return;
        // Has to come before the transform moves, while root.scene still names the scene being
        // left.
        root.scene.RemoveRoot(root);
        root.Transform.MoveToScene(persistent);
        persistent.AddRoot(root);
    }

    internal static IEnumerable<SceneObject> AllRoots()
    {
        // Copies let the caller load, unload or destroy during the enumeration. The scene list is
        // copied at the start, but a scene's roots only when the walk reaches it.
        foreach (var s in S.Loaded.ToArray())
            foreach (var r in s.Roots.ToArray()) yield return r;
        foreach (var r in S.Persistent.Roots.ToArray()) yield return r;
    }

    internal static IEnumerable<SceneObject> AllObjects()
    {
        foreach (var root in AllRoots())
            foreach (var so in Walk(root)) yield return so;
    }

    private static IEnumerable<SceneObject> Walk(SceneObject so)
    {
        // Skips the whole subtree of a destroyed object; otherwise a parent comes before its
        // children.
        if (so.destroyed) yield break;
        yield return so;
        var children = so.Transform.ChildList;
        // Indexing rereads the count at each step, so a change to the child list while the caller
        // works does not invalidate an enumerator.
        for (int i = 0; i < children.Count; i++)
            foreach (var c in Walk(children[i].SceneObject)) yield return c;
    }

    /// <summary>Every loaded scene including the kept-across-loads one.</summary>
    internal static IEnumerable<Scene> AllScenes()
    {
        // Runs over the live list, unlike AllRoots, so callers must not load or unload scenes
        // while enumerating.
        foreach (var s in S.Loaded) yield return s;
        yield return S.Persistent;
    }
}
