using System.Numerics;
using Engine;
using Engine.Physics;

/// <summary>The simpler showcase projectile launcher: it throws the current projectile from its locator at a random speed of its range.</summary>
public class projectileActorExplosion1 : EffectShowcaseLauncher
{
    public override void Fire(Entry entry)
    {
        if (entry.bombPrefab is null) return;
        var rotation = SpawnRotation();
        var bomb = Instantiate(entry.bombPrefab, SpawnPosition, rotation);
        if (bomb.GetComponent<Rigidbody>() is { } rb)
            rb.AddForce(Vector3.Transform(Vector3.UnitZ, rotation) * Rand.Range(entry.min, entry.max), ForceMode.VelocityChange);
    }
}
