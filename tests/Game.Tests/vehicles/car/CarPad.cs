using System.Numerics;
using Engine;
using Engine.Physics;
using Game.GlobalComponent;
using Game.Vehicle;
using Game.Vehicle.Cars;

namespace Game.Tests.Vehicles.Car;

/// <summary>
/// A test pad for the cars: a wide flat ground (and, when asked, a slope), the pool, and the car templates;
/// a car is taken from the pool standing on the pad and driven with the throttle and steering axes.
/// </summary>
public sealed class CarPad
{
    public const float GroundTop = 0f;

    public readonly PoolManager Pool;
    public readonly IReadOnlyDictionary<VehicleList, DrivableCar> Templates;

    public CarPad()
    {
        LayerKeys.RegisterWithEngine();
        Pool = new SceneObject("PoolManager").AddComponent<PoolManager>();
        var ground = new SceneObject("Pad") { Layer = LayerKeys.TerrainLayer };
        var box = ground.AddComponent<BoxCollider>();
        box.Size = new Vector3(2000f, 1f, 2000f);
        ground.Transform.Position = new Vector3(0f, GroundTop - 0.5f, 0f);
        Templates = CarTemplates.Create();
    }

    /// <summary>The hero of the pad, registered as the current player, away from the cars.</summary>
    public Game.Character.Player Hero()
    {
        var hero = Game.Character.Rigs.HeroBody.Build<Game.Character.Player>(new Vector3(0f, 0f, -50f), Quaternion.Identity);
        new SceneObject("PlayerManager").AddComponent<PlayerManager>().Player = hero;
        new SceneObject("PlayerInteractionsManager").AddComponent<Game.Character.PlayerInteractionsManager>();
        return hero;
    }

    /// <summary>A slope rising along +z at <paramref name="degrees"/>, its foot at <paramref name="foot"/>.</summary>
    public void Slope(Vector3 foot, float degrees, float length = 200f)
    {
        var slope = new SceneObject("Slope") { Layer = LayerKeys.TerrainLayer };
        var box = slope.AddComponent<BoxCollider>();
        box.Size = new Vector3(40f, 1f, length);
        var rotation = Mathx.Euler(-degrees, 0f, 0f);
        slope.Transform.Rotation = rotation;
        slope.Transform.Position = foot + Vector3.Transform(new Vector3(0f, -0.5f, length * 0.5f), rotation);
    }

    /// <summary>A parked car of the model, from the pool, standing at <paramref name="at"/> facing <paramref name="rotation"/>.</summary>
    public DrivableCar Park(VehicleList model, Vector3 at, Quaternion? rotation = null)
    {
        var car = Pool.GetFromPool(Templates[model], at + Vector3.UnitY * CarTemplates.RideHeight, rotation ?? Quaternion.Identity);
        Physics.SyncTransforms();
        return car;
    }

    /// <summary>Holds the throttle and steering axes as the on-screen sticks would.</summary>
    public static void Throttle(float throttle, float steer = 0f)
    {
        Axis(CarController.ThrottleAxis).Update(throttle);
        Axis(CarController.SteerAxis).Update(steer);
    }

    private static VirtualAxis Axis(string name)
    {
        if (VirtualInput.GetRegisteredAxis(name) is { } axis) return axis;
        axis = new VirtualAxis(name);
        VirtualInput.RegisterAxis(axis);
        return axis;
    }
}
