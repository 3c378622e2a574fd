/// <summary>What lies under or around a body this physics step.</summary>
public struct SurfaceStatePack
{
    public bool AboveGround;
    public bool AboveWater;
    public bool InWater;

    public SurfaceStatePack(bool aboveGround, bool aboveWater, bool inWater)
    {
        AboveGround = aboveGround;
        AboveWater = aboveWater;
        InWater = inWater;
    }

    /// <summary>
    /// Overwrites all three flags at once. As this is a struct, call it on the stored field: on a
    /// copy returned by a property the change is lost.
    /// </summary>
    public void SetTypePack(bool aboveGround, bool aboveWater, bool inWater)
    {
        AboveGround = aboveGround;
        AboveWater = aboveWater;
        InWater = inWater;
    }
}
