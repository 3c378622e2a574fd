using Engine;

namespace Game.GlobalComponent;

/// <summary>One pool: the template it copies, its limits and the holder its vacant copies wait under.</summary>
public class PoolConfig
{
    public SceneObject Prefab;
    public int InitialCount = 2;
    public int MaximumCount = 100;
    public List<Type> InitableComponents = new();
    private SceneObject? wrapper;
    private int itemsInUse;

    public PoolConfig(SceneObject prefab)
    {
        Prefab = prefab;
    }

    /// <summary>The holder under which vacant copies are parked.</summary>
    public SceneObject? Wrapper
    {
        get => wrapper;
        set => wrapper = value;
    }

    /// <summary>Copies of this pool currently in use.</summary>
    public int ItemsInUse
    {
        get => itemsInUse;
        set => itemsInUse = value;
    }
}
