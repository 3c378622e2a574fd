/*
 * Defines the orbit camera's tuning as one set of zoom, rotation, pan and limit values, merged
 * with the configuration text on start-up.
 */
namespace Game.Character;

/// <summary>Tuning of the orbit camera.</summary>
public class OrbitConfig : Config
{
    public override void LoadDefault()
    {
        // With one set there is nothing to blend to, and Serialize writes no transition times,
        // unless the text or AddMode adds another.
        LoadBuiltInSets(("Default", Set()));
        base.LoadDefault();
    }

    private static OrderedDictionary<string, Param> Set() => new SetBuilder()
        .Range("FOV", 60f, 20f, 100f)
        .Range("ZoomSpeed", 2f, 0f, 10f)
        .Range("RotationSpeedX", 8f, 0f, 10f)
        .Range("RotationSpeedY", 5f, 0f, 10f)
        .Range("PanSpeed", 1f, 0f, 10f)
        .Range("RotationYMax", 90f, 0f, 90f)
        .Range("RotationYMin", -90f, -90f, 0f)
        .Bool("DragLimits", false)
        .Vector2("DragLimitX", -10f, 10f)
        .Vector2("DragLimitY", -10f, 10f)
        .Vector2("DragLimitZ", -10f, 10f)
        .Bool("DisablePan", false)
        .Bool("DisableZoom", false)
        .Bool("DisableRotation", false)
        .Range("TargetInterpolation", 0.5f, 0f, 1f)
        .Bool("Orthographic", false)
        .Build();
}
