/*
 * Registers a single set for the debug camera, merges the configuration text over it, then has the
 * base fill the blend copies from the result.
 */
namespace Game.Character;

/// <summary>Tuning of the free debug camera.</summary>
public class DebugConfig : Config
{
    public override void LoadDefault()
    {
        LoadBuiltInSets(("Default", new SetBuilder()
            .Range("FOV", 60f, 20f, 100f)
            .Bool("Orthographic", false)
            .Range("RotationSpeedX", 8f, 0f, 10f)
            .Range("RotationSpeedY", 5f, 0f, 10f)
            .Range("MoveSpeed", 0.5f, 0f, 1f)
            .Build()));
        base.LoadDefault();
    }
}
