/*
 * Holds the expected side of the built-in value test: plain text rows that the test compares, one
 * by one and in order, with the text it makes from a live configuration. Classes maps a class name
 * to its set names, the rows of its "Default" set and the rows in which other sets differ. Rows
 * merges the last two for one set. The tables are built once, when the class is first used, from
 * static fields that refer to each other, so those fields must stay in their textual order. Values
 * are spelled exactly as the test prints them: invariant decimals, lower-case true and false.
 */
namespace Game.Tests.Camera.Config;

/// <summary>
/// The built-in parameter sets of every configuration class, written out independently of the
/// code that builds them. A row is "key kind values", with Range as value min max.
/// </summary>
internal static class BuiltInConfigTable
{
    /// <summary>
    /// Sets and DefaultRows are ordered, because the test compares both as sequences. Differences
    /// is keyed by set name and holds complete replacement rows; a set without an entry has the
    /// "Default" rows unchanged.
    /// </summary>
    public sealed record ClassTable(string[] Sets, string[] DefaultRows, Dictionary<string, string[]> Differences);

    /// <summary>
    /// Rows shared by the third-person, car and fly tables. The last word is not part of the
    /// expected text: its letters T, C and F say which of the three tables take the row.
    /// DefaultYRotation, for example, carries "TC" and is therefore absent from the fly table. By
    /// these letters T selects 13 rows, C 20 and F 19, the counts that ConfigSetTests checks.
    /// </summary>
    private static readonly string[] FollowRows =
    {
        "FOV Range 60 20 100 TCF",
        "Distance Range 2 0 10 TCF",
        "RotationSpeedX Range 8 0 10 TCF",
        "RotationSpeedY Range 5 0 10 TCF",
        "RotationYMax Range 80 0 80 TCF",
        "RotationYMin Range -80 -80 0 TCF",
        "TargetOffset Vector3 0 0 0 TCF",
        "FollowCoef Range 1 0 10 TCF",
        "Spring Range 0 0 1 TCF",
        "DefaultYRotation Range 0 -80 80 TC",
        "AutoYRotation Range 0 0 1 TCF",
        "DeadZone Vector2 0 0 TCF",
        "WhenRotateSpeed Range 20 0 300 CF",
        "SpeedRollback Range 0.03 0.001 1 CF",
        "AutoResetTimeout Range 1 0 360 CF",
        "AutoTurnMinSpeed Range 5 0.1 720 CF",
        "AutoTurnMaxSpeed Range 180 1 720 CF",
        "AutoTurnAcceleration Range 1.1 1 10 CF",
        "AutoReset Bool true CF",
        "Orthographic Bool false TCF",
    };

    /// <summary>
    /// Keeps the rows whose last word contains the letter, then cuts that word and the space before
    /// it, so "Spring Range 0 0 1 TCF" becomes "Spring Range 0 0 1". A row added without a letter
    /// word would have its last value taken for the letters. The order of FollowRows is kept.
    /// </summary>
    private static string[] Follow(char flavour) => FollowRows
        .Where(r => r.Split(' ')[^1].Contains(flavour))
        .Select(r => r[..r.LastIndexOf(' ')])
        .ToArray();

    /// <summary>
    /// The order matters: it is compared with the key order of the live Params, and the second name
    /// is the one the test reads to show that sets do not share objects.
    /// </summary>
    private static readonly string[] ThirdPersonSets =
    {
        "Default", "Crouch", "Aim", "Sprint", "Ragdoll", "MeleeAim", "WallClimb", "BigFoot",
        "MechSpider", "SuperFly", "SuperFlySprint", "SuperFlyNearWalls",
    };

    /// <summary>
    /// Lists the sets that depart from "Default". Crouch, Sprint and Ragdoll are missing here
    /// because they equal it. Each row replaces a whole row, so it repeats the kind and the bounds
    /// even where just the value changes.
    /// </summary>
    private static Dictionary<string, string[]> ThirdPersonDifferences()
    {
        // One array serves both aiming sets, and noFollow serves five sets. That works as long as
        // these arrays are only read.
        var aim = new[] { "FOV Range 40 20 100", "FollowCoef Range 0 0 10" };
        var noFollow = new[] { "FollowCoef Range 0 0 10" };
        return new Dictionary<string, string[]>
        {
            ["Aim"] = aim,
            ["MeleeAim"] = aim,
            ["WallClimb"] = noFollow,
            ["BigFoot"] = noFollow,
            ["MechSpider"] = noFollow,
            ["SuperFly"] = noFollow,
            ["SuperFlySprint"] = noFollow,
            ["SuperFlyNearWalls"] = new[] { "FollowCoef Range 0 0 10", "RotationYMax Range 50 0 80", "RotationYMin Range -50 -80 0" },
        };
    }

    /// <summary>
    /// Stands for "no set differs". It must be declared above Classes: static initialisers run from
    /// top to bottom, and further down it would still be null when the tables take it.
    /// </summary>
    private static readonly Dictionary<string, string[]> None = new();

    /// <summary>
    /// Keys are class names without their namespace; the test puts "Game.Character." in front to
    /// find the type. A new class needs an entry here and a parameter count in
    /// ConfigSetTests.Classes.
    /// </summary>
    public static readonly Dictionary<string, ClassTable> Classes = new()
    {
        ["ThirdPersonConfig"] = new(ThirdPersonSets, Follow('T'), ThirdPersonDifferences()),
        ["ThirdPersonConfigBIG"] = new(ThirdPersonSets, Follow('T'), ThirdPersonDifferences()),
        ["CarConfig"] = new(new[] { "Default", "Bike", "Tank", "Helicopter" }, Follow('C'), None),
        ["FlyConfig"] = new(new[] { "Default", "Glide" }, Follow('F'), None),
        ["CollisionConfig"] = new(new[] { "Default", "Transformer" }, new[]
        {
            "MinDistance Range 0.5 0 10",
            "ReturnSpeed Range 0.4 0 1",
            "ClipSpeed Range 0.05 0 1",
            "IgnoreCollisionTag String Player",
            "TransparentCollisionTag String CameraTransparent",
            "TargetSphereRadius Range 0.5 0 1",
            "RaycastTolerance Range 0.5 0 1",
            "TargetClipSpeed Range 0.1 0 1",
            "ReturnTargetSpeed Range 0.1 0 1",
            "SphereCastRadius Range 0.1 0 1",
            "SphereCastTolerance Range 0.5 0 1",
            "CollisionAlgorithm Selection 0 Simple Spherical Volumetric",
            "ConeRadius Vector2 0.5 1",
            "ConeSegments Range 3 3 10",
            "HeadOffset Range 1.6 0 10",
            "NearClipPlane Range 0.01 0 1",
        }, None),
        ["DeadConfig"] = new(new[] { "Default" }, new[]
        {
            "FOV Range 60 20 100",
            "Distance Range 2 0 10",
            "RotationSpeed Range 0.5 -10 10",
            "Angle Range 50 0 80",
            "TargetOffset Vector3 0 0 0",
            "Collision Bool true",
            "Orthographic Bool false",
        }, None),
        ["FPSConfig"] = new(new[] { "Default", "Crouch" }, new[]
        {
            "FOV Range 60 20 100",
            "RotationSpeedX Range 8 0 10",
            "RotationSpeedY Range 5 0 10",
            "RotationYMax Range 80 0 80",
            "RotationYMin Range -80 -80 0",
            "TargetOffset Vector3 0 0 0",
            "Orthographic Bool false",
            "HideTarget Bool true",
        }, None),
        ["EmptyConfig"] = new(new[] { "Default" }, new[] { "Orthographic Bool false" }, None),
        ["OrbitConfig"] = new(new[] { "Default" }, new[]
        {
            "FOV Range 60 20 100",
            "ZoomSpeed Range 2 0 10",
            "RotationSpeedX Range 8 0 10",
            "RotationSpeedY Range 5 0 10",
            "PanSpeed Range 1 0 10",
            "RotationYMax Range 90 0 90",
            "RotationYMin Range -90 -90 0",
            "DragLimits Bool false",
            "DragLimitX Vector2 -10 10",
            "DragLimitY Vector2 -10 10",
            "DragLimitZ Vector2 -10 10",
            "DisablePan Bool false",
            "DisableZoom Bool false",
            "DisableRotation Bool false",
            "TargetInterpolation Range 0.5 0 1",
            "Orthographic Bool false",
        }, None),
        ["LookAtConfig"] = new(new[] { "Default" }, new[]
        {
            "FOV Range 60 20 100",
            "InterpolateTarget Bool true",
            "Orthographic Bool false",
        }, None),
        ["DebugConfig"] = new(new[] { "Default" }, new[]
        {
            "FOV Range 60 20 100",
            "Orthographic Bool false",
            "RotationSpeedX Range 8 0 10",
            "RotationSpeedY Range 5 0 10",
            "MoveSpeed Range 0.5 0 1",
        }, None),
        ["RPGConfig"] = new(new[] { "Default", "Interior" }, new[]
        {
            "FOV Range 60 20 100",
            "Distance Range 10 0 100",
            "DistanceMin Range 2 0 100",
            "DistanceMax Range 50 0 100",
            "ZoomSpeed Range 0.5 0 10",
            "EnableZoom Bool true",
            "DefaultAngleX Range 45 -180 180",
            "EnableRotation Bool true",
            "RotationSpeed Range 8 0 10",
            "AngleY Range 50 0 85",
            "AngleZoomMin Range 50 0 85",
            "TargetOffset Vector3 0 0 0",
            "Spring Range 0 0 1",
            "DeadZone Vector2 0 0",
            "Orthographic Bool false",
            "OrthoMin Range 1 0 100",
            "OrthoMax Range 50 0 100",
        }, None),
        ["RTSConfig"] = new(new[] { "Default" }, new[]
        {
            "FOV Range 60 20 100",
            "Distance Range 10 0 100",
            "DistanceMin Range 2 0 100",
            "DistanceMax Range 50 0 100",
            "ZoomSpeed Range 0.5 0 10",
            "EnableZoom Bool true",
            "EnableRotation Bool true",
            "DefaultAngleX Range 45 -180 180",
            "RotationSpeed Range 8 0 10",
            "GroundOffset Range 0 -100 100",
            "AngleY Range 50 0 85",
            "AngleZoomMin Range 50 0 85",
            "FollowTargetY Bool true",
            "DraggingMove Bool true",
            "ScreenBorderMove Bool true",
            "ScreenBorderOffset Range 10 1 500",
            "ScreenBorderSpeed Range 1 0 10",
            "KeyMove Bool true",
            "MoveSpeed Range 1 0 10",
            "MapCenter Vector2 0 0",
            "MapSize Vector2 100 100",
            "SoftBorder Range 5 0 20",
            "DisableHorizontal Bool false",
            "DisableVertical Bool false",
            "DragMomentum Range 1 0 3",
            "Orthographic Bool false",
            "OrthoMin Range 1 0 100",
            "OrthoMax Range 50 0 100",
        }, None),
    };

    /// <summary>The rows of one set: the "Default" rows with the set's differences put in their place.</summary>
    public static string[] Rows(ClassTable table, string set)
    {
        // A set without differences gets the DefaultRows array itself, not a copy, so callers must
        // not write to the result. A misspelled set name also ends here.
        if (!table.Differences.TryGetValue(set, out var diffs))
            return table.DefaultRows;
        // Walks the default rows, so their order and number are kept and a difference for a key
        // not among them has no effect. Comparing the whole first word keeps "Distance" apart from
        // "DistanceMin". For "Aim", "FOV Range 60 20 100" gives way to "FOV Range 40 20 100",
        // while "Distance Range 2 0 10" finds no match and stays.
        return table.DefaultRows
            .Select(row => diffs.FirstOrDefault(d => d.Split(' ')[0] == row.Split(' ')[0]) ?? row)
            .ToArray();
    }
}
