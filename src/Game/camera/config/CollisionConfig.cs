/*
 * Supplies the two built-in sets of collision settings, which start out with equal values, for the
 * collision classes to read by key.
 */
namespace Game.Character;

/// <summary>Tuning of the view collision.</summary>
public class CollisionConfig : Config
{
    public override void LoadDefault()
    {
        LoadBuiltInSets(("Default", Set()), ("Transformer", Set()));
        base.LoadDefault();
    }

    /// <summary>
    /// The keys are looked up as plain strings, so renaming one here means changing its readers
    /// too. Range takes the default, then the lowest and highest value. The upper limit of 10 for
    /// "ConeSegments" equals VolumetricCollision.maxRays.
    /// </summary>
    private static OrderedDictionary<string, Param> Set() => new SetBuilder()
        .Range("MinDistance", 0.5f, 0f, 10f)
        .Range("ReturnSpeed", 0.4f, 0f, 1f)
        .Range("ClipSpeed", 0.05f, 0f, 1f)
        .String("IgnoreCollisionTag", "Player")
        .String("TransparentCollisionTag", "CameraTransparent")
        .Range("TargetSphereRadius", 0.5f, 0f, 1f)
        .Range("RaycastTolerance", 0.5f, 0f, 1f)
        .Range("TargetClipSpeed", 0.1f, 0f, 1f)
        .Range("ReturnTargetSpeed", 0.1f, 0f, 1f)
        .Range("SphereCastRadius", 0.1f, 0f, 1f)
        .Range("SphereCastTolerance", 0.5f, 0f, 1f)
        .Selection("CollisionAlgorithm", 0, "Simple", "Spherical", "Volumetric")
        .Vector2("ConeRadius", 0.5f, 1f)
        .Range("ConeSegments", 3f, 3f, 10f)
        .Range("HeadOffset", 1.6f, 0f, 10f)
        .Range("NearClipPlane", 0.01f, 0f, 1f)
        .Build();
}
