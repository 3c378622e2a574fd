using System.Collections;
using Engine;
using Engine.Pooling;

namespace Corvel.Framework;

/// <summary>Sends its object back to the named spawn pool a while after each time it is switched on.</summary>
public class DelayDespawn : Behaviour
{
    public string poolKey = "";
    public float duration = 2f;

    public override void OnEnable() => StartCoroutine(Despawn());

    private IEnumerator Despawn()
    {
        yield return new WaitForSeconds(duration);
        if (SpawnPools.TryGet(poolKey, out var pool)) pool.Despawn(SceneObject);
    }
}
