/*
 * Provides the look-at camera's only built-in set and merges the configuration text before the
 * base makes it current.
 */
namespace Game.Character;

/// <summary>Tuning of the look-at camera.</summary>
public class LookAtConfig : Config
{
    public override void LoadDefault()
    {
        LoadBuiltInSets(("Default", new SetBuilder()
            .Range("FOV", 60f, 20f, 100f)
            .Bool("InterpolateTarget", true)
            .Bool("Orthographic", false)
            .Build()));
        base.LoadDefault();
    }
}
