using System.Numerics;
using Engine;
using Engine.Physics;
using Game.GlobalComponent;
using Game.Vehicle;
using Game.Vehicle.Cars;

namespace Game.DebugTools;

/// <summary>
/// A debug aid (F5, on the debug panel) that takes a car from the pool and parks it on clear ground beside the hero,
/// facing the way the hero faces: for trying the cars without walking to a parking strip. The models take turns.
/// </summary>
public class DebugParkCar : Behaviour
{
    public const string Binding = "ParkCar";

    /// <summary>Room left between the hero and the car's side, and around the car.</summary>
    public const float Gap = 0.6f;

    /// <summary>How far above and below the hero's feet ground for the car is looked for.</summary>
    public const float GroundSearch = 3f;

    public KeyCode Key = KeyCode.F5;

    /// <summary>The car parked last, none before the first.</summary>
    public DrivableCar? Parked;

    private DebugAction? entry;
    private int next;

    public override void OnEnable() => entry = DebugPanel.Add(new DebugAction(Binding, "Car: park one beside the hero", Key, () => Run()));

    public override void OnDisable() => DebugPanel.Remove(entry);

    public override void Update()
    {
        if (entry is { Pressed: true }) Run();
    }

    /// <summary>Parks the next model beside the hero; none when there is no hero, no car model, or no clear ground.</summary>
    public DrivableCar? Run()
    {
        if (PlayerManager.instance?.Player is not { } hero || Game.World.ParkedCarTemplates.Checked(CarTemplates.Built.Values) is not { Length: > 0 } models) return null;
        var template = models[next++ % models.Length];
        var t = hero.Transform;
        var yaw = Yaw(t.Rotation);
        var size = template.GetComponentInChildren<VehicleStatus>(true)?.MainCollider is BoxCollider box ? box.Size : new Vector3(2f, 1.5f, 4.5f);
        if (ClearGround(t.Position, yaw, size) is not { } ground) return null;
        var copy = PoolManager.Instance.GetFromPool(template.SceneObject, ground + Vector3.UnitY * CarTemplates.RideHeight, yaw);
        Physics.SyncTransforms();
        Parked = copy.GetComponent<DrivableCar>();
        return Parked;
    }

    /// <summary>
    /// Ground beside the hero a car of <paramref name="size"/> fits on: the right side first, then the left, ahead and
    /// behind, reached from the hero without passing through a wall, level enough and with nothing in the car's box.
    /// </summary>
    public static Vector3? ClearGround(Vector3 feet, Quaternion yaw, Vector3 size)
    {
        var right = Vector3.Transform(Vector3.UnitX, yaw);
        var forward = Vector3.Transform(Vector3.UnitZ, yaw);
        float sideways = size.X * 0.5f + Gap + 0.4f, lengthways = size.Z * 0.5f + Gap + 0.4f;
        var eye = feet + Vector3.UnitY * 1f;
        foreach (var offset in Places(right, forward, sideways, lengthways))
        {
            var above = eye + offset;
            if (Physics.Linecast(eye, above, QueryMask, QueryTriggerInteraction.Ignore)) continue;
            if (!Physics.Raycast(above + Vector3.UnitY * GroundSearch, -Vector3.UnitY, out var ground, 2f * GroundSearch, QueryMask, QueryTriggerInteraction.Ignore)) continue;
            if (ground.Normal.Y < 0.9f) continue;
            // The car's box lifted clear of the ground it stands on: anything it still meets is in the way.
            var centre = ground.Point + Vector3.UnitY * (size.Y * 0.5f + 0.25f);
            if (Physics.CheckBox(centre, size * 0.5f + new Vector3(0.1f, 0f, 0.1f), yaw, QueryMask, QueryTriggerInteraction.Ignore)) continue;
            return ground.Point;
        }
        return null;
    }

    /// <summary>Beside, then ahead and behind, then the same a car's length farther out.</summary>
    private static IEnumerable<Vector3> Places(Vector3 right, Vector3 forward, float sideways, float lengthways)
    {
        for (int ring = 1; ring <= 2; ring++)
        {
            float far = (ring - 1) * lengthways;
            yield return right * sideways + forward * far;
            yield return -right * sideways + forward * far;
            yield return forward * (lengthways + far);
            yield return -forward * (lengthways + far);
            yield return right * sideways - forward * far;
            yield return -right * sideways - forward * far;
        }
    }

    private const int QueryMask = Physics.DefaultRaycastLayers;

    private static Quaternion Yaw(Quaternion rotation)
    {
        var f = Vector3.Transform(Vector3.UnitZ, rotation);
        f.Y = 0f;
        return f.LengthSquared() < 1e-6f ? Quaternion.Identity : Mathx.LookRotation(Vector3.Normalize(f), Vector3.UnitY);
    }
}
