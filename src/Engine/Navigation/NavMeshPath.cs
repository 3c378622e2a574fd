using System.Numerics;

namespace Engine.Navigation;

/// <summary>A path as corner points from start to end, with its status.</summary>
public sealed class NavMeshPath
{
    internal readonly List<Vector3> corners = new();

    public NavMeshPathStatus Status { get; internal set; } = NavMeshPathStatus.PathInvalid;

    /// <summary>A copy of the corners.</summary>
    public Vector3[] Corners => corners.ToArray();

    public int CornerCount => corners.Count;

    /// <summary>Copies the corners into a buffer; returns how many were copied.</summary>
    public int GetCornersNonAlloc(Vector3[] results)
    {
        int n = Math.Min(results.Length, corners.Count);
        for (int i = 0; i < n; i++) results[i] = corners[i];
        return n;
    }

    public void ClearCorners()
    {
        corners.Clear();
        Status = NavMeshPathStatus.PathInvalid;
    }

    /// <summary>The length along the corners.</summary>
    public float Length
    {
        get
        {
            float l = 0f;
            for (int i = 1; i < corners.Count; i++) l += Vector3.Distance(corners[i - 1], corners[i]);
            return l;
        }
    }

    internal void CopyFrom(NavMeshPath other)
    {
        corners.Clear();
        corners.AddRange(other.corners);
        Status = other.Status;
    }
}
