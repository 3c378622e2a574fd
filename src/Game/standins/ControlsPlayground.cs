using System.Numerics;
using Engine;
using Engine.Physics;
using Game.Character;
using Game.Character.Events;
using Game.Character.Rigs;

/// <summary>
/// The player stand-in's controls until the hero arrives: the stand-in body and the camera rig on
/// the game's input preset, the on-screen panels, the desktop key map with pointer locking, a debug
/// key (F5) into a test car, and one camera event volume that narrows the view while the stand-in
/// is inside.
/// </summary>
public static class ControlsPlayground
{
    public static readonly Vector3 VolumePosition = new(0f, 1.5f, 12f);

    /// <summary>The stand-in on open ground with its controls and a view volume straight ahead.</summary>
    public static void Build()
    {
        BuildGround();
        var body = StandInBody.Create(Vector3.Zero);
        var manager = CameraRigSetup.Create(body.Transform, AddPreset);
        Attach(body, manager);
        AddFovVolume(VolumePosition, new Vector3(6f, 3f, 6f), 40f);
    }

    /// <summary>A flat lit field around the origin, solid to walk on.</summary>
    public static void BuildGround()
    {
        var ground = SceneObject.CreatePrimitive(PrimitiveType.Plane);
        ground.Name = "Ground";
        ground.Transform.LocalScale = new Vector3(20f, 1f, 20f);
        ground.GetComponent<MeshRenderer>()!.SharedMaterial = new Material(new Color(0.34f, 0.5f, 0.32f), "Ground");
    }

    /// <summary>The game's input preset for a rig's input hub.</summary>
    public static void AddPreset(SceneObject hub) => hub.AddComponent<ThirdPersonInput>();

    /// <summary>
    /// Gives a stand-in body and its rig the controls: the key map, a body the event volumes
    /// notice, the on-screen panels, the car-parking debug aid and pointer locking.
    /// </summary>
    public static void Attach(SceneObject body, CameraManager manager)
    {
        DesktopKeyMap.Install();

        if (body.GetComponent<CharacterController>() is null && body.GetComponent<Collider>() is null)
        {
            // Event volumes are triggers, which notice only moving solids: a controller is one, a bare object is not.
            var capsule = body.AddComponent<CapsuleCollider>();
            capsule.Center = new Vector3(0f, 1f, 0f);
            capsule.Height = 2f;
            capsule.Radius = 0.4f;
            body.AddComponent<Rigidbody>().IsKinematic = true;
        }
        body.AddComponent<CameraTrigger>();

        OnScreenControls.Build();
        new SceneObject("DebugParkCar").AddComponent<Game.DebugTools.DebugParkCar>();
        new SceneObject("PointerLock").AddComponent<DesktopPointerLock>();
    }

    /// <summary>A see-through box that eases the on-foot field of view to <paramref name="fov"/> while the stand-in is inside.</summary>
    public static CameraEvent AddFovVolume(Vector3 position, Vector3 size, float fov)
    {
        var obj = SceneObject.CreatePrimitive(PrimitiveType.Cube);
        obj.Name = "NarrowViewVolume";
        RemoveColliders(obj);
        obj.SetActive(false);
        obj.Transform.Position = position;
        obj.Transform.LocalScale = size;
        obj.GetComponent<MeshRenderer>()!.SharedMaterial = new Material(new Color(0.3f, 0.6f, 1f, 0.25f), "EventVolume");
        var box = obj.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        var ev = obj.AddComponent<CameraEvent>();
        ev.Type = EventType.ConfigParam;
        ev.StringParam0 = "FOV";
        ev.ConfigParamValueType = Config.ConfigValue.Range;
        ev.ConfigParamFloat = fov;
        ev.SmoothFloatParams = true;
        ev.SmoothTimeout = 0.5f;
        ev.RestoreOnExit = true;
        // With the collider overlay on, a ball marks the centre the volume's box is measured from.
        var centre = obj.AddComponent<Game.Character.Utils.ColliderValueGizmo>();
        centre.collider = box;
        centre.mesh = PrimitiveMeshes.Sphere(0.5f, 12, 8);
        centre.Color = new Color(1f, 0.2f, 0.8f, 0.6f);
        obj.SetActive(true);
        return ev;
    }

    internal static void RemoveColliders(SceneObject obj)
    {
        foreach (var c in obj.GetComponents<Collider>()) EngineObject.DestroyImmediate(c);
    }
}
