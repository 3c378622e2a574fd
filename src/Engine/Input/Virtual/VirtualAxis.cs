namespace Engine;

/// <summary>
/// A named axis written by an on-screen control. Several controls may hold the same object
/// (a pair of axis buttons shares one); the value is seen by readers only while it is registered.
/// </summary>
public sealed class VirtualAxis
{
    public VirtualAxis(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        Name = name;
    }

    public string Name { get; }

    /// <summary>The value last written.</summary>
    public float GetValue { get; private set; }

    /// <summary>-1, 0 or 1 by the sign of the value.</summary>
    public float GetValueRaw => GetValue > 0f ? 1f : GetValue < 0f ? -1f : 0f;

    public void Update(float value) => GetValue = value;

    /// <summary>Takes this axis out of the virtual input layer, when it is the one registered under its name.</summary>
    public void Remove() => VirtualInput.UnregisterAxis(this);
}
