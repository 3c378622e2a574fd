using System.Numerics;
using System.Text;
using Corvel.Framework;
using Engine;
using Engine.Physics;

namespace Game.GlobalComponent;

/// <summary>
/// The gameplay scene's object pool. Pools are keyed by the template's name and made on first use;
/// vacant copies wait inactive under a holder, copies in use sit at the scene root. Refills are paced
/// by a slow timer so copies are made one at a time, not in bursts.
/// </summary>
public class PoolManager : Behaviour
{
    public const string NotInitializedMessage = "PoolManager is not initialized";
    public const string NoSuchPoolMessage = "No such pool named ";
    public const string PrefabOnlyMessage = "Prefab based objects are only allowed";
    public const string MaximumWarningFormat = "PoolManager: pool, named {0} exceed maximum object count {1}";
    public const int DefaultInitialCount = 2;
    public const int DefaultMaximumCount = 100;
    public const int RefillCount = 3;
    public const float RefillPeriod = 0.6f;
    public const float DebugReportPeriod = 10f;

    private static PoolManager? instance;

    static PoolManager() => RuntimeResetHooks.Register(() => instance = null);

    public bool IsDebug;
    public SceneObject[] DebugArray = Array.Empty<SceneObject>();
    public int TotalItemsCount;
    public int ItemInUseCount;

    private readonly Dictionary<string, List<SceneObject>> storage = new(StringComparer.Ordinal);
    private readonly Dictionary<SceneObject, string> itemsInUse = new(ReferenceEqualityComparer.Instance);
    private readonly List<SceneObject> activeItems = new();
    private readonly Dictionary<SceneObject, float> debugItemsInUse = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<string, PoolConfig> poolConfigsByName = new(StringComparer.Ordinal);
    private readonly List<PoolFillRequest> fillRequests = new();
    private readonly PoolEventProcessor eventProcessor = new();
    private SlowUpdateProc? slowUpdateProc;
    private SlowUpdateProc? autoFillUpdateProc;

    // Which use of a copy is current: a delayed return only acts on the use it was asked for.
    private readonly Dictionary<SceneObject, int> useSerial = new(ReferenceEqualityComparer.Instance);
    private int nextUseSerial;

    // Engine prefabs are factories, not objects: each gets one inactive template object to copy from.
    private readonly Dictionary<Prefab, SceneObject> prefabTemplates = new(ReferenceEqualityComparer.Instance);
    private SceneObject? templateRoot;

    // Pools asked for while the scene was still being built; they are filled once the pool wakes.
    private readonly List<(SceneObject Prefab, int Count)> pendingPrewarm = new();
    private bool awake;

    /// <summary>The scene's pool; raises when the scene has none.</summary>
    public static PoolManager Instance
    {
        get
        {
            if (instance == null) instance = FindObjectOfType<PoolManager>();
            if (instance == null) throw new InvalidOperationException(NotInitializedMessage);
            return instance;
        }
    }

    /// <summary>Whether the scene has a pool, without raising.</summary>
    public static bool InstanceExists
    {
        get
        {
            if (instance == null) instance = FindObjectOfType<PoolManager>();
            return instance != null;
        }
    }

    public override void Awake()
    {
        if (instance == null) instance = this;
        slowUpdateProc = new SlowUpdateProc(DebugReport, DebugReportPeriod);
        autoFillUpdateProc = new SlowUpdateProc(AutoFill, RefillPeriod);
        awake = true;
        foreach (var (prefab, count) in pendingPrewarm)
            if (prefab) InitPoolingPrefab(prefab, count);
        pendingPrewarm.Clear();
    }

    /// <summary>
    /// Makes the template's pool with that many copies, at once when the pool is awake, else as soon as it wakes
    /// (a scene under construction). A pool of that name that exists already is left as it is.
    /// </summary>
    public void PrewarmPool(SceneObject prefab, int count)
    {
        ArgumentNullException.ThrowIfNull(prefab);
        if (awake) InitPoolingPrefab(prefab, count);
        else pendingPrewarm.Add((prefab, count));
    }

    public override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public override void FixedUpdate()
    {
        slowUpdateProc?.ProceedOnFixedUpdate();
        autoFillUpdateProc?.ProceedOnFixedUpdate();
    }

    // ---- taking ----

    public SceneObject GetFromPool(SceneObject prefab) => GetFromPool(prefab, Vector3.Zero, Quaternion.Identity);

    public SceneObject GetFromPool(SceneObject prefab, Vector3 position, Quaternion rotation)
    {
        ArgumentNullException.ThrowIfNull(prefab);
        InitPoolingPrefab(prefab, DefaultInitialCount);
        return GetFromPoolNotInitable(prefab.Name, position, rotation);
    }

    public SceneObject GetFromPool(Prefab prefab) => GetFromPool(TemplateOf(prefab));

    public SceneObject GetFromPool(Prefab prefab, Vector3 position, Quaternion rotation) => GetFromPool(TemplateOf(prefab), position, rotation);

    public T GetFromPool<T>(T prefab) where T : Component => GetFromPool(prefab, Vector3.Zero, Quaternion.Identity);

    public T GetFromPool<T>(T prefab, Vector3 position, Quaternion rotation) where T : Component
    {
        ArgumentNullException.ThrowIfNull(prefab);
        var copy = GetFromPool(prefab.SceneObject, position, rotation);
        return copy.GetComponent<T>()!;
    }

    /// <summary>The copy's component T, for a template given as an object carrying one.</summary>
    public T GetFromPool<T>(SceneObject prefab) where T : Component
    {
        ArgumentNullException.ThrowIfNull(prefab);
        var component = prefab.GetComponent<T>()
            ?? throw new ArgumentException($"Template '{prefab.Name}' has no {typeof(T).Name} component", nameof(prefab));
        return GetFromPool(component);
    }

    public T GetFromPoolNotInitable<T>(string poolName, Vector3 position, Quaternion rotation) where T : Component =>
        GetFromPoolNotInitable(poolName, position, rotation).GetComponent<T>()!;

    /// <summary>Takes a copy from an existing pool; does not make one.</summary>
    public SceneObject GetFromPoolNotInitable(string poolName, Vector3 position, Quaternion rotation)
    {
        if (!poolConfigsByName.TryGetValue(poolName, out var config) || !storage.TryGetValue(poolName, out var vacant))
            throw new InvalidOperationException(NoSuchPoolMessage + poolName);
        if (vacant.Count == 0)
        {
            CompleteRequest(config, vacant);
            if (vacant.Count == 0)
            {
                // The pool exists; it has run out. Saying so beats the old "no such pool" text.
                throw new InvalidOperationException(
                    $"Pool named {poolName} is exhausted: {config.ItemsInUse} copies in use, limit {config.MaximumCount}");
            }
        }

        int last = vacant.Count - 1;
        var copy = vacant[last];
        var t = copy.Transform;
        t.SetParent(null, false);
        t.Position = position;
        t.Rotation = rotation;
        itemsInUse[copy] = poolName;
        activeItems.Add(copy);
        useSerial[copy] = ++nextUseSerial;
        if (IsDebug) debugItemsInUse[copy] = Time.TimeSinceLevelLoad;
        vacant.RemoveAt(last);

        if (vacant.Count == 0) fillRequests.Add(new PoolFillRequest(vacant, config, RefillCount));

        config.ItemsInUse++;
        copy.SetActive(true);
        var types = config.InitableComponents;
        for (int i = 0; i < types.Count; i++)
            if (copy.GetComponent(types[i]) is IInitable initable) initable.Init();
        ItemInUseCount++;
        return copy;
    }

    // ---- pools ----

    public void InitPoolingPrefab(Component prefab, int initialCount)
    {
        ArgumentNullException.ThrowIfNull(prefab);
        InitPoolingPrefab(prefab.SceneObject, initialCount);
    }

    public void InitPoolingPrefab(Prefab prefab, int initialCount) => InitPoolingPrefab(TemplateOf(prefab), initialCount);

    /// <summary>Makes the template's pool with that many copies unless a pool of its name exists.</summary>
    public void InitPoolingPrefab(SceneObject prefab, int initialCount)
    {
        ArgumentNullException.ThrowIfNull(prefab);
        string name = prefab.Name;
        if (poolConfigsByName.ContainsKey(name)) return;
        if (name.Contains("(Clone)", StringComparison.Ordinal)) throw new InvalidOperationException(PrefabOnlyMessage);

        var config = new PoolConfig(prefab) { InitialCount = initialCount, MaximumCount = DefaultMaximumCount };
        foreach (var c in prefab.GetComponents<Component>())
        {
            if (c is IInitable && !config.InitableComponents.Contains(c.GetType())) config.InitableComponents.Add(c.GetType());
        }

        var holder = new SceneObject(name + "_Pool");
        holder.Transform.SetParent(Transform, false);
        holder.Transform.LocalPosition = Vector3.Zero;
        holder.Transform.Position = Vector3.Zero;
        holder.Transform.Rotation = Quaternion.Identity;
        config.Wrapper = holder;

        var vacant = new List<SceneObject>(Math.Max(initialCount, 0));
        storage[name] = vacant;
        for (int i = 0; i < initialCount; i++) MakeCopy(config, vacant);
        // The copies' solids (a person's body volume) get their shapes now, so placing a copy during play makes none.
        Physics.PrepareColliders(holder);
        poolConfigsByName[name] = config;
        // Room to have every copy made so far out at once: taking them grows no table during play.
        itemsInUse.EnsureCapacity(TotalItemsCount);
        useSerial.EnsureCapacity(TotalItemsCount);
        activeItems.EnsureCapacity(TotalItemsCount);
        eventProcessor.EnsureCapacity(TotalItemsCount);
    }

    /// <summary>The inactive object copied for an engine prefab; made on first use and kept for the scene.</summary>
    public SceneObject TemplateOf(Prefab prefab)
    {
        ArgumentNullException.ThrowIfNull(prefab);
        if (prefabTemplates.TryGetValue(prefab, out var template) && template) return template;
        if (templateRoot == null)
        {
            templateRoot = new SceneObject("PoolTemplates");
            templateRoot.SetActive(false);
        }
        template = Instantiate(prefab, templateRoot.Transform);
        template.Name = prefab.Name;
        prefabTemplates[prefab] = template;
        return template;
    }

    private void MakeCopy(PoolConfig config, List<SceneObject> vacant)
    {
        var copy = Instantiate(config.Prefab, config.Wrapper!.Transform);
        copy.SetActive(false);
        copy.Transform.LocalPosition = Vector3.Zero;
        copy.Transform.LocalRotation = Quaternion.Identity;
        vacant.Add(copy);
        TotalItemsCount++;
    }

    /// <summary>One refill step of a pool: at most one copy; returns how many were made.</summary>
    public int CompleteRequest(PoolFillRequest request) => CompleteRequest(request.Config, request.VacantObjects);

    private int CompleteRequest(PoolConfig config, List<SceneObject> vacant)
    {
        if (config.ItemsInUse >= config.MaximumCount)
        {
            Debug.LogWarning(string.Format(MaximumWarningFormat, config.Prefab.Name, config.MaximumCount));
            return 0;
        }
        if (config.ItemsInUse + vacant.Count < config.MaximumCount)
        {
            MakeCopy(config, vacant);
            return 1;
        }
        return 0;
    }

    /// <summary>
    /// The timed refill: the oldest request that still can make a copy makes one. A request that makes
    /// nothing has met its pool's limit, and as copies are never destroyed it never could again, so it is
    /// dropped instead of holding up the pools queued behind it.
    /// </summary>
    private void AutoFill()
    {
        while (fillRequests.Count > 0)
        {
            var request = fillRequests[0];
            int made = CompleteRequest(request);
            if (made == 0)
            {
                fillRequests.RemoveAt(0);
                continue;
            }
            request.ToFillCount -= made;
            if (request.ToFillCount <= 0) fillRequests.RemoveAt(0);
            return;
        }
    }

    // ---- giving back ----

    public bool ReturnToPool(Component? pooledComponent) => pooledComponent is not null && ReturnToPool(pooledComponent.SceneObject);

    /// <summary>Gives a copy back; for anything not in use, answers whether it is parked already.</summary>
    public bool ReturnToPool(SceneObject? pooledObject)
    {
        if (pooledObject is null) return false;
        if (!itemsInUse.ContainsKey(pooledObject)) return IsParked(pooledObject);

        eventProcessor.InvokeBeforeReturnToPoolEvents(pooledObject);
        // A callback may have given the object back itself; then there is nothing left to do.
        if (!itemsInUse.TryGetValue(pooledObject, out var poolName)) return true;

        var config = poolConfigsByName[poolName];
        pooledObject.SetActive(false);
        config.ItemsInUse--;
        var types = config.InitableComponents;
        for (int i = 0; i < types.Count; i++)
            if (pooledObject.GetComponent(types[i]) is IInitable initable) initable.DeInit();

        itemsInUse.Remove(pooledObject);
        activeItems.Remove(pooledObject);
        debugItemsInUse.Remove(pooledObject);
        useSerial.Remove(pooledObject);
        storage[poolName].Add(pooledObject);
        var t = pooledObject.Transform;
        t.SetParent(config.Wrapper!.Transform, false);
        t.LocalPosition = Vector3.Zero;
        t.LocalRotation = Quaternion.Identity;
        ItemInUseCount--;
        return true;
    }

    private bool IsParked(SceneObject obj)
    {
        var parent = obj.Transform.Parent;
        return parent is not null && obj.Transform.IsChildOf(Transform);
    }

    public bool ReturnToPoolWithDelay(Component? pooledComponent, float delay) =>
        pooledComponent is not null && ReturnToPoolWithDelay(pooledComponent.SceneObject, delay);

    /// <summary>Gives the copy back after the delay in game time, unless it went back (and maybe out again) meanwhile.</summary>
    public bool ReturnToPoolWithDelay(SceneObject? pooledObject, float delay)
    {
        if (pooledObject is null || !useSerial.TryGetValue(pooledObject, out int serial)) return false;
        StartCoroutine(DelayedReturn(pooledObject, serial, delay));
        return true;
    }

    private IEnumerator<object?> DelayedReturn(SceneObject pooledObject, int serial, float delay)
    {
        yield return Helper.Wait(delay);
        if (useSerial.TryGetValue(pooledObject, out int current) && current == serial) ReturnToPool(pooledObject);
    }

    public bool AddBeforeReturnEvent(Component? pooledComponent, PoolEvent callback) =>
        pooledComponent is not null && AddBeforeReturnEvent(pooledComponent.SceneObject, callback);

    /// <summary>Registers a callback for this use of the object; false for nothing or an object not in use.</summary>
    public bool AddBeforeReturnEvent(SceneObject? pooledObject, PoolEvent callback)
    {
        if (pooledObject is null || callback is null || !itemsInUse.ContainsKey(pooledObject)) return false;
        eventProcessor.AddBeforeReturnEvent(pooledObject, callback);
        return true;
    }

    // ---- queries ----

    /// <summary>The template of a copy in use, else nothing.</summary>
    public SceneObject? PrefabOf(SceneObject? pooledObject)
    {
        if (pooledObject is null || !itemsInUse.TryGetValue(pooledObject, out var name)) return null;
        return poolConfigsByName.TryGetValue(name, out var config) ? config.Prefab : null;
    }

    public PoolConfig? GetConfig(SceneObject? prefab) => prefab is null ? null : GetConfig(prefab.Name);

    public PoolConfig? GetConfig(string poolName) => poolConfigsByName.TryGetValue(poolName, out var c) ? c : null;

    /// <summary>Whether the object is a copy currently in use.</summary>
    public bool IsInUse(SceneObject? pooledObject) => pooledObject is not null && itemsInUse.ContainsKey(pooledObject);

    /// <summary>Vacant copies of a pool, or -1 for no such pool.</summary>
    public int VacantCount(string poolName) => storage.TryGetValue(poolName, out var v) ? v.Count : -1;

    /// <summary>Pending refill requests.</summary>
    public int PendingFillRequests => fillRequests.Count;

    /// <summary>Names of the pools, for the debug overlay: the dictionary's own key collection, so walking it each frame boxes no enumerator.</summary>
    public Dictionary<string, PoolConfig>.KeyCollection PoolNames => poolConfigsByName.Keys;

    /// <summary>Fills the array with the T components of the copies in use, in taking order; returns how many were written.</summary>
    public int GetItemInUse<T>(T[] array) where T : class
    {
        int n = 0;
        for (int i = 0; i < activeItems.Count && n < array.Length; i++)
        {
            var c = activeItems[i].GetComponent<T>();
            if (c is not null) array[n++] = c;
        }
        return n;
    }

    private void DebugReport()
    {
        if (!IsDebug) return;
        DebugArray = activeItems.ToArray();
        var sb = new StringBuilder();
        foreach (var obj in DebugArray)
        {
            debugItemsInUse.TryGetValue(obj, out float taken);
            sb.Append(taken.ToString(System.Globalization.CultureInfo.InvariantCulture)).Append(' ').Append(obj.ToString()).Append('\n');
        }
        if (GameManager.ShowDebugs) Debug.Log(sb.ToString());
    }
}
