using System.Numerics;
using Engine;
using Game.Character;

namespace Game.Tests.Camera.Config;

/// <summary>
/// The tuning the game ships in resources/Config, written through the configuration's own
/// Serialize so the files are exactly what the store writes. Each entry starts from the
/// built-in sets and changes only what is listed here.
/// To write the files again: SKYWARD_WRITE_CAMERA_CONFIGS=1 dotnet test --filter ShippedCameraConfigTests
/// </summary>
internal static class ShippedCameraConfigs
{
    public static readonly (System.Type Type, Action<Game.Character.Config> Tune)[] All =
    {
        (typeof(ThirdPersonConfig), TuneOnFoot),
        (typeof(ThirdPersonConfigBIG), TuneBig),
        (typeof(CarConfig), TuneCar),
        (typeof(FlyConfig), TuneFly),
        (typeof(CollisionConfig), TuneCollision),
        (typeof(DeadConfig), TuneDead),
        (typeof(FPSConfig), TuneFirstPerson),
    };

    // The follow point is the character's feet; a 1.8-unit body has its head at about 1.6-1.7.
    private const float HeadHeight = 1.6f;

    private static void TuneOnFoot(Game.Character.Config c)
    {
        foreach (var set in c.Params.Keys)
        {
            Range(c, set, "Distance", 4.5f);
            Range(c, set, "DefaultYRotation", 12f);
            c.SetVector3(set, "TargetOffset", new Vector3(0f, HeadHeight, 0f));
            Range(c, set, "Spring", 0.05f);
            Range(c, set, "AutoYRotation", 0.3f);
        }
        Range(c, "Crouch", "Distance", 3.5f);
        c.SetVector3("Crouch", "TargetOffset", new Vector3(0f, 1.1f, 0f));
        Range(c, "Aim", "Distance", 2.5f);
        c.SetVector3("Aim", "TargetOffset", new Vector3(0.6f, HeadHeight, 0f));
        Range(c, "MeleeAim", "Distance", 3.5f);
        c.SetVector3("MeleeAim", "TargetOffset", new Vector3(0.3f, HeadHeight, 0f));
        Range(c, "Sprint", "Distance", 5f);
        Range(c, "Sprint", "FOV", 66f);
        Range(c, "Ragdoll", "Distance", 5f);
        c.SetVector3("Ragdoll", "TargetOffset", new Vector3(0f, 0.5f, 0f));
        Range(c, "WallClimb", "Distance", 5f);
        Range(c, "BigFoot", "Distance", 8f);
        c.SetVector3("BigFoot", "TargetOffset", new Vector3(0f, 3.5f, 0f));
        Range(c, "MechSpider", "Distance", 9f);
        c.SetVector3("MechSpider", "TargetOffset", new Vector3(0f, 3f, 0f));
        Range(c, "SuperFly", "Distance", 7f);
        Range(c, "SuperFly", "FOV", 66f);
        Range(c, "SuperFlySprint", "Distance", 9f, 0f, 15f);
        Range(c, "SuperFlySprint", "FOV", 75f);
        Range(c, "SuperFlyNearWalls", "Distance", 5f);
    }

    private static void TuneBig(Game.Character.Config c)
    {
        TuneOnFoot(c);
        foreach (var set in c.Params.Keys)
        {
            Range(c, set, "Distance", c.GetFloat(set, "Distance") * 1.6f, 0f, 20f);
            var offset = c.GetVector3(set, "TargetOffset");
            c.SetVector3(set, "TargetOffset", new Vector3(offset.X * 1.5f, offset.Y * 1.8f, offset.Z));
        }
    }

    private static void TuneCar(Game.Character.Config c)
    {
        foreach (var set in c.Params.Keys)
            Range(c, set, "DefaultYRotation", 10f);
        Range(c, "Default", "Distance", 6f);
        c.SetVector3("Default", "TargetOffset", new Vector3(0f, 1.2f, 0f));
        Range(c, "Bike", "Distance", 4.5f);
        c.SetVector3("Bike", "TargetOffset", new Vector3(0f, 1.3f, 0f));
        Range(c, "Tank", "Distance", 10f, 0f, 20f);
        c.SetVector3("Tank", "TargetOffset", new Vector3(0f, 2.5f, 0f));
        Range(c, "Helicopter", "Distance", 12f, 0f, 20f);
        Range(c, "Helicopter", "DefaultYRotation", 15f);
        c.SetVector3("Helicopter", "TargetOffset", new Vector3(0f, 2f, 0f));
    }

    private static void TuneFly(Game.Character.Config c)
    {
        foreach (var set in c.Params.Keys)
            c.SetVector3(set, "TargetOffset", new Vector3(0f, 1.2f, 0f));
        Range(c, "Default", "Distance", 6f);
        Range(c, "Glide", "Distance", 7f);
        Range(c, "Glide", "FOV", 70f);
    }

    private static void TuneCollision(Game.Character.Config c)
    {
        foreach (var set in c.Params.Keys)
        {
            Range(c, set, "NearClipPlane", 0.1f);
            c.SetSelection(set, "CollisionAlgorithm", "Spherical");
            Range(c, set, "SphereCastRadius", 0.2f);
            // In front of a wall on the step it comes between: easing in leaves the lens inside it for a second.
            Range(c, set, "ClipSpeed", 1f);
            // The sphere already keeps the lens off the wall; a wide margin on top pushed the camera
            // to the minimum, into the body, whenever a wall stood within about a metre.
            Range(c, set, "SphereCastTolerance", 0.1f);
        }
        Range(c, "Transformer", "HeadOffset", 2.5f);
        Range(c, "Transformer", "MinDistance", 1f);
    }

    private static void TuneDead(Game.Character.Config c)
    {
        Range(c, "Default", "Distance", 4f);
        Range(c, "Default", "Angle", 40f);
        c.SetVector3("Default", "TargetOffset", new Vector3(0f, 0.3f, 0f));
    }

    private static void TuneFirstPerson(Game.Character.Config c)
    {
        Range(c, "Default", "FOV", 70f);
        c.SetVector3("Default", "TargetOffset", new Vector3(0f, 1.65f, 0f));
        Range(c, "Crouch", "FOV", 70f);
        c.SetVector3("Crouch", "TargetOffset", new Vector3(0f, 1.1f, 0f));
    }

    private static void Range(Game.Character.Config c, string set, string key, float value, float? min = null, float? max = null)
    {
        var p = (RangeParam)c.Params[set][key];
        p.value = value;
        if (min.HasValue) p.min = min.Value;
        if (max.HasValue) p.max = max.Value;
    }

    /// <summary>
    /// Writes every shipped file into <paramref name="dir"/>, starting from the built-in sets (the
    /// resources folder is pointed at an empty folder while the configurations are made).
    /// Needs a started engine runtime.
    /// </summary>
    public static void Write(string dir)
    {
        Directory.CreateDirectory(dir);
        string previousRoot = Resources.Root;
        string empty = Directory.CreateTempSubdirectory("skyward-no-resources-").FullName;
        Resources.Root = empty;
        try
        {
            foreach (var (type, tune) in All)
            {
                var config = (Game.Character.Config)new SceneObject(type.Name).AddComponent(type);
                tune(config);
                config.Serialize(Path.Combine(dir, type.Name + ".json"));
            }
        }
        finally
        {
            Resources.Root = previousRoot;
            Directory.Delete(empty, recursive: true);
        }
    }
}
