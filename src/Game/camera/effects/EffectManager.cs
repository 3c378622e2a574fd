using System.Numerics;
using Corvel.Framework;
using Engine;

namespace Game.Character.CameraEffects;

/// <summary>
/// Keeps the camera effects of the rig and applies the playing ones after all frame updates.
/// Effects are made once, on first use, on the manager's object and reused afterwards.
/// </summary>
public class EffectManager : Behaviour
{
    private static EffectManager? instance;

    public readonly List<CameraEffect> effects = new();

    // Position pushes of the last applied frame, taken back when the camera still stands where
    // the effects left it (a mode that places the camera itself has already dropped them).
    private Vector3 appliedOffset;
    private Vector3 leftPosition;
    private Transform? leftCamera;

    static EffectManager() => RuntimeResetHooks.Register(() => instance = null);

    public static EffectManager? Instance => instance;

    public override void Awake() => instance = this;

    public override void OnDestroy()
    {
        if (instance == this)
            instance = null;
    }

    public CameraEffect? Create(Type effectType) => effectType switch
    {
        Type.Explosion => Create<ExplosionCFX>(),
        Type.Stomp => Create<Stomp>(),
        Type.Earthquake => Create<Earthquake>(),
        Type.Yes => Create<Yes>(),
        Type.No => Create<No>(),
        Type.FireKick => Create<FireKick>(),
        Type.SprintShake => Create<SprintShake>(),
        _ => null,
    };

    public T Create<T>() where T : CameraEffect, new()
    {
        var existing = SceneObject.GetComponent<T>();
        if (existing != null)
            return existing;
        var effect = SceneObject.AddComponent<T>();
        Register(effect);
        effect.Init();
        return effect;
    }

    public void Register(CameraEffect? effect)
    {
        if (effect != null)
            effects.Add(effect);
    }

    public void Delete(CameraEffect effect) => effects.Remove(effect);

    public void StopAll()
    {
        foreach (var effect in effects)
            effect.Stop();
    }

    /// <summary>
    /// Applies the playing effects in list order. A paused frame (delta 0) changes nothing, so a
    /// shake or push never builds up while the game stands still.
    /// </summary>
    public void PostUpdate()
    {
        if (Time.DeltaTime <= 0f)
            return;

        if (leftCamera != null && leftCamera && leftCamera.Position == leftPosition)
            leftCamera.Position -= appliedOffset;
        appliedOffset = Vector3.Zero;
        leftCamera = null;

        for (int i = 0; i < effects.Count; i++)
        {
            var effect = effects[i];
            if (effect != null && effect.Playing)
                effect.PostUpdate();
        }

        if (leftCamera != null)
            leftPosition = leftCamera.Position;
    }

    internal void NotePositionOffset(Transform camera, Vector3 offset)
    {
        if (leftCamera != null && leftCamera != camera)
            return;
        leftCamera = camera;
        appliedOffset += offset;
    }
}
