using Engine;

/// <summary>Counts the physics steps that run within one rendered frame.</summary>
public class OneFrameFixedUpdate
{
    private int _prevFrame;
    private int _fixedCounts = 1;

    public int FixedCounts => _fixedCounts;

    /// <summary>True when called again in the frame last seen; otherwise remembers this frame and restarts the count.</summary>
    public bool IsSameFrame()
    {
        int frame = Time.FrameCount;
        if (frame == _prevFrame) return true;
        _prevFrame = frame;
        _fixedCounts = 1;
        return false;
    }

    /// <summary>Like <see cref="IsSameFrame"/>, and counts one more step when the frame is the same.</summary>
    public bool IsSameFrameCountFrame()
    {
        bool same = IsSameFrame();
        if (same) _fixedCounts++;
        return same;
    }
}
