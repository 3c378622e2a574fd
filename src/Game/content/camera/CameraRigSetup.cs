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
