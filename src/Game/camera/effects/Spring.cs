namespace Game.Character.CameraEffects;

/// <summary>A damped spring stepped with semi-implicit Euler; <see cref="distance"/> is its displacement.</summary>
public sealed class Spring
{
    public float mass = 1f;
    public float distance;
    public float springConstant;
    public float damping;
    public float acceleration;
    public float velocity;
    public float springForce;

    /// <summary>Stores the set-up and stops the spring. A mass that is not positive would divide by zero; it counts as 1.</summary>
    public void Setup(float mass, float distance, float springStrength, float damping)
    {
        this.mass = mass > 0f ? mass : 1f;
        this.distance = distance;
        springConstant = springStrength;
        this.damping = damping;
        velocity = 0f;
    }

    public void AddForce(float force) => velocity += force;

    public float Calculate(float timeStep)
    {
        springForce = -damping * velocity - springConstant * distance;
        acceleration = springForce / (mass > 0f ? mass : 1f);
        velocity += acceleration * timeStep;
        distance += velocity * timeStep;
        return distance;
    }
}
