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
    public float ForwardSlip;
    public float SidewaysSlip;
    public Collider? Collider;
}
