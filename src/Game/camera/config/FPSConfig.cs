/*
 * Gives the first-person camera a standing and a crouched set that start out equal, so they differ
 * only once the configuration text or a setter changes one.
 */
namespace Game.Character;

/// <summary>Tuning of the first-person camera.</summary>
public class FPSConfig : Config
{
    public override void LoadDefault()
    {
        // Set() runs once per name because SetFloat edits a range in place; a shared instance
        // would change both.
        LoadBuiltInSets(("Default", Set()), ("Crouch", Set()));
        base.LoadDefault();
    }

    private static OrderedDictionary<string, Param> Set() => new SetBuilder()
        .Range("FOV", 60f, 20f, 100f)
        .Range("RotationSpeedX", 8f, 0f, 10f)
        .Range("RotationSpeedY", 5f, 0f, 10f)
        .Range("RotationYMax", 80f, 0f, 80f)
        .Range("RotationYMin", -80f, -80f, 0f)
        .Vector3("TargetOffset", 0f, 0f, 0f)
        .Bool("Orthographic", false)
        .Bool("HideTarget", true)
        .Build();
}
