using System.Numerics;
using Engine;

/// <summary>A muzzle flash: moved to the muzzle, facing the shot, and fired.</summary>
public class GunSFX : Behaviour
{
    public ParticleSystem[] emmiters = [];

    public override void Awake() => emmiters = EffectEmitters.Collect(SceneObject);

    public void Emit(Vector3 pos, Vector3 direction) => EffectEmitters.PlayAt(Transform, emmiters, pos, direction);
}
