namespace Engine.Physics;

/// <summary>Separate twist (X) and swing (Y, Z) drives, or one drive on the whole rotation.</summary>
public enum RotationDriveMode
{
    XYAndZ = 0,
    Slerp = 1,
}
