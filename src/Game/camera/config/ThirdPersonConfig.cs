namespace Game.Character;

/// <summary>Tuning of the on-foot follow camera.</summary>
public class ThirdPersonConfig : Config
{
    public override void LoadDefault()
    {
        LoadBuiltInSets(FollowCameraSets.ThirdPersonSets());
        base.LoadDefault();
    }
}
