/*
 * Carries what PoolManager's timed refill needs to restock a pool whose last vacant copy was
 * taken, one copy per step.
 */
using Engine;

namespace Game.GlobalComponent;

/// <summary>A pending refill of one pool.</summary>
public class PoolFillRequest
{
    /// <summary>
    /// The pool's own list, not a snapshot, so a copy added here can be taken at once.
    /// </summary>
    public List<SceneObject> VacantObjects;
    public PoolConfig Config;
    /// <summary>
    /// Copies still to make; starts at RefillCount, 3, and the request is dropped at zero.
    /// </summary>
    public int ToFillCount;

    public PoolFillRequest(List<SceneObject> vacantObjects, PoolConfig config, int toFillCount)
    {
        VacantObjects = vacantObjects;
        Config = config;
        ToFillCount = toFillCount;
    }
}
