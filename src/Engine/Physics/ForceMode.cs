namespace Engine.Physics;

/// <summary>How an added force changes a body's velocity at the next step.</summary>
public enum ForceMode
{
    /// <summary>Continuous, uses mass: Δv = F / m · dt.</summary>
    Force = 0,
    /// <summary>Continuous, ignores mass: Δv = a · dt.</summary>
    Acceleration = 5,
    /// <summary>Instant, uses mass: Δv = J / m.</summary>
    Impulse = 1,
    /// <summary>Instant, ignores mass: Δv = v.</summary>
    VelocityChange = 2,
}
