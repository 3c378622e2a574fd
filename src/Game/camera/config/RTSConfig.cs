/*
 * Builds the strategy camera's single built-in set: the shared top-down view and zoom rows first,
 * then rows for rotation, dragging, screen-border and key movement, map bounds and orthographic
 * view.
 */
namespace Game.Character;

/// <summary>Tuning of the strategy camera.</summary>
public class RTSConfig : Config
{
    public override void LoadDefault()
    {
        LoadBuiltInSets(("Default", Set()));
        base.LoadDefault();
    }

    /// <summary>
    /// A key may appear once, counting the TopDownZoom rows, because the builder's Add throws on a
    /// repeated key. To change a shared row such as Distance, use With, which keeps its place.
    /// </summary>
    private static OrderedDictionary<string, Param> Set() => SetBuilder.TopDownZoom()
        .Bool("EnableRotation", true)
        .Range("DefaultAngleX", 45f, -180f, 180f)
        .Range("RotationSpeed", 8f, 0f, 10f)
        .Range("GroundOffset", 0f, -100f, 100f)
        .Range("AngleY", 50f, 0f, 85f)
        .Range("AngleZoomMin", 50f, 0f, 85f)
        .Bool("FollowTargetY", true)
        .Bool("DraggingMove", true)
        .Bool("ScreenBorderMove", true)
        .Range("ScreenBorderOffset", 10f, 1f, 500f)
        .Range("ScreenBorderSpeed", 1f, 0f, 10f)
        .Bool("KeyMove", true)
        .Range("MoveSpeed", 1f, 0f, 10f)
        .Vector2("MapCenter", 0f, 0f)
        .Vector2("MapSize", 100f, 100f)
        .Range("SoftBorder", 5f, 0f, 20f)
        .Bool("DisableHorizontal", false)
        .Bool("DisableVertical", false)
        .Range("DragMomentum", 1f, 0f, 3f)
        .Bool("Orthographic", false)
        .Range("OrthoMin", 1f, 0f, 100f)
        .Range("OrthoMax", 50f, 0f, 100f)
        .Build();
}
