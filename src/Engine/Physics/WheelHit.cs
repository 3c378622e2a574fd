using System.Numerics;

namespace Engine.Physics;

/// <summary>Where a wheel touches the ground and what the tyre does there.</summary>
public struct WheelHit
{
    public Vector3 Point;
    public Vector3 Normal;
    public Vector3 ForwardDir;
    public Vector3 SidewaysDir;
    /// <summary>The suspension force pushing the body up, in newtons.</summary>
    public float Force;
    /// <summary>Slip along the rolling direction: negative while the tyre spins faster than the ground passes (driving), 1 for a wheel locked by its brake while sliding.</summary>
    public float ForwardSlip;
    /// <summary>Sideways speed over the rolling speed (at least 1 m/s); positive while sliding toward <see cref="SidewaysDir"/>.</summary>
    public float SidewaysSlip;
    public Collider? Collider;
}
