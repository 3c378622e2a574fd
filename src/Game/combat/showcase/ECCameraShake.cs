using System.Numerics;
using Corvel.Framework;
using Engine;

/// <summary>
/// A simple camera shake: while the shared duration lasts the camera jitters about where it stood, and the
/// shake's strength fades until it is gone.
/// </summary>
public class ECCameraShake : Behaviour
{
    public const float DefaultShakeAmount = 0.7f;

    public static float shakeDuration;
    public static float shakeAmount = DefaultShakeAmount;

    static ECCameraShake() => RuntimeResetHooks.Register(() =>
    {
        shakeDuration = 0f;
        shakeAmount = DefaultShakeAmount;
    });

    public Transform? camTransform;
    public float decreaseFactor = 1f;
    public Vector3 originalPos;

    public override void Awake() => camTransform ??= Transform;

    public override void OnEnable()
    {
        camTransform ??= Transform;
        originalPos = camTransform.LocalPosition;
    }

    public override void Update()
    {
        var cam = camTransform ?? Transform;
        float dt = Time.DeltaTime;
        if (shakeDuration > 0f)
        {
            cam.LocalPosition = originalPos + Rand.InsideUnitSphere * shakeAmount;
            shakeDuration -= dt * decreaseFactor;
        }
        if (shakeAmount <= 0f)
        {
            shakeAmount = 0f;
            shakeDuration = 0f;
            cam.LocalPosition = originalPos;
        }
        else
        {
            shakeAmount -= dt * decreaseFactor;
        }
    }
}
