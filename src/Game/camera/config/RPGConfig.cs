/*
 * Builds two built-in sets with equal contents for the role-playing camera, its own rows following
 * the shared top-down ones.
 */
namespace Game.Character;

/// <summary>Tuning of the top-down role-playing camera.</summary>
public class RPGConfig : Config
{
    public override void LoadDefault()
    {
        // Set() runs once per name, so the two sets share no RangeParam object and changing one
        // leaves the other alone.
        LoadBuiltInSets(("Default", Set()), ("Interior", Set()));
        base.LoadDefault();
    }

    private static OrderedDictionary<string, Param> Set() => SetBuilder.TopDownZoom()
        .Range("DefaultAngleX", 45f, -180f, 180f)
        .Bool("EnableRotation", true)
        .Range("RotationSpeed", 8f, 0f, 10f)
        .Range("AngleY", 50f, 0f, 85f)
        .Range("AngleZoomMin", 50f, 0f, 85f)
        .Vector3("TargetOffset", 0f, 0f, 0f)
        .Range("Spring", 0f, 0f, 1f)
        .Vector2("DeadZone", 0f, 0f)
        .Bool("Orthographic", false)
        .Range("OrthoMin", 1f, 0f, 100f)
        .Range("OrthoMax", 50f, 0f, 100f)
        .Build();
}
