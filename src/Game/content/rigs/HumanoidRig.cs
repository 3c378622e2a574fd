using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Physics;

namespace Game.Character.Rigs;

/// <summary>
/// The one skeleton every walking person shares: "metarig" over "hips", the spine up to the head, two
/// arms under the chest and two legs under the hips, the weapon and hook places in the hands, and a
/// primitive shape on each bone so the body can be seen without art. The same builder makes the ragdoll
/// copy, whose bones carry a rigid body, a collider and a joint to their parent bone, so the pose of one
/// maps onto the other by name. The rig stands with its feet on its origin, facing +z, 1.8 tall.
/// </summary>
public static class HumanoidRig
{
    public const string Metarig = "metarig";
    public const string Hips = "metarig/hips";
    public const string Spine = Hips + "/spine";
    public const string Chest = Spine + "/chest";
    public const string Neck = Chest + "/neck";
    public const string Head = Neck + "/head";
    public const string HandL = Chest + "/shoulder.L/upper_arm.L/forearm.L/hand.L";
    public const string HandR = Chest + "/shoulder.R/upper_arm.R/forearm.R/hand.R";
    public const string WeaponsPlaceholder = "WeaponsPlaceholder";
    public const string LeftWeaponsPlaceholder = "LeftWeaponsPlaceholder";
    public const string HookPlaceholder = "HookPlaceholder";

    /// <summary>Name suffix of the drawn shape under each bone; the shape is no bone and has no body.</summary>
    public const string ShapeSuffix = "_shape";

    /// <summary>Height of the rig from the soles to the top of the head.</summary>
    public const float Height = 1.81f;

    private enum Shape { Box, Capsule, Sphere }

    private enum Paint { Skin, Top, Trousers, Shoes }

    /// <summary>
    /// One bone: where it sits on its parent, the shape drawn (and, in the ragdoll, collided) around it, its
    /// mass in the ragdoll, and how far its joint twists about and swings off the twist axis.
    /// </summary>
    private sealed record Bone(string Name, string? Parent, Vector3 At, Shape Shape, Vector3 Size, Vector3 Center, Paint Paint,
        float Mass, Vector3 TwistAxis, float Twist, float Swing);

    private static readonly Vector3 Up = Vector3.UnitY, Side = Vector3.UnitX;

    // Sizes: a box's edges; a capsule's (diameter, height, diameter); a sphere's diameter in x.
    private static readonly Bone[] Bones =
    [
        new("hips", null, new(0f, 0.95f, 0f), Shape.Box, new(0.32f, 0.18f, 0.2f), Vector3.Zero, Paint.Trousers, 11f, Up, 0f, 0f),
        new("spine", "hips", new(0f, 0.1f, 0f), Shape.Box, new(0.3f, 0.2f, 0.18f), new(0f, 0.1f, 0f), Paint.Top, 9f, Up, 10f, 15f),
        new("chest", "spine", new(0f, 0.2f, 0f), Shape.Box, new(0.38f, 0.26f, 0.22f), new(0f, 0.11f, 0f), Paint.Top, 13f, Up, 10f, 15f),
        new("neck", "chest", new(0f, 0.24f, 0f), Shape.Capsule, new(0.1f, 0.12f, 0.1f), new(0f, 0.04f, 0f), Paint.Skin, 2.5f, Up, 25f, 25f),
        new("head", "neck", new(0f, 0.1f, 0f), Shape.Sphere, new(0.24f, 0.24f, 0.24f), new(0f, 0.1f, 0f), Paint.Skin, 4.5f, Up, 30f, 30f),
        .. Arm(".L", -1f),
        .. Arm(".R", 1f),
        .. Leg(".L", -1f),
        .. Leg(".R", 1f),
    ];

    private static Bone[] Arm(string side, float x) => new Bone[]
    {
        new("shoulder" + side, "chest", new(0.08f * x, 0.2f, 0f), Shape.Box, new(0.12f, 0.08f, 0.1f), new(0.04f * x, 0f, 0f), Paint.Top, 2f, Side, 5f, 10f),
        new("upper_arm" + side, "shoulder" + side, new(0.12f * x, 0f, 0f), Shape.Capsule, new(0.11f, 0.3f, 0.11f), new(0f, -0.14f, 0f), Paint.Top, 2.2f, Up, 40f, 80f),
        new("forearm" + side, "upper_arm" + side, new(0f, -0.28f, 0f), Shape.Capsule, new(0.09f, 0.28f, 0.09f), new(0f, -0.13f, 0f), Paint.Skin, 1.4f, Up, 10f, 70f),
        new("hand" + side, "forearm" + side, new(0f, -0.26f, 0f), Shape.Box, new(0.06f, 0.12f, 0.08f), new(0f, -0.06f, 0f), Paint.Skin, 1f, Up, 20f, 30f),
    };

    private static Bone[] Leg(string side, float x) => new Bone[]
    {
        new("thigh" + side, "hips", new(0.1f * x, -0.05f, 0f), Shape.Capsule, new(0.15f, 0.44f, 0.15f), new(0f, -0.2f, 0f), Paint.Trousers, 7f, Up, 20f, 60f),
        new("shin" + side, "thigh" + side, new(0f, -0.42f, 0f), Shape.Capsule, new(0.12f, 0.42f, 0.12f), new(0f, -0.2f, 0f), Paint.Trousers, 3.5f, Up, 5f, 60f),
        new("foot" + side, "shin" + side, new(0f, -0.42f, 0f), Shape.Box, new(0.1f, 0.07f, 0.2f), new(0f, -0.025f, 0.05f), Paint.Shoes, 1f, Up, 10f, 25f),
        new("toe" + side, "foot" + side, new(0f, -0.04f, 0.14f), Shape.Box, new(0.09f, 0.04f, 0.06f), new(0f, 0f, 0.02f), Paint.Shoes, 0.4f, Up, 5f, 15f),
    };

    /// <summary>The bone of the rig playing each humanoid role the rig has.</summary>
    public static IReadOnlyList<(HumanBodyBones Role, string Bone)> Roles { get; } =
    [
        (HumanBodyBones.Hips, "hips"),
        (HumanBodyBones.Spine, "spine"),
        (HumanBodyBones.Chest, "chest"),
        (HumanBodyBones.Neck, "neck"),
        (HumanBodyBones.Head, "head"),
        .. ArmRoles(".L", HumanBodyBones.LeftShoulder, HumanBodyBones.LeftUpperArm, HumanBodyBones.LeftLowerArm, HumanBodyBones.LeftHand),
        .. ArmRoles(".R", HumanBodyBones.RightShoulder, HumanBodyBones.RightUpperArm, HumanBodyBones.RightLowerArm, HumanBodyBones.RightHand),
        .. LegRoles(".L", HumanBodyBones.LeftUpperLeg, HumanBodyBones.LeftLowerLeg, HumanBodyBones.LeftFoot, HumanBodyBones.LeftToes),
        .. LegRoles(".R", HumanBodyBones.RightUpperLeg, HumanBodyBones.RightLowerLeg, HumanBodyBones.RightFoot, HumanBodyBones.RightToes),
    ];

    private static (HumanBodyBones, string)[] ArmRoles(string side, HumanBodyBones shoulder, HumanBodyBones upper, HumanBodyBones lower, HumanBodyBones hand) =>
        [(shoulder, "shoulder" + side), (upper, "upper_arm" + side), (lower, "forearm" + side), (hand, "hand" + side)];

    private static (HumanBodyBones, string)[] LegRoles(string side, HumanBodyBones upper, HumanBodyBones lower, HumanBodyBones foot, HumanBodyBones toes) =>
        [(upper, "thigh" + side), (lower, "shin" + side), (foot, "foot" + side), (toes, "toe" + side)];

    /// <summary>
    /// Tells an animator on this rig (at its root or on the object holding it) which bone plays each role,
    /// by the bone's name, and takes away any role the rig has no bone for.
    /// </summary>
    public static void SetRoles(Animator animator)
    {
        animator.ClearHumanBones();
        foreach (var (role, bone) in Roles) animator.SetHumanBone(role, bone);
    }

    /// <summary>The names of every bone, parents before children.</summary>
    public static IEnumerable<string> BoneNames => Bones.Select(b => b.Name);

    /// <summary>The path of a bone below the rig's root, e.g. "metarig/hips/thigh.L".</summary>
    public static string PathOf(string bone)
    {
        var byName = Bones.ToDictionary(b => b.Name);
        var path = bone;
        for (var b = byName[bone]; b.Parent is { } parent; b = byName[parent]) path = parent + "/" + path;
        return Metarig + "/" + path;
    }

    /// <summary>
    /// The visual model: a root named <paramref name="name"/> holding "metarig" and the bones, the drawn
    /// shapes without colliders (the body's own capsule is its solid), and the weapon and hook places.
    /// </summary>
    public static SceneObject BuildModel(string name, HumanoidLook look)
    {
        var root = new SceneObject(name);
        var bones = BuildBones(root, look);
        AddPlace(bones["hand.R"], WeaponsPlaceholder, new Vector3(0f, -0.1f, 0.02f));
        AddPlace(bones["hand.L"], LeftWeaponsPlaceholder, new Vector3(0f, -0.1f, 0.02f));
        AddPlace(bones["hand.R"], HookPlaceholder, new Vector3(0f, -0.12f, 0f));
        return root;
    }

    /// <summary>
    /// The ragdoll copy of the model: the same root and bone names under an animator, every bone with a
    /// rigid body and a collider of its shape on <paramref name="layer"/>, and every bone below the hips
    /// jointed to its parent with limits that keep the limbs in a human range; what is no bone is tagged
    /// "Untweakable". The parts of one ragdoll
    /// do not collide with each other (the layer ignores itself), so shapes that touch at rest cannot
    /// push the body apart.
    /// </summary>
    public static SceneObject BuildRagdoll(string name, HumanoidLook look, int layer)
    {
        var root = new SceneObject(name);
        SetRoles(root.AddComponent<Animator>());
        var bones = BuildBones(root, look);
        foreach (var b in Bones)
        {
            var bone = bones[b.Name];
            var obj = bone.SceneObject;
            AddCollider(obj, b);
            var rb = obj.AddComponent<Rigidbody>();
            rb.Mass = b.Mass;
            rb.Drag = 0.05f;
            rb.AngularDrag = 0.5f;
            if (b.Parent is { } parent)
            {
                var joint = obj.AddComponent<CharacterJoint>();
                joint.ConnectedBody = bones[parent].SceneObject.GetComponent<Rigidbody>();
                joint.Axis = b.TwistAxis;
                joint.SwingAxis = b.TwistAxis == Up ? Vector3.UnitX : Vector3.UnitZ;
                joint.LowTwistLimit = new SoftJointLimit(-b.Twist);
                joint.HighTwistLimit = new SoftJointLimit(b.Twist);
                joint.Swing1Limit = new SoftJointLimit(b.Swing);
                joint.Swing2Limit = new SoftJointLimit(b.Swing);
            }
        }
        SetLayer(root.Transform, layer);
        Physics.IgnoreLayerCollision(layer, layer);
        MarkUntweakable(root.Transform, root.Transform);
        return root;
    }

    /// <summary>
    /// Only the bones take part in a get-up blend: the rig's holder, the drawn shapes and the hand places are
    /// "Untweakable", so they keep their place on their bone.
    /// </summary>
    private static void MarkUntweakable(Transform t, Transform root)
    {
        if (!ReferenceEquals(t, root) && !Bones.Any(b => b.Name == t.SceneObject.Name)) t.SceneObject.Tag = RagdollWakeUper.UntweakableTag;
        for (int i = 0; i < t.ChildCount; i++) MarkUntweakable(t.GetChild(i), root);
    }

    /// <summary>Gives the object and everything under it the layer.</summary>
    public static void SetLayer(Transform t, int layer)
    {
        t.SceneObject.Layer = layer;
        for (int i = 0; i < t.ChildCount; i++) SetLayer(t.GetChild(i), layer);
    }

    private static Dictionary<string, Transform> BuildBones(SceneObject root, HumanoidLook look)
    {
        var metarig = new SceneObject(Metarig);
        metarig.Transform.SetParent(root.Transform, false);
        var materials = new Dictionary<Paint, Material>
        {
            [Paint.Skin] = new(look.Skin, "Skin"),
            [Paint.Top] = new(look.Top, "Top"),
            [Paint.Trousers] = new(look.Trousers, "Trousers"),
            [Paint.Shoes] = new(look.Shoes, "Shoes"),
        };
        var bones = new Dictionary<string, Transform>();
        foreach (var b in Bones)
        {
            var bone = new SceneObject(b.Name);
            bone.Transform.SetParent(b.Parent is { } p ? bones[p] : metarig.Transform, false);
            bone.Transform.LocalPosition = b.At;
            bones[b.Name] = bone.Transform;
            AddShape(bone.Transform, b, materials[b.Paint]);
        }
        return bones;
    }

    private static void AddShape(Transform bone, Bone b, Material material)
    {
        var shape = new SceneObject(b.Name + ShapeSuffix);
        shape.Transform.SetParent(bone, false);
        shape.Transform.LocalPosition = b.Center;
        var renderer = shape.AddComponent<MeshRenderer>();
        switch (b.Shape)
        {
            case Shape.Box:
                renderer.Mesh = Mesh.GetPrimitive(PrimitiveType.Cube);
                shape.Transform.LocalScale = b.Size;
                break;
            case Shape.Capsule:
                // The primitive capsule is 1 across and 2 tall.
                renderer.Mesh = Mesh.GetPrimitive(PrimitiveType.Capsule);
                shape.Transform.LocalScale = new Vector3(b.Size.X, b.Size.Y * 0.5f, b.Size.Z);
                break;
            default:
                renderer.Mesh = Mesh.GetPrimitive(PrimitiveType.Sphere);
                shape.Transform.LocalScale = new Vector3(b.Size.X);
                break;
        }
        renderer.SharedMaterial = material;
    }

    private static void AddCollider(SceneObject bone, Bone b)
    {
        switch (b.Shape)
        {
            case Shape.Box:
                var box = bone.AddComponent<BoxCollider>();
                box.Size = b.Size;
                box.Center = b.Center;
                break;
            case Shape.Capsule:
                var capsule = bone.AddComponent<CapsuleCollider>();
                capsule.Radius = b.Size.X * 0.5f;
                capsule.Height = b.Size.Y;
                capsule.Center = b.Center;
                break;
            default:
                var sphere = bone.AddComponent<SphereCollider>();
                sphere.Radius = b.Size.X * 0.5f;
                sphere.Center = b.Center;
                break;
        }
    }

    private static void AddPlace(Transform hand, string name, Vector3 at)
    {
        var place = new SceneObject(name);
        place.Transform.SetParent(hand, false);
        place.Transform.LocalPosition = at;
    }
}
