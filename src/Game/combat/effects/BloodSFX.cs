using System.Numerics;
using Engine;
using Game.GlobalComponent;

/// <summary>A scene's blood burst: a pooled copy of one of its templates, picked at random, for a few seconds.</summary>
public class BloodSFX : SceneEmitter<BloodSFX>
{
    public const float DestructPrefabTime = 5f;

    public SceneObject[] BloodSFXPrefabs = [];

    public void Emit(Vector3 pos)
    {
        Transform.Position = pos;
        if (BloodSFXPrefabs.Length == 0)
        {
            // A burst without templates is a set-up fault of the scene: one report per system it would have fired.
            foreach (var _ in emmiters) Debug.LogError("213");
            return;
        }
        if (!PoolManager.InstanceExists) return;
        var template = BloodSFXPrefabs[Rand.Range(0, BloodSFXPrefabs.Length)];
        var copy = PoolManager.Instance.GetFromPool(template, pos, Quaternion.Identity);
        PoolManager.Instance.ReturnToPoolWithDelay(copy, DestructPrefabTime);
    }
}
