using System.Numerics;

namespace Engine.Navigation;

/// <summary>A point found on the navigation mesh: where, how far from the query, and its area as a mask bit.</summary>
public struct NavMeshHit
{
    public Vector3 Position;
    public Vector3 Normal;
    public float Distance;
    public int Mask;
    public bool Hit;
}
