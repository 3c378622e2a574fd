using System.Numerics;

namespace Engine;

/// <summary>
/// A strip left behind by a moving object: a point is laid wherever the object has moved at least the
/// minimum distance from the last one, and each point goes once it is older than <see cref="Time"/>. The
/// strip starts at the object (start width and colour) and ends at the oldest point.
/// </summary>
public sealed class TrailRenderer : RibbonRenderer
{
    [NonSerialized] private Vector3[] points = new Vector3[16];
    [NonSerialized] private float[] stamps = new float[16];
    [NonSerialized] private int count;
    [NonSerialized] private bool registered;

    /// <summary>Seconds a point stays.</summary>
    public float Time { get; set; } = 5f;

    public float MinVertexDistance { get; set; } = 0.1f;

    /// <summary>Lays new points while set; the old ones still age away when not.</summary>
    public bool Emitting { get; set; } = true;

    /// <summary>Destroys the object once every point of its trail has expired (it stood still for a whole trail time).</summary>
    public bool Autodestruct { get; set; }

    /// <summary>Points laid and not yet expired (the object's own position is not one of them).</summary>
    public int PositionCount => count;

    public Vector3 GetPosition(int index)
    {
        if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index), index, $"The trail has {count} points");
        return points[index];
    }

    /// <summary>Copies the points, oldest first, into <paramref name="buffer"/>; returns how many were copied.</summary>
    public int GetPositions(Vector3[] buffer)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        int n = Math.Min(count, buffer.Length);
        Array.Copy(points, buffer, n);
        return n;
    }

    /// <summary>Lays a point now at <paramref name="position"/>.</summary>
    public void AddPosition(Vector3 position)
    {
        if (count == points.Length)
        {
            Array.Resize(ref points, count * 2);
            Array.Resize(ref stamps, count * 2);
        }
        points[count] = position;
        stamps[count] = Engine.Time.ElapsedTime;
        count++;
    }

    /// <summary>Removes every point.</summary>
    public void Clear() => count = 0;

    internal override void OnActiveChanged(bool active)
    {
        base.OnActiveChanged(active);
        if (active && !registered) { registered = true; EffectsModule.Add(this); }
        else if (!active && registered) { registered = false; EffectsModule.Remove(this); }
    }

    /// <summary>The frame's step, after LateUpdate: old points go, then a new one is laid if the object has moved far enough.</summary>
    internal void FrameStep()
    {
        float now = Engine.Time.ElapsedTime;
        bool had = count > 0;
        int expired = 0;
        while (expired < count && now - stamps[expired] > Time) expired++;
        if (expired > 0)
        {
            count -= expired;
            Array.Copy(points, expired, points, 0, count);
            Array.Copy(stamps, expired, stamps, 0, count);
        }
        // Idle for a whole trail time: every point has gone and none was laid since.
        if (Autodestruct && had && count == 0)
        {
            Destroy(SceneObject);
            return;
        }
        if (Emitting)
        {
            var pos = Transform.Position;
            if (count == 0 || Vector3.DistanceSquared(points[count - 1], pos) >= MinVertexDistance * MinVertexDistance) AddPosition(pos);
        }
    }

    private protected override int CollectPoints(ref Vector3[] buffer)
    {
        int n = count + (Emitting ? 1 : 0);
        if (buffer.Length < n + 1) buffer = new Vector3[Math.Max(n + 1, buffer.Length * 2)];
        // Newest first, so the start of the strip is at the object.
        int k = 0;
        if (Emitting) buffer[k++] = Transform.Position;
        for (int i = count - 1; i >= 0; i--)
        {
            if (k > 0 && i == count - 1 && Emitting && points[i] == buffer[0]) continue;
            buffer[k++] = points[i];
        }
        return k;
    }
}
