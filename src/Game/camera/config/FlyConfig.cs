/*
 * Builds "Default" and "Glide" from separate runs of the shared Fly rows, so that editing one
 * leaves the other alone.
 */
namespace Game.Character;

/// <summary>Tuning of the flight and gliding camera.</summary>
public class FlyConfig : Config
{
    public override void LoadDefault()
    {
        LoadBuiltInSets(("Default", Set()), ("Glide", Set()));
        base.LoadDefault();
    }

    private static OrderedDictionary<string, Param> Set() => FollowCameraSets.Default(FollowCameraSets.Flavour.Fly).Build();
}
