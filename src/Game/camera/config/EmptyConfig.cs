namespace Game.Character;

/// <summary>Tuning of the camera mode that leaves the camera alone.</summary>
public class EmptyConfig : Config
{
    public override void LoadDefault()
    {
        LoadBuiltInSets(("Default", new SetBuilder().Bool("Orthographic", false).Build()));
        base.LoadDefault();
    }
}
