using System.Numerics;

namespace Engine;

/// <summary>A strip through a list of points, in world space or in its object's space, optionally closed.</summary>
public sealed class LineRenderer : RibbonRenderer
{
    private Vector3[] positions = { Vector3.Zero, new(0f, 0f, 1f) };
    private int positionCount = 2;

    public bool UseWorldSpace { get; set; } = true;

    public bool Loop { get; set; }

    /// <summary>Points in use; growing adds points at the origin, shrinking keeps the first ones. 0 hides the line.</summary>
    public int PositionCount
    {
        get => positionCount;
        set
        {
            int n = Math.Max(0, value);
            if (n > positions.Length) Array.Resize(ref positions, Math.Max(n, positions.Length * 2));
            for (int i = positionCount; i < n; i++) positions[i] = Vector3.Zero;
            positionCount = n;
        }
    }

    public void SetPosition(int index, Vector3 position)
    {
        if ((uint)index >= (uint)positionCount) throw new ArgumentOutOfRangeException(nameof(index), index, $"The line has {positionCount} points");
        positions[index] = position;
    }

    public Vector3 GetPosition(int index)
    {
        if ((uint)index >= (uint)positionCount) throw new ArgumentOutOfRangeException(nameof(index), index, $"The line has {positionCount} points");
        return positions[index];
    }

    /// <summary>Makes the line exactly these points.</summary>
    public void SetPositions(Vector3[] points)
    {
        ArgumentNullException.ThrowIfNull(points);
        PositionCount = points.Length;
        Array.Copy(points, positions, points.Length);
    }

    /// <summary>Copies the points into <paramref name="buffer"/>; returns how many were copied.</summary>
    public int GetPositions(Vector3[] buffer)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        int n = Math.Min(positionCount, buffer.Length);
        Array.Copy(positions, buffer, n);
        return n;
    }

    private protected override bool Closed => Loop;

    private protected override int CollectPoints(ref Vector3[] buffer)
    {
        if (buffer.Length < positionCount + 1) buffer = new Vector3[Math.Max(positionCount + 1, buffer.Length * 2)];
        if (UseWorldSpace)
        {
            Array.Copy(positions, buffer, positionCount);
            return positionCount;
        }
        var m = Transform.LocalToWorldMatrix;
        for (int i = 0; i < positionCount; i++) buffer[i] = Vector3.Transform(positions[i], m);
        return positionCount;
    }
}
