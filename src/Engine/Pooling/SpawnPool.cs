using System.Numerics;

namespace Engine.Pooling;

/// <summary>
/// A named pool of spawned objects beside any pool a game keeps itself: spawn a copy of a template at a
/// pose, despawn it now or after a delay. Despawned copies wait inactive under the pool's holder object
/// and are reused per template, last despawned first.
/// </summary>
public sealed class SpawnPool
{
    private readonly Dictionary<object, Stack<SceneObject>> vacantByTemplate = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<SceneObject, Spawned> spawned = new(ReferenceEqualityComparer.Instance);
    private int nextSerial;

    private struct Spawned
    {
        public object Template;
        public int Serial;
    }

    public string Name { get; }

    /// <summary>The object the despawned copies are parked under.</summary>
    public SceneObject Holder { get; }

    /// <summary>Copies made since the pool was made.</summary>
    public int CreatedCount { get; private set; }

    /// <summary>Copies currently spawned.</summary>
    public int SpawnedCount => spawned.Count;

    internal SpawnPool(string name)
    {
        Name = name;
        Holder = new SceneObject(name);
    }

    internal bool IsAlive => Holder;

    public SceneObject Spawn(Prefab template) => Spawn(template, Vector3.Zero, Quaternion.Identity);

    public SceneObject Spawn(Prefab template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        SpawnCopy(template, position, rotation, parent);

    public SceneObject Spawn(SceneObject template) => Spawn(template, Vector3.Zero, Quaternion.Identity);

    public SceneObject Spawn(SceneObject template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        SpawnCopy(template, position, rotation, parent);

    public T Spawn<T>(T template, Vector3 position, Quaternion rotation, Transform? parent = null) where T : Component =>
        SpawnCopy(template.SceneObject, position, rotation, parent).GetComponent<T>()!;

    private SceneObject SpawnCopy(object template, Vector3 position, Quaternion rotation, Transform? parent)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (!vacantByTemplate.TryGetValue(template, out var vacant))
        {
            vacant = new Stack<SceneObject>();
            vacantByTemplate[template] = vacant;
        }
        SceneObject copy;
        // A parked copy destroyed by someone else is skipped.
        do
        {
            if (vacant.Count == 0)
            {
                copy = MakeCopy(template);
                break;
            }
            copy = vacant.Pop();
        } while (!copy);

        var t = copy.Transform;
        t.SetParent(parent, false);
        t.Position = position;
        t.Rotation = rotation;
        spawned[copy] = new Spawned { Template = template, Serial = ++nextSerial };
        copy.SetActive(true);
        return copy;
    }

    private SceneObject MakeCopy(object template)
    {
        SceneObject copy = template switch
        {
            Prefab p => EngineObject.Instantiate(p, Holder.Transform),
            SceneObject so => EngineObject.Instantiate(so, Holder.Transform),
            _ => throw new ArgumentException("A template is a prefab or a scene object", nameof(template)),
        };
        copy.SetActive(false);
        CreatedCount++;
        return copy;
    }

    /// <summary>Whether the object is a copy this pool has out.</summary>
    public bool IsSpawned(SceneObject? obj) => obj is not null && spawned.ContainsKey(obj);

    /// <summary>Parks a spawned copy again; false (and a warning) for an object this pool did not spawn.</summary>
    public bool Despawn(SceneObject? obj)
    {
        if (obj is null || !spawned.Remove(obj, out var record))
        {
            Debug.LogWarning($"Spawn pool '{Name}' did not spawn {obj?.Name ?? "nothing"}; it is not despawned");
            return false;
        }
        obj.SetActive(false);
        if (obj) obj.Transform.SetParent(Holder.Transform, false);
        vacantByTemplate[record.Template].Push(obj);
        return true;
    }

    /// <summary>Despawns after the delay in game time, unless the copy came back (and maybe went out again) meanwhile.</summary>
    public bool Despawn(SceneObject? obj, float delay)
    {
        if (obj is null || !spawned.TryGetValue(obj, out var record))
        {
            Debug.LogWarning($"Spawn pool '{Name}' did not spawn {obj?.Name ?? "nothing"}; it is not despawned");
            return false;
        }
        if (delay <= 0f) return Despawn(obj);
        SpawnPools.QueueDelayed(this, obj, record.Serial, Time.ElapsedTime + delay);
        return true;
    }

    internal void DespawnIfSameUse(SceneObject obj, int serial)
    {
        if (spawned.TryGetValue(obj, out var record) && record.Serial == serial) Despawn(obj);
    }

    /// <summary>Makes copies ahead of need so the first spawns instantiate nothing.</summary>
    public void Preload(Prefab template, int count) => PreloadCopies(template, count);

    public void Preload(SceneObject template, int count) => PreloadCopies(template, count);

    private void PreloadCopies(object template, int count)
    {
        if (!vacantByTemplate.TryGetValue(template, out var vacant))
        {
            vacant = new Stack<SceneObject>();
            vacantByTemplate[template] = vacant;
        }
        for (int i = 0; i < count; i++) vacant.Push(MakeCopy(template));
    }
}
