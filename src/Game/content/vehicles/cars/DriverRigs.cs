using System.Numerics;
using Engine;
using Game.Character.Rigs;

namespace Game.Vehicle.Cars;

/// <summary>
/// The driver as the detailed part shows them: copies of the hero's rig sitting at the wheel (hips on the
/// seat, thighs forward, shins down, hands on the wheel) and slumped over it dead. Both are hidden until the
/// one who drives takes their place.
/// </summary>
public static class DriverRigs
{
    public const string SeatedName = "DriverSkeleton";
    public const string SlumpedName = "DriverSkeletonDead";

    /// <summary>The hips' height above the rig's root when it stands.</summary>
    public const float HipsHeight = 0.95f;

    public static Transform Seated(Transform part, Vector3 seat) => Build(part, SeatedName, seat, dead: false);

    public static Transform Slumped(Transform part, Vector3 seat) => Build(part, SlumpedName, seat, dead: true);

    private static Transform Build(Transform part, string name, Vector3 seat, bool dead)
    {
        var rig = HumanoidRig.BuildModel(name, HumanoidLook.Hero);
        rig.SetActive(false);
        var root = rig.Transform;
        root.SetParent(part, false);
        root.LocalPosition = seat - Vector3.UnitY * HipsHeight;
        foreach (var side in new[] { ".L", ".R" })
        {
            // A turn about x by minus a right angle lays a bone that hangs down forward; plus one hangs it down again.
            string thigh = HumanoidRig.Hips + "/thigh" + side, arm = HumanoidRig.Chest + "/shoulder" + side + "/upper_arm" + side;
            Pose(root, thigh, Mathx.Euler(-80f, 0f, 0f));
            Pose(root, thigh + "/shin" + side, Mathx.Euler(40f, 0f, 0f));
            Pose(root, arm, dead ? Mathx.Euler(-15f, 0f, 0f) : Mathx.Euler(-55f, 0f, 0f));
            Pose(root, arm + "/forearm" + side, dead ? Quaternion.Identity : Mathx.Euler(-30f, 0f, 0f));
        }
        if (dead)
        {
            Pose(root, HumanoidRig.Spine, Mathx.Euler(25f, 0f, 0f));
            Pose(root, HumanoidRig.Chest, Mathx.Euler(20f, 0f, 0f));
            Pose(root, HumanoidRig.Head, Mathx.Euler(35f, 0f, 15f));
        }
        return root;
    }

    private static void Pose(Transform root, string path, Quaternion rotation)
    {
        var bone = root.Find(path) ?? throw new InvalidOperationException("The hero's rig has no bone " + path);
        bone.LocalRotation = rotation;
    }
}
