using System.Numerics;
using Engine;

namespace Game.Vehicle;

/// <summary>
/// The detailed part of a vehicle: taken from the pool while the vehicle is driven or a door opens, so a
/// parked vehicle stays a few cheap meshes.
/// </summary>
public class VehicleSpecific : Behaviour
{
    public new VehicleList Name;
    public Transform? Skeleton;
    public Transform? SkeletonDead;
    public Vector3 DriverStatusPosition;
    public Vector3 DriverStatusRotation;
    public Transform? PlayerOnlySkeleton;
    public Transform? PlayerOnlyDeadSkeleton;
    public Vector3 PlayerDriverStatusPosition;
    public Vector3 PlayerDriverStatusRotation;
    public bool ShowDriverStatusesPoint;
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

    public Transform? PlayerSkeleton => PlayerOnlySkeleton ?? Skeleton;
    public Transform? PlayerDeadSkeleton => PlayerOnlyDeadSkeleton ?? SkeletonDead;
}
