using Engine;

namespace Game.GlobalComponent;

/// <summary>The before-return callbacks of the objects in use; each callback holds for one use only.</summary>
public class PoolEventProcessor
{
    private readonly Dictionary<SceneObject, List<PoolEvent>> beforeReturnToPoolEvent = new(ReferenceEqualityComparer.Instance);
    private readonly Stack<List<PoolEvent>> spareLists = new();
    // An object rarely holds more than a couple of callbacks at once.
    private const int CallbacksPerObject = 2;

    /// <summary>
    /// Makes room for that many objects holding callbacks at once, so registering them during play grows no table.
    /// </summary>
    public void EnsureCapacity(int objects)
    {
        beforeReturnToPoolEvent.EnsureCapacity(objects);
        spareLists.EnsureCapacity(objects);
        while (spareLists.Count + beforeReturnToPoolEvent.Count < objects) spareLists.Push(new List<PoolEvent>(CallbacksPerObject));
    }

    /// <summary>Registers a callback for the object's current use; one already registered is not added twice.</summary>
    public void AddBeforeReturnEvent(SceneObject pooledObject, PoolEvent callback)
    {
        if (!beforeReturnToPoolEvent.TryGetValue(pooledObject, out var list))
        {
            list = spareLists.Count > 0 ? spareLists.Pop() : new List<PoolEvent>(CallbacksPerObject);
            beforeReturnToPoolEvent[pooledObject] = list;
        }
        if (!list.Contains(callback)) list.Add(callback);
    }

    public bool HasEvents(SceneObject pooledObject) =>
        beforeReturnToPoolEvent.TryGetValue(pooledObject, out var list) && list.Count > 0;

    /// <summary>
    /// Runs the object's callbacks newest first; a failing one is logged and the rest still run.
    /// The list is taken out before the first call, so a callback that registers again or gives the
    /// object back itself cannot run the same callbacks twice.
    /// </summary>
    public void InvokeBeforeReturnToPoolEvents(SceneObject pooledObject)
    {
        if (!beforeReturnToPoolEvent.Remove(pooledObject, out var list)) return;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            try
            {
                list[i](pooledObject);
            }
            catch (Exception e)
            {
                Debug.LogError(e.Message + "\n" + e.StackTrace);
            }
        }
        list.Clear();
        spareLists.Push(list);
    }

    /// <summary>Forgets the callbacks of an object without running them.</summary>
    public void Forget(SceneObject pooledObject)
    {
        if (beforeReturnToPoolEvent.Remove(pooledObject, out var list))
        {
            list.Clear();
            spareLists.Push(list);
        }
    }
}
