using System.Collections;
using System.Numerics;
using Engine;
using Engine.Audio;
using Game.GlobalComponent;

/// <summary>
/// The scene's explosion effect: a sound at the point, and either its own systems fired there or a pooled
/// copy of the explosion's template that goes back after <see cref="PrefabDestructTime"/>.
/// </summary>
public class ExplosionSFX : SceneEmitter<ExplosionSFX>
{
    public float PrefabDestructTime = 3f;

    /// <summary>The template of the current emission.</summary>
    public SceneObject? ExplosionPrefab;

    public void Emit(Vector3 pos, SceneObject? template) => Emit(pos, template, null, 1f);

    public void Emit(Vector3 pos, SceneObject? template, AudioClip? sound, float volume)
    {
        ExplosionPrefab = template;
        if (PointSoundManager.InstanceExists)
        {
            if (sound is not null) PointSoundManager.Instance!.PlaySoundAtPoint(pos, sound, volume);
            else PointSoundManager.Instance!.PlaySoundAtPoint(pos, TypeOfSound.Explosion);
        }
        if (template is null)
        {
            Transform.Position = pos;
            EffectEmitters.PlayAll(emmiters);
            return;
        }
        StartCoroutine(ShowTemplate(template, pos));
    }

    private IEnumerator ShowTemplate(SceneObject template, Vector3 pos)
    {
        if (!PoolManager.InstanceExists) yield break;
        var copy = PoolManager.Instance.GetFromPool(template, pos, Quaternion.Identity);
        yield return new WaitForSeconds(PrefabDestructTime);
        if (PoolManager.InstanceExists) PoolManager.Instance.ReturnToPool(copy);
    }
}
