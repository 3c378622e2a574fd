namespace Engine.Pooling;

/// <summary>A runtime's spawn pools by name, and the objects waiting to be handed back to them.</summary>
internal sealed class PoolState
{
    public readonly Dictionary<string, SpawnPool> Pools = new(StringComparer.Ordinal);
    public readonly List<SpawnPools.Delayed> Delayed = new();
}
