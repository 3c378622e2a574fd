namespace Engine.Skeletal;

/// <summary>How a key moves to the next one.</summary>
public enum KeyCurve
{
    Linear,
    /// <summary>Holds the key's value until the next key.</summary>
    Stepped,
    /// <summary>Eases in and out.</summary>
    Smooth,
    /// <summary>Starts fast and slows down.</summary>
    EaseOut,
    /// <summary>Starts slow and speeds up.</summary>
    EaseIn,
}
