using System.Numerics;
using Engine;
using Game.Character.CharacterController;

namespace Game.Character.Animation;

/// <summary>
/// Gives the hero's body its ways off the ground: the wall probes 0.5 and 1.5 above the feet looking for
/// buildings and static props, the layers it vaults, and the climb, vault and flight switches on (until
/// items switch abilities, the hero has them all), and the fly buttons flight hides after each switch.
/// </summary>
public static class HeroClimbingSetup
{
    public const string SensorsName = "ClimbingSensors";

    public static readonly Vector3 TopPoint = new(0f, 1.5f, 0f);
    public static readonly Vector3 BottomPoint = new(0f, 0.5f, 0f);

    public static int WallMask => LayerMask.GetMask(LayerKeys.Building, LayerKeys.SimpleStaticObject);

    public static int ObstacleMask => LayerMask.GetMask("Default", LayerKeys.Building, LayerKeys.SimpleStaticObject, LayerKeys.BigDynamic);

    /// <summary>Adds what the body lacks of these and turns the switches on; a body that has its sensors keeps them.</summary>
    public static ClimbingSensors Equip(Human body, AnimationController controller)
    {
        var t = body.Transform;
        var sensors = body.GetComponentInChildren<ClimbingSensors>();
        if (sensors == null)
        {
            sensors = new SceneObject(SensorsName).AddComponent<ClimbingSensors>();
            sensors.Transform.SetParent(t, false);
            sensors.TopPoint = Point(t, "TopPoint", TopPoint);
            sensors.BottomPoint = Point(t, "BottomPoint", BottomPoint);
            sensors.playerTransform = t;
            sensors.HookLayerMask = WallMask;
        }
        controller.climbingSensors = sensors;
        controller.ObstaclesLayerMask = ObstacleMask;
        controller.EnableClimbWalls = true;
        controller.EnableClimbOverObstacles = true;
        controller.UseSuperFly = true;
        controller.FlyInputs = OnScreenControls.FlyButtons();
        return sensors;
    }

    private static Transform Point(Transform body, string name, Vector3 at)
    {
        var point = new SceneObject(name).Transform;
        point.SetParent(body, false);
        point.LocalPosition = at;
        return point;
    }
}
