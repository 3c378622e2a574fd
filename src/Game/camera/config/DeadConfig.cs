/*
 * Supplies the death camera's one built-in set, which Awake reaches through LoadDefault.
 */
namespace Game.Character;

/// <summary>Tuning of the death camera.</summary>
public class DeadConfig : Config
{
    public override void LoadDefault()
    {
        LoadBuiltInSets(("Default", Set()));
        // Has to run second: it looks up "Default" by name, and that set exists only after the
        // line above.
        base.LoadDefault();
    }

    private static OrderedDictionary<string, Param> Set() => new SetBuilder()
        .Range("FOV", 60f, 20f, 100f)
        .Range("Distance", 2f, 0f, 10f)
        .Range("RotationSpeed", 0.5f, -10f, 10f)
        .Range("Angle", 50f, 0f, 80f)
        .Vector3("TargetOffset", 0f, 0f, 0f)
        .Bool("Collision", true)
        .Bool("Orthographic", false)
        .Build();
}
