namespace Engine.Physics;

/// <summary>How a body's object is drawn between physics steps.</summary>
public enum RigidbodyInterpolation
{
    /// <summary>At the pose of the last step.</summary>
    None = 0,

    /// <summary>Between the poses of the last two steps, by the time since the last one (a step behind, never ahead).</summary>
    Interpolate = 1,

    /// <summary>Ahead of the last step's pose along the body's velocity and spin.</summary>
    Extrapolate = 2,
}
