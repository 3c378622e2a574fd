using System.Numerics;
using Corvel.Framework;
using Engine;
using Engine.Physics;
using Engine.UI;
using Game.Character;
using Game.GlobalComponent;
using Game.Tests.Player.Avatar;
using Game.Vehicle;

namespace Game.Tests.Player.Interactions;

/// <summary>A vehicle that answers the kind the case asks for, so every kind's branch can be walked without its controller.</summary>
public sealed class FixtureVehicle : DrivableVehicle
{
    public VehicleType Kind = VehicleType.Car;
    public bool EnterAnimation = true;
    public bool ExitAnimation = true;

    public override VehicleType GetVehicleType() => Kind;

    public override bool HasEnterAnimation() => EnterAnimation;

    public override bool HasExitAnimation() => ExitAnimation;
}

/// <summary>
/// The hero on a flat ground with the vehicle service and its buttons, a driving controller and a detailed part
/// with a seat skeleton to take from the pool, and fixture vehicles made on demand.
/// </summary>
public sealed class InteractionWorld
{
    public readonly AvatarWorld Avatar;
    public readonly PlayerInteractionsManager Service;
    public readonly Button GetIn;
    public readonly Button GetOut;
    public readonly SceneObject Badge;
    public readonly VehicleController ControllerTemplate;
    public readonly VehicleSpecific SpecificTemplate;
    public readonly SceneObject ProxyTemplate;

    public Game.Character.Player Hero => Avatar.Player;

    /// <summary>Entry points of every fixture vehicle, in its own axes: left door, right door, boot, pull-out, bonnet.</summary>
    public static readonly Vector3[] EntryPoints =
    {
        new(-1.3f, 0f, 0.4f),
        new(1.3f, 0f, 0.4f),
        new(0f, 0f, -3f),
        new(-2.2f, 0f, 0.4f),
        new(0f, 0f, 3f),
    };

    public InteractionWorld()
    {
        Avatar = new AvatarWorld();
        var service = new SceneObject("PlayerInteractionsManager");
        Service = service.AddComponent<PlayerInteractionsManager>();
        var canvas = UiFactory.CreateCanvas("Hud");
        GetIn = UiFactory.CreateButton("GetInButton", canvas.Transform, "");
        GetOut = UiFactory.CreateButton("GetOutButton", canvas.Transform, "");
        GetIn.SceneObject.SetActive(false);
        GetOut.SceneObject.SetActive(false);
        Badge = new SceneObject("GetInVideo");
        Badge.Transform.SetParent(GetIn.Transform, false);
        Badge.SetActive(false);
        Service.GetInVehicleButton = GetIn;
        Service.GetOutVehicleButton = GetOut;
        Service.GetInVideo = Badge;
        Service.m_EnterButtonIcon = UiFactory.CreateImage("Icon", GetIn.Transform, Color.White);

        var controller = new SceneObject("FixtureController");
        controller.SetActive(false);
        ControllerTemplate = controller.AddComponent<VehicleController>();

        var specific = new SceneObject("FixtureSpecific");
        specific.SetActive(false);
        SpecificTemplate = specific.AddComponent<VehicleSpecific>();
        SpecificTemplate.Name = VehicleList.Pregunta;
        SpecificTemplate.HasRadio = false;
        SpecificTemplate.PlayerDriverStatusPosition = new Vector3(-0.4f, 0.8f, 0.2f);
        SpecificTemplate.Skeleton = SeatSkeleton(specific.Transform);

        ProxyTemplate = new SceneObject("FixtureDriverStatus");
        ProxyTemplate.SetActive(false);
        var capsule = ProxyTemplate.AddComponent<CapsuleCollider>();
        capsule.IsTrigger = true;
        ProxyTemplate.AddComponent<DriverStatus>();
        Hero.DriverStatusTemplate = ProxyTemplate;
    }

    /// <summary>A seated copy of the hero's skeleton's top: "metarig" with "hips" and one bone under it, as the seat.</summary>
    private static Transform SeatSkeleton(Transform parent)
    {
        var root = new SceneObject("Skeleton").Transform;
        root.SetParent(parent, false);
        root.LocalPosition = new Vector3(-0.4f, 0.5f, 0.2f);
        var rig = new SceneObject("metarig").Transform;
        rig.SetParent(root, false);
        var hips = new SceneObject("hips").Transform;
        hips.SetParent(rig, false);
        hips.LocalRotation = Mathx.Euler(-80f, 0f, 0f);
        return root;
    }

    /// <summary>A standing vehicle of a kind at a position, facing +z unless turned.</summary>
    public FixtureVehicle Vehicle(VehicleType kind, Vector3 position, float yaw = 0f)
    {
        var root = new SceneObject("Vehicle" + kind) { Layer = LayerKeys.BigDynamicLayer };
        root.SetActive(false);
        root.Transform.SetPositionAndRotation(position, Mathx.Euler(0f, yaw, 0f));
        var body = root.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        var status = new SceneObject("VehicleStatus") { Layer = LayerKeys.BigDynamicLayer };
        status.Transform.SetParent(root.Transform, false);
        var box = status.AddComponent<BoxCollider>();
        box.Size = new Vector3(1.8f, 1.4f, 4f);
        box.Center = new Vector3(0f, 0.7f, 0f);
        status.AddComponent<VehicleStatus>();
        var source = new SceneObject("VehicleSource") { Layer = LayerKeys.BigDynamicLayer };
        source.Transform.SetParent(root.Transform, false);
        var trigger = source.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(2f, 1.6f, 4.2f);
        trigger.Center = new Vector3(0f, 0.8f, 0f);
        source.AddComponent<VehicleSource>();
        var vehicle = root.AddComponent<FixtureVehicle>();
        vehicle.Kind = kind;
        vehicle.VehicleControllerPrefab = ControllerTemplate;
        vehicle.VehicleSpecificPrefab = SpecificTemplate;
        var points = new Transform?[EntryPoints.Length];
        for (int i = 0; i < points.Length; i++)
        {
            var p = new SceneObject("Enter" + i).Transform;
            p.SetParent(root.Transform, false);
            p.LocalPosition = EntryPoints[i];
            points[i] = p;
        }
        vehicle.VehiclePoints.EnterFromPositions = points;
        root.SetActive(true);
        return vehicle;
    }

    /// <summary>Reports vehicles to the service in this order, as the sensor would.</summary>
    public void Report(params DrivableVehicle[] vehicles)
    {
        foreach (var v in vehicles) Service.NewNearestVehicle(v);
    }

    public bool GetInShown => GetIn.SceneObject.ActiveSelf;

    public bool GetOutShown => GetOut.SceneObject.ActiveSelf;

    public bool BadgeShown => Badge.ActiveSelf;
}
