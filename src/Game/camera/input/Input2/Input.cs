namespace Game.Character.Input2;

/// <summary>One entry of the input array: the last value written and whether it is fresh.</summary>
public class Input
{
    /// <summary>Written since the array was last marked stale.</summary>
    public bool Valid;

    /// <summary>The entry's type, equal to its index in the array.</summary>
    public InputType Type;

    /// <summary>The last value written (a 2D vector, float, bool or 3D point), or null before the first write.</summary>
    public object? Value;

    /// <summary>Preset writes are taken only while this is true.</summary>
    public bool Enabled = true;
}
