using System.Numerics;
using Engine;
using Game.Character.Modes2;

namespace Game.Character;

/// <summary>
/// Builds the gameplay camera rig in a scene made by code: the root "GameCamera" with one child
/// per camera mode the game switches to (on foot, large hero, driving, flight, death, first person,
/// shop, none), the view collision, the input hub and the occluder fading, and the camera with
/// the manager, which starts in the third-person mode following the given target, and the camera
/// effects.
/// </summary>
public static class CameraRigSetup
{
    /// <summary>The stand-in's solid: the drawn capsule's size.</summary>
    public const float StandInHeight = 2f;
    public const float StandInRadius = 0.5f;

    /// <summary>The rig with the desktop stand-in preset on the input hub.</summary>
    public static CameraManager Create(Transform target) =>
        Create(target, hub => hub.AddComponent<StandInDesktopInput>());

    /// <summary>
    /// The rig with the presets <paramref name="addPresets"/> puts on the hub's object (the hub takes
    /// the first preset of its preset type).
    /// </summary>
    public static CameraManager Create(Transform target, Action<SceneObject> addPresets)
    {
        var root = new SceneObject(Utils.CameraInstance.RootName);
        // Built switched off so every component sees the whole rig and its settings when it wakes;
        // the manager's object comes last, after the modes it registers.
        root.SetActive(false);

        var thirdPerson = AddMode<ThirdPersonCameraMode, ThirdPersonConfig>(root, "ThirdPerson");
        AddMode<ThirdPersonCameraModeBIG, ThirdPersonConfigBIG>(root, "ThirdPersonBig");
        AddMode<VehicleCameraMode, CarConfig>(root, "ThirdPersonVehicle");
        AddMode<FlyCameraMode, FlyConfig>(root, "Fly");
        AddMode<DeadCameraMode, DeadConfig>(root, "Dead");
        AddMode<FPSCameraMode, FPSConfig>(root, "FPS");
        Child(root, "Shop").AddComponent<ShopCameraMode>();
        AddMode<EmptyCameraMode, EmptyConfig>(root, "Empty");

        Child(root, "CameraCollision").AddComponent<CameraCollision>();

        var input = Child(root, "CameraInput");
        addPresets(input);
        input.AddComponent<InputManager>();

        Child(root, "TransparencyManager").AddComponent<TransparencyManager>();
        // The effects are made on the root's own object, where they are looked for.
        root.AddComponent<CameraEffects.EffectManager>();
        Child(root, "CameraDebugKeys").AddComponent<CameraDebugKeys>();

        var cameraObject = Child(root, "Camera");
        cameraObject.Tag = "MainCamera";
        var camera = cameraObject.AddComponent<Camera>();
        cameraObject.Transform.Position = target.Position - target.Forward * 4f + Vector3.UnitY * 2f;
        var manager = cameraObject.AddComponent<CameraManager>();
        manager.SceneCamera = camera;
        manager.CameraTarget = target;
        manager.ActivateModeOnStart = thirdPerson;
        // The shakes go on the camera this rig drives; once the rig is gone, on the registered manager's.
        CameraEffects.CameraEffect.SceneCameraSource = () => manager ? manager.SceneCamera : null;

        root.SetActive(true);
        return manager;
    }

    /// <summary>
    /// A capsule the third-person camera can follow, walked by the input array's move entry and kept out
    /// of walls and on the ground by a character controller.
    /// </summary>
    public static SceneObject CreateStandInBody(Vector3 position)
    {
        // The followed point is the feet, as the hero's is; the capsule stands on it.
        var body = new SceneObject("StandInBody") { Tag = "Player" };
        body.Transform.Position = position;
        var controller = body.AddComponent<Engine.Physics.CharacterController>();
        controller.Height = StandInHeight;
        controller.Radius = StandInRadius;
        // The controller keeps its skin between the capsule and the ground: lifting the capsule by it
        // puts the feet, and so the followed point, on the surface.
        controller.Center = new Vector3(0f, StandInHeight * 0.5f + controller.SkinWidth, 0f);
        body.AddComponent<StandInBody>();
        var capsule = SceneObject.CreatePrimitive(PrimitiveType.Capsule);
        capsule.Name = "Capsule";
        capsule.Tag = "Player";
        // Only a look: the controller is the body's solid, and a second one would block its own sweeps.
        foreach (var c in capsule.GetComponents<Engine.Physics.Collider>()) EngineObject.DestroyImmediate(c);
        capsule.Transform.SetParent(body.Transform, worldPositionStays: false);
        capsule.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        var renderer = capsule.GetComponent<MeshRenderer>();
        if (renderer != null)
            renderer.SharedMaterial = new Material(new Color(0.9f, 0.45f, 0.2f), "StandInBody");
        return body;
    }

    private static TMode AddMode<TMode, TConfig>(SceneObject root, string name)
        where TMode : CameraMode, new() where TConfig : Config, new()
    {
        var obj = Child(root, name);
        obj.AddComponent<TConfig>();
        return obj.AddComponent<TMode>();
    }

    private static SceneObject Child(SceneObject root, string name)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(root.Transform, worldPositionStays: false);
        return obj;
    }
}
