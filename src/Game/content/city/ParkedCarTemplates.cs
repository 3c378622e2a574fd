using Engine;
using Game.Vehicle;

namespace Game.World;

/// <summary>
/// Which car templates may stand in the parking strips. A car parked in the street is entered and driven, and
/// streaming places it without anyone watching, so every template is checked once when the city is built: a
/// model missing a part the drive needs is left out of the mix with an error naming it, instead of failing
/// when a strip first wakes up.
/// </summary>
public static class ParkedCarTemplates
{
    /// <summary>Entry points a seated driver needs: the two doors, a rear door, the pull-out point and the fallen driver's.</summary>
    public const int RequiredEnterPoints = 5;

    public const string LeftOutFormat = "Car template '{0}' is left out of the parked cars: {1}";
    public const string MissingLayerFormat = "Layer '{0}' has no number: no car is parked in the streets";

    /// <summary>The templates fit to park, in the order given.</summary>
    public static DrivableCar[] Checked(IEnumerable<DrivableCar?> templates)
    {
        var good = new List<DrivableCar>();
        var listed = templates.ToList();
        if (listed.Count == 0) return [];
        // The bodies are on this layer: without its number they would hit what the city's rules say they pass.
        if (LayerMask.NameToLayer(LayerKeys.BigDynamic) < 0)
        {
            Debug.LogError(string.Format(MissingLayerFormat, LayerKeys.BigDynamic));
            return [];
        }
        foreach (var car in listed)
        {
            if (car == null) continue;
            var fault = FaultOf(car);
            if (fault == null) good.Add(car);
            else Debug.LogError(string.Format(LeftOutFormat, car.SceneObject.Name, fault));
        }
        return good.ToArray();
    }

    /// <summary>What keeps a template from being parked, none when it may be.</summary>
    public static string? FaultOf(DrivableCar car)
    {
        if (car.VehicleControllerPrefab == null) return "it has no driving controller";
        if (car.VehicleSpecificPrefab == null) return "it has no detailed part";
        if (car.VehicleSpecificPrefab.PlayerSkeleton == null) return "its detailed part has no seat skeleton";
        var points = car.VehiclePoints.EnterFromPositions;
        int set = points.Count(p => p != null);
        if (points.Length < RequiredEnterPoints || set < points.Length)
            return $"it has {set} entry points of the {RequiredEnterPoints} a seated driver needs";
        if (car.Wheels == null || car.Wheels.GetComponentsInChildren<Engine.Physics.WheelCollider>(true).Length == 0) return "it has no wheels";
        if (car.GetComponent<SteeringWheels>() is not { Wheels.Length: > 0 }) return "it has no steering wheels";
        return null;
    }

    /// <summary>
    /// Takes every pooled copy of the parked cars out of the pool once and puts it back, before play: a copy's first
    /// placement sets up its parts (its damage body, water sensor, paint), and streaming would otherwise pay for that the
    /// first time each copy is placed.
    /// </summary>
    public static void Warm(GlobalComponent.PoolManager pool, IEnumerable<DrivableCar> templates, bool keepLast = true)
    {
        var taken = new List<SceneObject>();
        foreach (var car in templates)
        {
            // All but the last: a pool taken empty orders more copies, which would come unwarmed. The one left is the
            // last to be placed, when every other copy is out and the pool is making more anyway.
            int vacant = pool.VacantCount(car.SceneObject.Name);
            for (int i = 0; i < vacant - (keepLast ? 1 : 0); i++) taken.Add(pool.GetFromPool(car.SceneObject));
            foreach (var copy in taken) pool.ReturnToPool(copy);
            taken.Clear();
        }
    }
}
