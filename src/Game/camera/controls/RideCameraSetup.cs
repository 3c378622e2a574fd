using Engine;
using Game.Character;
using Game.Character.Modes2;

/// <summary>Puts the vehicle and flight cameras on a camera rig built in code, beside the modes it has.</summary>
public static class RideCameraSetup
{
    public static void AddTo(CameraManager manager)
    {
        var root = manager.Transform.Parent ?? manager.Transform;
        Add<VehicleCameraMode, CarConfig>(manager, root, "ThirdPersonVehicle");
        Add<FlyCameraMode, FlyConfig>(manager, root, "Fly");
    }

    private static void Add<TMode, TConfig>(CameraManager manager, Transform root, string name)
        where TMode : CameraMode, new() where TConfig : Config, new()
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(root, worldPositionStays: false);
        obj.AddComponent<TConfig>();
        var mode = obj.AddComponent<TMode>();
        obj.SetActive(false);
        manager.cameraModes[mode.Type] = mode;
    }
}
