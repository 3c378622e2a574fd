using Engine;

/// <summary>Starts a camera shake of its own duration and strength on its first frame (a projectile's impact carries one).</summary>
public class ECCameraShakeCaller : Behaviour
{
    public float ProjectileShakeDuration = 0.08f;
    public float ProjectileShakeAmount = 0.1f;

    public override void Start()
    {
        ECCameraShake.shakeDuration = ProjectileShakeDuration;
        ECCameraShake.shakeAmount = ProjectileShakeAmount;
    }
}
