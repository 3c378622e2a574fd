using System.Numerics;
using Engine;
using Engine.Physics;
using Game.Weapons;

/// <summary>
/// The primitive look of our weapons: a box in the weapon's colour along its grip, a "Muzzle" at the
/// front of every gun, and a damage volume per melee move at the blade's tip (the fists' sit where the
/// hands will be until the holder moves them onto the hands).
/// </summary>
public static class WeaponModels
{
    public const string BodyName = "Model";
    public const string LeftFistName = "LeftFist";
    public const string RightFistName = "RightFist";

    /// <summary>
    /// How a weapon lies in the hand that holds it: along the hand's down axis, out of the fist, so a gun
    /// points where the arm points and a blade hangs on from the arm.
    /// </summary>
    public static readonly Quaternion Grip = Mathx.Euler(90f, 0f, 0f);

    private static Vector3 Along(float z, float up = 0f) => Vector3.Transform(new Vector3(0f, up, z), Grip);

    public static void Build(Weapon weapon, Vector3 size, Color color)
    {
        var root = weapon.SceneObject;
        if (size != Vector3.Zero)
        {
            var body = new SceneObject(BodyName);
            body.Transform.SetParent(root.Transform, false);
            body.Transform.LocalPosition = Along(size.Z * 0.5f);
            body.Transform.LocalRotation = Grip;
            body.Transform.LocalScale = size;
            var renderer = body.AddComponent<MeshRenderer>();
            renderer.Mesh = Mesh.GetPrimitive(PrimitiveType.Cube);
            renderer.SharedMaterial = new Material(color, weapon.WeaponNameInList + "Paint");
        }
        if (weapon is RangedWeapon ranged)
        {
            var muzzle = new SceneObject(RangedWeapon.MuzzleName);
            muzzle.Transform.SetParent(root.Transform, false);
            muzzle.Transform.LocalPosition = Along(Math.Max(size.Z, 0.1f), size.Y * 0.25f);
            muzzle.Transform.LocalRotation = Grip;
            ranged.Muzzle = muzzle.Transform;
        }
    }

    /// <summary>One closed trigger volume per move; a weapon without a model gets one per hand, left first.</summary>
    public static void BuildVolumes(MeleeWeapon weapon, List<(Game.Character.CharacterController.MeleeAttackState State, float Length)> moves, float radius, Vector3 size)
    {
        var anims = new MeleeWeapon.MeleeAnim[moves.Count];
        for (int i = 0; i < moves.Count; i++)
        {
            bool fists = size == Vector3.Zero;
            string name = fists ? (i % 2 == 0 ? LeftFistName : RightFistName) : $"Volume{i}";
            var at = fists ? new Vector3(i % 2 == 0 ? -0.3f : 0.3f, 1.3f, 0.45f) : Along(size.Z * 0.85f);
            var existing = fists ? weapon.Transform.Find(name) : null;
            var trigger = existing?.GetComponent<MeleeDamageTrigger>() ?? MakeVolume(weapon.Transform, name, at, radius);
            anims[i] = new MeleeWeapon.MeleeAnim { AnimationState = moves[i].State, AnimationLength = moves[i].Length, DamageTrigger = trigger };
        }
        weapon.MeleeAnimations = anims;
    }

    private static MeleeDamageTrigger MakeVolume(Transform parent, string name, Vector3 at, float radius)
    {
        var so = new SceneObject(name);
        so.Transform.SetParent(parent, false);
        so.Transform.LocalPosition = at;
        var sphere = so.AddComponent<SphereCollider>();
        sphere.Radius = radius;
        sphere.IsTrigger = true;
        sphere.Enabled = false;
        var trigger = so.AddComponent<MeleeDamageTrigger>();
        trigger.DamageTrigger = sphere;
        return trigger;
    }

    /// <summary>
    /// Moves the fists' volumes onto the hands of the body holding them; the weapon keeps them as its own
    /// moves wherever they hang.
    /// </summary>
    public static void PlaceFistVolumes(MeleeWeapon fists, Transform leftHand, Transform rightHand)
    {
        foreach (var anim in fists.MeleeAnimations)
        {
            var trigger = anim.DamageTrigger;
            if (trigger == null) continue;
            var hand = trigger.SceneObject.Name == LeftFistName ? leftHand : rightHand;
            trigger.Transform.SetParent(hand, false);
            trigger.Transform.LocalPosition = new Vector3(0f, -0.08f, 0f);
        }
    }

    /// <summary>A bullet gun gets the shared trail marker; a laser gun draws its own beam.</summary>
    public static void AddTracer(RangedWeapon weapon, string? kind, SceneObject bulletTracer, string source, string label)
    {
        switch (kind)
        {
            case "bullet":
                weapon.Tracer = bulletTracer;
                break;
            case "laser":
                // The beam's line comes from the scene's effects; without them the gun fires unseen.
                weapon.SceneObject.AddComponent<LaserTracer>().LaserPrefab = CombatEffectsSetup.LaserPrefab;
                break;
            default:
                Debug.LogWarning($"{source}: {label} tracer: unknown tracer \"{kind}\"; none");
                break;
        }
    }
}
