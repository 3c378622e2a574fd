using System.Numerics;
using Engine;

/// <summary>
/// An effect that travels from where it is fired to a target point at a steady speed and switches off on
/// arrival or after its time is up; it ignores a new shot while it flies.
/// </summary>
public class EffectCoreProjectile : Behaviour
{
    public float disappearAfterTime = 3f;
    public float disappearTimer;
    public bool isActive;
    public Vector3 direction;
    public Vector3 startPosition;
    public float movementSpeed = 1f;
    public Vector3 targetPosition;
    public float distanceToTarget;
    public float movementValue;

    public void Fire(Vector3 target, Vector3 spawnPosition, Vector3 fireDirection, float speed)
    {
        if (isActive) return;
        isActive = true;
        disappearTimer = 0f;
        Transform.Position = spawnPosition;
        movementSpeed = speed;
        direction = Mathx.SafeNormalize(fireDirection);
        targetPosition = target;
        startPosition = spawnPosition;
        distanceToTarget = Vector3.Distance(Transform.Position, target);
        movementValue = 0f;
    }

    public override void Update()
    {
        if (!isActive) return;
        float dt = Time.DeltaTime;
        disappearTimer += dt;
        if (disappearTimer > disappearAfterTime) isActive = false;
        movementValue += distanceToTarget > 0f ? movementSpeed * dt / distanceToTarget : 1f;
        if (movementValue > 1f)
        {
            movementValue = 1f;
            isActive = false;
        }
        Transform.Position = startPosition + (targetPosition - startPosition) * movementValue;
    }

    /// <summary>One step along the fired direction at the fired speed, whatever the target.</summary>
    public void MoveWithoutTargetHit() => Transform.Position += direction * movementSpeed;

    public void Explode() => isActive = false;

    public bool GetIsActive() => isActive;
}
