namespace Engine;

/// <summary>Who holds a virtual button down; a button is held while any source holds it.</summary>
public enum VirtualButtonSource
{
    /// <summary>On-screen controls and scripts.</summary>
    Screen = 0,
    /// <summary>The desktop key map.</summary>
    Keys = 1,
}
