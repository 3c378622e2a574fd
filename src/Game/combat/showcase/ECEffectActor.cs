using Engine;

/// <summary>
/// The showcase's effect launcher: it sets off a copy of the current effect at its locator; an effect that
/// travels is sent to the object tagged "Target", or straight ahead when there is none.
/// </summary>
public class ECEffectActor : EffectShowcaseLauncher
{
    public float coreSpeed = 6f;
    public float reachWithoutTarget = 10f;

    public override void Fire(Entry entry)
    {
        if (entry.bombPrefab is null) return;
        var copy = Instantiate(entry.bombPrefab, SpawnPosition, SpawnRotation());
        if (copy.GetComponent<EffectCoreProjectile>() is not { } core) return;
        var from = SpawnPosition;
        var to = SceneObject.FindWithTag(ExplodingProjectileBase.TargetTag)?.Transform.Position ?? from + copy.Transform.Forward * reachWithoutTarget;
        core.Fire(to, from, to - from, coreSpeed);
    }
}
