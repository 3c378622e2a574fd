using Engine;

namespace Game.Weapons;

/// <summary>The laser eyes: a gun with a second muzzle, the other eye, for its tracer.</summary>
public class FireEyes : RangedWeapon
{
    public Transform? SecondMuzzle;
}
