using System.Numerics;
using Engine;

namespace Game.Vehicle;

/// <summary>
/// The detailed part of a vehicle, pooled apart from it: the driver's seated and slumped skeletons, where the
/// driver proxy sits, the vehicle's size and its per-model driving numbers. A vehicle nobody drives does
/// without it.
/// </summary>
public class VehicleSpecific : Behaviour
{
    public new VehicleList Name;
    public Transform? Skeleton;
    public Transform? SkeletonDead;
    public Vector3 DriverStatusPosition = Vector3.Zero;
    public Vector3 DriverStatusRotation = Vector3.Zero;
    public Transform? PlayerOnlySkeleton;
    public Transform? PlayerOnlyDeadSkeleton;
    public Vector3 PlayerDriverStatusPosition = Vector3.Zero;
    public Vector3 PlayerDriverStatusRotation = Vector3.Zero;
    public bool ShowDriverStatusesPoint;

    // Lookups of the interaction service, kept with the part so they are made once per copy.
    public Transform? playerSkeletonInHierarchy;
    public Transform? skeletonInHierarchy;
    public bool skeletonsFound;

    public float MaxLength = 3f;
    public float MaxHeight = 2f;
    public float MaxWidth = 2.5f;
    public bool HasRadio = true;
    public float forceGetOutAnimationLength = 3f;
    public int PullForce = 300000;
    public int EngineTorque = 10000;
    public int RotateForce = 10000;
    public float BrakeTorque = 50f;
    public int SteerMaxAngle = 60;
    public Vector3 ArrowPosOffset;

    /// <summary>The player sits in its own skeleton where the model has one, else in the NPC driver's.</summary>
    public Transform? PlayerSkeleton => PlayerOnlySkeleton != null ? PlayerOnlySkeleton : Skeleton;

    public Transform? PlayerDeadSkeleton => PlayerOnlyDeadSkeleton != null ? PlayerOnlyDeadSkeleton : SkeletonDead;
}
