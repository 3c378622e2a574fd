namespace Engine.Animation;

public enum AnimatorUpdateMode
{
    /// <summary>Each frame, by scaled time.</summary>
    Normal,
    /// <summary>Each physics step.</summary>
    AnimatePhysics,
    /// <summary>Each frame, by unscaled time: plays while the game is paused.</summary>
    UnscaledTime,
}
