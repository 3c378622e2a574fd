using System.Numerics;
using Engine;

/// <summary>
/// The named horizontal and vertical axes one on-screen control writes: registered while the
/// control is enabled, written together, given up when it is disabled.
/// </summary>
public sealed class StickAxisPair
{
    private VirtualAxis? horizontal;
    private VirtualAxis? vertical;

    public bool UseX { get; private set; }
    public bool UseY { get; private set; }

    /// <summary>Registers the axes the option uses: 0 both, 1 only horizontal, 2 only vertical.</summary>
    public void Create(int axisOption, string horizontalName, string verticalName)
    {
        UseX = axisOption is 0 or 1;
        UseY = axisOption is 0 or 2;
        horizontal = UseX ? Register(horizontalName) : null;
        vertical = UseY ? Register(verticalName) : null;
    }

    private static VirtualAxis Register(string name)
    {
        var axis = new VirtualAxis(name);
        VirtualInput.RegisterAxis(axis);
        return axis;
    }

    public void Write(Vector3 value)
    {
        if (UseX) horizontal?.Update(value.X);
        if (UseY) vertical?.Update(value.Y);
    }

    public void Remove()
    {
        horizontal?.Remove();
        vertical?.Remove();
    }
}
