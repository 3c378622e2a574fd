namespace Game.Character;

/// <summary>Tuning of the follow camera of large player characters; same built-in sets as on foot, its own text.</summary>
public class ThirdPersonConfigBIG : Config
{
    public override void LoadDefault()
    {
        LoadBuiltInSets(FollowCameraSets.ThirdPersonSets());
        base.LoadDefault();
    }
}
