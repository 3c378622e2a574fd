/*
 * Builds a jointed humanoid from a table of box parts, lets it fall, shoves it, and checks that
 * its joints hold. Build turns each row of Parts into a rigid body with a configurable joint and
 * passes the joint to Preset, which fills in motions, limits and drives. The test then steps the
 * simulation and keeps the worst speed and the worst joint gap seen, so a brief failure counts
 * even if the rig recovers. Row order matters twice: a parent must come before its children, and
 * the test picks the torso by index.
 */
using System.Numerics;
using Engine.Physics;
using static Engine.Tests.PhysicsLayer.PhysicsWorldFixture;

namespace Engine.Tests.PhysicsLayer;

using M = Engine.Physics.ConfigurableJointMotion;
using Physics = Engine.Physics.Physics;

/// <summary>A twelve-body humanoid on configurable joints with the drive strengths and limits the game's ragdolls use.</summary>
[Collection("Engine")]
public class RagdollRigTests
{
    /// <summary>
    /// xUnit creates a new instance for each test, so Fresh runs before the test body.
    /// </summary>
    public RagdollRigTests() => Fresh();

    /// <summary>
    /// Parent is null for the root alone, and Preset must match a case in the switch of the Preset
    /// method or it gets the default one.
    /// </summary>
    private sealed record Part(string Name, Vector3 At, Vector3 Size, float Mass, string? Parent, string Preset);

    /// <summary>
    /// Neighbouring parts almost touch where they are joined: the top of arm_r_2 is at 1.14 + 0.15
    /// = 1.29 and the bottom of arm_r at 1.45 - 0.15 = 1.30.
    /// </summary>
    private static readonly Part[] Parts =
    {
        new("pelvis", new(0, 1.0f, 0), new(0.3f, 0.2f, 0.2f), 10f, null, "pelvis"),
        new("body", new(0, 1.36f, 0), new(0.35f, 0.5f, 0.2f), 15f, "pelvis", "body"),
        new("arm_r", new(0.25f, 1.45f, 0), new(0.1f, 0.3f, 0.1f), 2f, "body", "arm_1"),
        new("arm_r_2", new(0.25f, 1.14f, 0), new(0.08f, 0.3f, 0.08f), 1.2f, "arm_r", "arm_2"),
        new("arm_l", new(-0.25f, 1.45f, 0), new(0.1f, 0.3f, 0.1f), 2f, "body", "arm_1"),
        new("arm_l_2", new(-0.25f, 1.14f, 0), new(0.08f, 0.3f, 0.08f), 1.2f, "arm_l", "arm_2"),
        new("leg_r_1", new(0.1f, 0.69f, 0), new(0.14f, 0.4f, 0.14f), 7f, "pelvis", "leg_1"),
        new("leg_r_2", new(0.1f, 0.28f, 0), new(0.12f, 0.4f, 0.12f), 4f, "leg_r_1", "leg_2"),
        new("leg_foot_r", new(0.1f, 0.04f, 0.05f), new(0.1f, 0.06f, 0.24f), 1f, "leg_r_2", "foot"),
        new("leg_l_1", new(-0.1f, 0.69f, 0), new(0.14f, 0.4f, 0.14f), 7f, "pelvis", "leg_1"),
        new("leg_l_2", new(-0.1f, 0.28f, 0), new(0.12f, 0.4f, 0.12f), 4f, "leg_l_1", "leg_2"),
        new("leg_foot_l", new(-0.1f, 0.04f, 0.05f), new(0.1f, 0.06f, 0.24f), 1f, "leg_l_2", "foot"),
    };

    private static List<(Rigidbody Body, ConfigurableJoint Joint)> Build()
    {
        var rig = new Dictionary<string, Rigidbody>();
        var list = new List<(Rigidbody, ConfigurableJoint)>();
        foreach (var p in Parts)
        {
            var rb = Box(p.At, size: p.Size, mass: p.Mass, name: p.Name);
            rig[p.Name] = rb;
            var j = rb.SceneObject.AddComponent<ConfigurableJoint>();
            j.Axis = Vector3.UnitX;
            j.SecondaryAxis = Vector3.UnitY;
            if (p.Parent is { } parent)
            {
                // The dictionary lookup throws if the parent's row has not been built yet.
                j.ConnectedBody = rig[parent];
                // The torso stands on the pelvis, so it is joined at its bottom face; the other
                // parts are joined at their top face.
                j.Anchor = p.Name == "body" ? new Vector3(0, -p.Size.Y / 2, 0) : new Vector3(0, p.Size.Y / 2, 0);
            }
            Preset(j, p.Preset);
            list.Add((rb, j));
        }
        return list;
    }

    /// <summary>
    /// The zeros in the limit columns belong to axes that are not Limited. The default case serves
    /// the feet. Some target rotations are not of unit length: (-0.1, 0, 0, 1) has the direction of
    /// a turn of 2 · atan(0.1), about 11.4 degrees, around x.
    /// </summary>
    private static void Preset(ConfigurableJoint j, string preset)
    {
        (M lx, M ly, M lz, M ax, M ay, M az, float lo, float hi, float y, float z, float xs, float xd, float ys, float yd, Quaternion target) p = preset switch
        {
            "body" => (M.Locked, M.Locked, M.Locked, M.Free, M.Free, M.Free, 0, 0, 0, 0, 500, 10, 500, 10, new(-0.1f, 0, 0, 1)),
            "pelvis" => (M.Free, M.Free, M.Free, M.Free, M.Locked, M.Locked, 0, 0, 0, 0, 300, 100, 0, 0, Quaternion.Identity),
            "arm_1" => (M.Locked, M.Locked, M.Locked, M.Limited, M.Locked, M.Limited, -90, 170, 10, 45, 50, 0, 320, 0, Quaternion.Identity),
            "arm_2" => (M.Locked, M.Locked, M.Locked, M.Free, M.Locked, M.Locked, 0, 0, 0, 0, 50, 0, 320, 0, Quaternion.Identity),
            "leg_1" => (M.Locked, M.Locked, M.Locked, M.Free, M.Free, M.Free, 0, 0, 0, 0, 300, 0, 600, 10, new(0.18f, 0, 0, 1)),
            "leg_2" => (M.Locked, M.Locked, M.Locked, M.Limited, M.Locked, M.Locked, -170, -10, 0, 0, 300, 0, 300, 0, new(-0.3f, 0, 0, 1)),
            _ => (M.Locked, M.Locked, M.Locked, M.Free, M.Free, M.Free, 0, 0, 0, 0, 50, 0, 50, 0, new(0.11f, 0, 0, 1)),
        };
        j.XMotion = p.lx; j.YMotion = p.ly; j.ZMotion = p.lz;
        j.AngularXMotion = p.ax; j.AngularYMotion = p.ay; j.AngularZMotion = p.az;
        j.LowAngularXLimit = new SoftJointLimit(p.lo);
        j.HighAngularXLimit = new SoftJointLimit(p.hi);
        j.AngularYLimit = new SoftJointLimit(p.y);
        j.AngularZLimit = new SoftJointLimit(p.z);
        j.AngularXDrive = new JointDrive(p.xs, p.xd);
        j.AngularYZDrive = new JointDrive(p.ys, p.yd);
        j.TargetRotation = p.target;
    }

    [Fact]
    public void ADrivenRagdollFallsAndLiesWithoutComingApart()
    {
        Ground();
        var rig = Build();
        float fastest = 0f, widestGap = 0f;
        for (int s = 0; s < 250; s++)
        {
            // Build keeps the order of Parts, so index 1 is the 15 kg body row. Alone, it would
            // gain 60 / 15 = 4 m/s.
            if (s == 20) rig[1].Body.AddForce(new Vector3(0, 0, 60f), ForceMode.Impulse); // a shove on the torso
            Steps(1);
            foreach (var (rb, j) in rig)
            {
                // A NaN or infinite speed becomes positive infinity, which stays the maximum and
                // fails the speed check after the loop.
                fastest = MathF.Max(fastest, float.IsFinite(rb.Velocity.Length()) ? rb.Velocity.Length() : float.PositiveInfinity);
                // The pelvis has no connected body and so no gap to measure. For the others, both
                // anchors are compared in world space.
                if (j.ConnectedBody is { } other)
                    widestGap = MathF.Max(widestGap, Vector3.Distance(j.WorldAnchor, other.Transform.TransformPoint(j.ConnectedAnchor)));
            }
        }
        Assert.True(Physics.CurrentSubstepCount > 1, "the rig's stiff drives and light feet want short substeps");
        Assert.True(fastest < 10f, $"a part flew off at {fastest} m/s");
        Assert.True(widestGap < 0.05f, $"a joint opened by {widestGap} m");
        Assert.All(rig, r => Assert.True(r.Body.Transform.Position.Y > -0.1f, $"{r.Body.Name} sank through the ground"));
    }
}
